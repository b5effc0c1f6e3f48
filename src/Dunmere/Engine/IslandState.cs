/*
 * Keeps an island's values in a map that sits inside the storage root itself, so a write through
 * SetValue needs no separate save step. The map is fetched on creation, or earlier if GetValue or
 * SetValue is called first. When the root has no entry, LoadState adds an empty map and lets
 * OnNewGameState fill it silently.
 */
using DUN;
using Stage;
using VARNE.Storage;

namespace VARNEEngine;

/// <summary>
/// An island's own persistent values: a map in the game's storage root under <see cref="StorageKey"/>,
/// written through so that every change is part of the next save, with a change event per value.
/// </summary>
public class IslandState : Component
{
    /// <summary>
    /// Read only in LoadState; changing it later leaves this object on the old map until LoadState
    /// runs again.
    /// </summary>
    public string StorageKey = string.Empty;

    protected Dictionary<string, object?>? values;
    protected bool isNewGameState;

    public event Action<string, object?, object?>? ValueChanged;

    protected override void OnCreated()
    {
        if (values == null)
            LoadState();
    }

    protected override void OnDestroyed() => ValueChanged = null;

    public virtual T GetValue<T>(string key, T defaultValue)
    {
        if (values == null)
            LoadState();
        // The stored type must match T: an int 5 read as long gives defaultValue, as does a stored
        // null.
        return values != null && values.TryGetValue(key, out object? value) && value is T typed ? typed : defaultValue;
    }

    public virtual void SetValue(string key, object? value)
    {
        // Seeding from OnNewGameState writes straight to the map, with no comparison and no event.
        if (isNewGameState)
        {
            values![key] = value;
            return;
        }
        if (values == null)
            LoadState();
        if (values == null)
            return;
        values.TryGetValue(key, out object? old);
        // A missing key reads as null here, so setting null on it stores nothing and raises
        // nothing.
        if (Equals(old, value))
            return;
        values[key] = value;
        OnValueChanged(key, old, value);
    }

    public virtual void LoadState()
    {
        Dictionary<string, object?> root = SimulationStorage.Root(StorageLifecycle.Game);
        if (root.TryGetValue(StorageKey, out object? stored))
        {
            values = stored as Dictionary<string, object?>;
            return;
        }
        values = [];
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

    protected virtual void OnValueChanged(string key, object? oldValue, object? newValue) => ValueChanged?.Invoke(key, oldValue, newValue);

    protected virtual void OnNewGameState()
    {
    }
}
