using System.Reflection;
using VARNE.Storage;

namespace VARNEEngine;

/// <summary>
/// The persistent state of <see cref="AbstractState{T}"/> on a plain singleton: loaded when the instance
/// is first used, its marked fields written into the root at every storage sync for the process's life.
/// </summary>
public abstract class StatefulSingleton<T> : Singleton<T>
    where T : StatefulSingleton<T>
{
    Dictionary<string, object?>? _persistent;
    Dictionary<string, object?>? _persistentDictionary;
    Dictionary<string, object?>? _persistentFields;
    List<FieldInfo>? _persistentFieldHandles;
    readonly Storage? _storage;
    bool _isNewState;

    protected StatefulSingleton()
    {
        _storage = Storage.Get(GetLifecycle());
        LoadState();
    }

    public event Action<string, object?, object?>? ValueChangedEvent;

    public event Action? AnyValueChangedEvent;

    public Dictionary<string, object?> Persistent
    {
        get
        {
            if (_persistentDictionary != null)
                return _persistentDictionary;
            _persistent ??= [];
            _persistentDictionary = StateMap.Child(_persistent, StateMap.DictionaryKey, GetType().Name);
            return _persistentDictionary;
        }
    }

    public virtual object? GetValue(string key) => GetValue(key, null);

    public virtual object? GetValue(string key, object? defaultValue) =>
        Persistent.TryGetValue(key, out object? value) ? value : defaultValue;

    public virtual void SetValue(string key, object? value)
    {
        if (_isNewState)
        {
            Persistent[key] = value;
            return;
        }
        Persistent.TryGetValue(key, out object? old);
        if (Equals(old, value))
            return;
        Persistent[key] = value;
        OnValueChanged(key, old, value);
    }

    protected virtual void OnValueChanged(string key, object? oldValue, object? newValue)
    {
        ValueChangedEvent?.Invoke(key, oldValue, newValue);
        AnyValueChangedEvent?.Invoke();
    }

    protected abstract void OnNewGameState();

    protected abstract string GetStorageKey();

    protected abstract StorageLifecycle GetLifecycle();

    void LoadState()
    {
        if (_storage == null)
            return;
        Dictionary<string, object?> root = _storage.Root;
        string key = GetStorageKey();
        if (root.ContainsKey(key))
        {
            _persistent = StateMap.Existing(root, key);
            _persistentDictionary = StateMap.Child(_persistent, StateMap.DictionaryKey, GetType().Name);
            _persistentFields = StateMap.Child(_persistent, StateMap.FieldsKey, GetType().Name);
            PersistentFields.Read(this, FieldHandles, _persistentFields);
            _storage.OnSync += OnStorageSync;
            return;
        }
        _persistent = StateMap.Create();
        _persistentFields = (Dictionary<string, object?>)_persistent[StateMap.FieldsKey]!;
        _persistentDictionary = (Dictionary<string, object?>)_persistent[StateMap.DictionaryKey]!;
        root[key] = _persistent;
        _storage.OnSync += OnStorageSync;
        _isNewState = true;
        try
        {
            OnNewGameState();
        }
        finally
        {
            _isNewState = false;
        }
    }

    List<FieldInfo> FieldHandles => _persistentFieldHandles ??= PersistentFields.Of(GetType());

    void OnStorageSync()
    {
        if (_persistent == null)
            return;
        _persistentFields ??= StateMap.Child(_persistent, StateMap.FieldsKey, GetType().Name);
        PersistentFields.Write(this, FieldHandles, _persistentFields);
    }
}
