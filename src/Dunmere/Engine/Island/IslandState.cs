using Stage;
using VARNE.Storage;

namespace VARNEEngine;

/// <summary>
/// Base of an island's own persistent values: a dictionary held in the Game lifecycle under the
/// component's key (the very dictionary, so every change is part of the next save), announcing each
/// change with the old and the new value.
/// </summary>
public class IslandState : Component
{
    public event Action<string, object?, object?>? ValueChanged;

    public string StorageKey = string.Empty;
    protected Dictionary<string, object?>? values;
    protected bool isNewGameState;

    /// <summary>The loaded dictionary, or null before loading (or when the stored entry was unusable).</summary>
    public Dictionary<string, object?>? Values => values;

    protected override void OnCreated()
    {
        if (values is null)
            LoadState();
    }

    protected override void OnStarted()
    {
    }

    protected override void OnDestroyed()
    {
        ValueChanged = null;
    }

    public virtual T GetValue<T>(string key, T defaultValue)
    {
        if (values is null)
            LoadState();
        if (values != null && values.TryGetValue(key, out object? stored) && stored is T typed)
            return typed;
        return defaultValue;
    }

    public virtual void SetValue(string key, object? value)
    {
        if (isNewGameState)
        {
            if (values != null)
                values[key] = value;
            return;
        }
        if (values is null)
            LoadState();
        Dictionary<string, object?> target = values ?? ReplaceUnusableEntry();
        object? old = target.GetValueOrDefault(key);
        if (Equals(old, value))
            return;
        target[key] = value;
        OnValueChanged(key, old, value);
    }

    public virtual void LoadState()
    {
        Dictionary<string, object?>? root = Storage.Get(StorageLifecycle.Game)?.Root;
        if (root is null)
            return;
        if (root.TryGetValue(StorageKey, out object? stored))
        {
            values = stored as Dictionary<string, object?>;
            return;
        }
        values = new Dictionary<string, object?>();
        root[StorageKey] = values;
        isNewGameState = true;
        try
        {
            OnNewGameState();
        }
        finally
        {
            isNewGameState = false;
        }
    }

    // An entry of another kind under the key (a damaged or foreign save) cannot hold values; rather than
    // losing every later write, it is replaced by a fresh dictionary, once, with a warning.
    Dictionary<string, object?> ReplaceUnusableEntry()
    {
        Dictionary<string, object?>? root = Storage.Get(StorageLifecycle.Game)?.Root;
        var fresh = new Dictionary<string, object?>();
        values = fresh;
        if (root is not null)
        {
            Log.Warning(string.Format("The island state under '{0}' was not a dictionary; it is replaced by a new one.", StorageKey));
            root[StorageKey] = fresh;
        }
        return fresh;
    }

    protected virtual void OnValueChanged(string key, object? oldValue, object? newValue) =>
        ValueChanged?.Invoke(key, oldValue, newValue);

    protected virtual void OnNewGameState()
    {
    }

    public static IslandState? ParentOf(Component component) =>
        component.SceneObject.GetComponentInParent<IslandState>(includeInactive: true);
}
