using VARNE.Storage;

namespace VARNEEngine;

/// <summary>
/// A state that also keeps a start-of-day copy of every named value ("Daily_" + key), taken again each
/// time the game day changes.
/// </summary>
public abstract class DailyAbstractState<T> : AbstractState<T>
    where T : DailyAbstractState<T>
{
    public const string DailyKeyPrefix = "Daily_";
    public const string SavedDayKey = "Daily_SavedDay";

    protected override void OnCreated()
    {
        base.OnCreated();
        if (IsAvailable && ReferenceEquals(Instance, this) && !Equals(GetValue(SavedDayKey, null), Daily.Instance.CurrentDay))
            SaveDailyState();
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        Daily.Instance.CurrentDayChanged += OnCurrentDayChanged;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (Daily.IsAvailable)
            Daily.Instance.CurrentDayChanged -= OnCurrentDayChanged;
    }

    public virtual object? GetStartOfDayValue(string key, object? defaultValue) =>
        Persistent.TryGetValue(DailyKeyPrefix + key, out object? value) ? value : defaultValue;

    public virtual object? GetStartOfDayValue(string key) => GetStartOfDayValue(key, null);

    /// <summary>Takes a new start-of-day snapshot; listeners see every value once, old and new alike.</summary>
    public void SaveDailyState()
    {
        Dictionary<string, object?> values = Persistent;
        List<string> keys = [.. values.Keys];
        keys.RemoveAll(key =>
        {
            if (!key.StartsWith(DailyKeyPrefix, StringComparison.Ordinal))
                return false;
            values.Remove(key);
            return true;
        });
        foreach (string key in keys)
        {
            object? value = values[key];
            values[DailyKeyPrefix + key] = Storage.CloneObject(value);
            FireValueChangedHandler(key, value, value);
        }
        values[SavedDayKey] = Daily.Instance.CurrentDay;
    }

    void OnCurrentDayChanged(Daily.Day? previousDay, Daily.Day newDay) => SaveDailyState();
}
