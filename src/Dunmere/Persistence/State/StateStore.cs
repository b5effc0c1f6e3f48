using System.Reflection;
using VARNE.Storage;

namespace VARNEEngine;

/// <summary>
/// The stored side of a state, shared by <see cref="AbstractState{T}"/> and <see cref="StatefulSingleton{T}"/>:
/// the state's map in a storage root with its named values and its marked fields, loaded or seeded once and
/// written back at every storage sync.
/// </summary>
internal sealed class StateStore(object owner)
{
    readonly object _owner = owner;
    Dictionary<string, object?>? _persistent;
    Dictionary<string, object?>? _persistentDictionary;
    Dictionary<string, object?>? _persistentFields;
    List<FieldInfo>? _persistentFieldHandles;
    bool _isNewState;

    string OwnerName => _owner.GetType().Name;

    /// <summary>The named values: the state's "dictionary" sub-map, created when missing.</summary>
    public Dictionary<string, object?> Persistent
    {
        get
        {
            if (_persistentDictionary != null)
                return _persistentDictionary;
            _persistent ??= [];
            _persistentDictionary = StateMap.Child(_persistent, StateMap.DictionaryKey, OwnerName);
            return _persistentDictionary;
        }
    }

    /// <summary>
    /// Reads the state's map under <paramref name="key"/> and its fields, or puts a new map there and has
    /// <paramref name="seedNewGame"/> fill it without events; from then on every sync of the storage
    /// writes the fields back.
    /// </summary>
    public void Load(Storage storage, string key, Action seedNewGame)
    {
        Dictionary<string, object?> root = storage.Root;
        if (root.ContainsKey(key))
        {
            _persistent = StateMap.Existing(root, key);
            _persistentDictionary = StateMap.Child(_persistent, StateMap.DictionaryKey, OwnerName);
            _persistentFields = StateMap.Child(_persistent, StateMap.FieldsKey, OwnerName);
            PersistentFields.Read(_owner, FieldHandles, _persistentFields);
            storage.OnSync += Sync;
            return;
        }

        _persistent = StateMap.Create();
        _persistentFields = (Dictionary<string, object?>)_persistent[StateMap.FieldsKey]!;
        _persistentDictionary = (Dictionary<string, object?>)_persistent[StateMap.DictionaryKey]!;
        root[key] = _persistent;
        storage.OnSync += Sync;
        _isNewState = true;
        try
        {
            seedNewGame();
        }
        finally
        {
            _isNewState = false;
        }
    }

    /// <summary>Stops writing the fields at the storage's syncs.</summary>
    public void StopSyncing(Storage storage) => storage.OnSync -= Sync;

    /// <summary>
    /// Stores a named value; true, with the old value, when it is to be announced: it differs from the old
    /// one (by kind and value) and the state is not being seeded.
    /// </summary>
    public bool Set(string key, object? value, out object? oldValue)
    {
        oldValue = null;
        if (_isNewState)
        {
            Persistent[key] = value;
            return false;
        }
        Persistent.TryGetValue(key, out oldValue);
        if (Equals(oldValue, value))
            return false;
        Persistent[key] = value;
        return true;
    }

    List<FieldInfo> FieldHandles => _persistentFieldHandles ??= PersistentFields.Of(_owner.GetType());

    void Sync()
    {
        if (_persistent == null)
            return;
        _persistentFields ??= StateMap.Child(_persistent, StateMap.FieldsKey, OwnerName);
        PersistentFields.Write(_owner, FieldHandles, _persistentFields);
    }
}
