/*
 * Keeps a component's named values in a nested map under its storage key in the root
 * SimulationStorage holds for its lifecycle, so a write here changes the stored data itself.
 * OnCreated has to run first: it adopts the stored map, or registers a fresh one and lets
 * OnNewGameState fill it. After that SetValue writes only real changes and hands each to
 * OnValueChanged, which raises the events.
 */
using DUN;
using VARNE.Core;
using VARNE.Storage;

namespace VARNEEngine;

/// <summary>A scene singleton that owns one map of named values in a storage lifecycle's root.</summary>
public abstract class AbstractState<T> : SingletonComponent<T>
    where T : AbstractState<T>
{
    public const string FieldsKey = "fields";
    public const string DictionaryKey = "dictionary";

    Dictionary<string, object?>? persistent;
    Dictionary<string, object?>? persistentDictionary;
    protected bool isNewState;

    public event Action<string, object?, object?>? ValueChangedEvent;

    public event Action? AnyValueChangedEvent;

    public Dictionary<string, object?> Persistent
    {
        // Before OnCreated has run, this builds maps that belong to no root; OnCreated then
        // replaces both fields.
        get
        {
            if (persistentDictionary == null)
            {
                persistent ??= [];
                persistentDictionary = [];
                persistent[DictionaryKey] = persistentDictionary;
            }
            return persistentDictionary;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        Dictionary<string, object?> root = SimulationStorage.Root(GetLifecycle());
        string key = GetStorageKey();
        if (root.TryGetValue(key, out object? stored))
        {
            persistent = (Dictionary<string, object?>)stored!;
            // An inner map that is missing or of another type is replaced by an empty one.
            if (persistent.GetValueOrDefault(DictionaryKey) is not Dictionary<string, object?> values)
            {
                values = [];
                persistent[DictionaryKey] = values;
            }
            if (persistent.GetValueOrDefault(FieldsKey) is not Dictionary<string, object?>)
                persistent[FieldsKey] = new Dictionary<string, object?>();
            persistentDictionary = values;
            return;
        }

        persistentDictionary = [];
        persistent = new Dictionary<string, object?> { [FieldsKey] = new Dictionary<string, object?>(), [DictionaryKey] = persistentDictionary };
        // Registered before OnNewGameState runs, so the starting values land in a map the root
        // already holds.
        root[key] = persistent;
        isNewState = true;
        try
        {
            OnNewGameState();
        }
        finally
        {
            // Reset even when OnNewGameState throws; while it is true, SetValue writes without
            // raising events.
            isNewState = false;
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        ValueChangedEvent = null;
    }

    /// <summary>
    /// A stored value of another type reads as the default: a boxed int asked for as long does not
    /// match.
    /// </summary>
    public virtual TValue GetValue<TValue>(string key, TValue defaultValue) =>
        Persistent.TryGetValue(key, out object? value) && value is TValue typed ? typed : defaultValue;

    public virtual object? GetValue(string key, object? defaultValue) =>
        Persistent.TryGetValue(key, out object? value) ? value : defaultValue;

    public virtual void SetValue(string key, object? value)
    {
        if (isNewState)
        {
            Persistent[key] = value;
            return;
        }
        Persistent.TryGetValue(key, out object? old);
        // A missing key counts as null, so setting null on it adds no entry. Arrays compare by
        // reference, so storing the same edited array again raises nothing.
        if (Equals(old, value))
            return;
        Persistent[key] = value;
        OnValueChanged(key, old, value);
    }

    protected virtual void OnValueChanged(string key, object? oldValue, object? newValue) =>
        FireValueChangedHandler(key, oldValue, newValue);

    protected void FireValueChangedHandler(string key, object? oldValue, object? newValue)
    {
        ValueChangedEvent?.Invoke(key, oldValue, newValue);
        AnyValueChangedEvent?.Invoke();
    }

    protected void FireAnyValueChangedEvent() => AnyValueChangedEvent?.Invoke();

    protected abstract void OnNewGameState();

    protected abstract string GetStorageKey();

    protected abstract StorageLifecycle GetLifecycle();
}
