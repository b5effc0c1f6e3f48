using VARNE.Storage;

namespace VARNEEngine;

/// <summary>
/// The persistent state of <see cref="AbstractState{T}"/> on a plain singleton: loaded when the instance
/// is first used, its marked fields written into the root at every storage sync for the process's life.
/// </summary>
public abstract class StatefulSingleton<T> : Singleton<T>
    where T : StatefulSingleton<T>
{
    readonly StateStore _store;

    protected StatefulSingleton()
    {
        _store = new StateStore(this);
        if (Storage.Get(GetLifecycle()) is { } storage)
            _store.Load(storage, GetStorageKey(), OnNewGameState);
    }

    public event Action<string, object?, object?>? ValueChangedEvent;

    public event Action? AnyValueChangedEvent;

    public Dictionary<string, object?> Persistent => _store.Persistent;

    public virtual object? GetValue(string key) => GetValue(key, null);

    public virtual object? GetValue(string key, object? defaultValue) =>
        Persistent.TryGetValue(key, out object? value) ? value : defaultValue;

    public virtual void SetValue(string key, object? value)
    {
        if (_store.Set(key, value, out object? old))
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
}
