using VARNE.Core;
using VARNE.Storage;

namespace VARNEEngine;

/// <summary>
/// A scene manager that owns one entry of a storage lifecycle's root: named values read and written
/// through <see cref="GetValue{TValue}"/> and <see cref="SetValue"/> with change events, and its fields
/// marked <see cref="PersistentAttribute"/>, copied into the root at every storage sync.
/// </summary>
public abstract class AbstractState<T> : SingletonComponent<T>
    where T : AbstractState<T>
{
    public const string FieldsKey = StateMap.FieldsKey;
    public const string DictionaryKey = StateMap.DictionaryKey;

    StateStore? store;
    Storage? storage;

    /// <summary>A named value changed: key, old value, new value.</summary>
    public event Action<string, object?, object?>? ValueChangedEvent;

    /// <summary>Some named value changed; raised after <see cref="ValueChangedEvent"/>.</summary>
    public event Action? AnyValueChangedEvent;

    /// <summary>The named values: the state's "dictionary" sub-map, created when missing.</summary>
    public Dictionary<string, object?> Persistent => Store.Persistent;

    StateStore Store => store ??= new StateStore(this);

    protected override void OnCreated()
    {
        base.OnCreated();
        storage = Storage.Get(GetLifecycle());
        Store.Load(storage!, GetStorageKey(), OnNewGameState);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        ValueChangedEvent = null;
        if (storage != null)
            Store.StopSyncing(storage);
    }

    protected override void OnStarted() => base.OnStarted();

    /// <summary>The named value when present and a <typeparamref name="TValue"/>; otherwise the default.</summary>
    public virtual TValue GetValue<TValue>(string key, TValue defaultValue) =>
        Persistent.TryGetValue(key, out object? value) && value is TValue typed ? typed : defaultValue;

    /// <summary>The named value when present (even a stored null); otherwise the default.</summary>
    public virtual object? GetValue(string key, object? defaultValue) =>
        Persistent.TryGetValue(key, out object? value) ? value : defaultValue;

    /// <summary>Stores a named value and announces it when it differs from the old one (by kind and value).</summary>
    public virtual void SetValue(string key, object? value)
    {
        if (Store.Set(key, value, out object? old))
            OnValueChanged(key, old, value);
    }

    protected virtual void OnValueChanged(string key, object? oldValue, object? newValue) =>
        FireValueChangedHandler(key, oldValue, newValue);

    /// <summary>Seeds the values of a new game; values set here raise no events.</summary>
    protected abstract void OnNewGameState();

    /// <summary>The key of the state's map in the storage root.</summary>
    protected abstract string GetStorageKey();

    protected abstract StorageLifecycle GetLifecycle();

    protected void FireValueChangedHandler(string key, object? oldValue, object? newValue)
    {
        ValueChangedEvent?.Invoke(key, oldValue, newValue);
        AnyValueChangedEvent?.Invoke();
    }

    protected void FireAnyValueChangedEvent() => AnyValueChangedEvent?.Invoke();
}
