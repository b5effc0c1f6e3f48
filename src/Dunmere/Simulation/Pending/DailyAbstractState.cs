/*
 * Reads start-of-day copies from the same map as the live values, under a prefixed key: "Level" is
 * looked up as "Daily_Level".
 */
namespace VARNEEngine;

/// <summary>A persistent state that also keeps each value's start-of-day copy.</summary>
public abstract class DailyAbstractState<T> : AbstractState<T>
    where T : DailyAbstractState<T>
{
    public const string DailyKeyPrefix = "Daily_";
    /// <summary>
    /// Shares the prefix, so a value named "SavedDay" would use this same entry.
    /// </summary>
    public const string SavedDayKey = "Daily_SavedDay";

    public object? GetStartOfDayValue(string key, object? defaultValue) =>
        Persistent.TryGetValue(DailyKeyPrefix + key, out object? value) ? value : defaultValue;

    public object? GetStartOfDayValue(string key) => GetStartOfDayValue(key, null);
}
