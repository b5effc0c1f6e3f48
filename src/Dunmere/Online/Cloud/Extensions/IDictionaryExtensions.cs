using CoreReads = VARNE.Core.IDictionaryExtensions;

namespace VARNE.Cloud.Extensions;

/// <summary>
/// The typed reads the cloud framework makes on decoded JSON dictionaries: each looks the key up once and
/// converts culture-independently (JSON numbers arrive as doubles and round half to even, so 2.5 reads as 2);
/// a value that does not convert is logged and gives the default. They are the framework core's reads,
/// named as the cloud code calls them.
/// </summary>
public static class IDictionaryExtensions
{
    public static TValue Get<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue defaultValue) =>
        CoreReads.Get(dictionary, key, defaultValue);

    public static bool GetBoolean<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, bool defaultValue) =>
        CoreReads.GetBoolean(dictionary, key, defaultValue);

    public static int GetInt<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, int defaultValue) =>
        CoreReads.GetInt(dictionary, key, defaultValue);

    public static long GetLong<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, long defaultValue) =>
        CoreReads.GetLong(dictionary, key, defaultValue);

    public static string? GetString<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, string? defaultValue) =>
        CoreReads.GetString(dictionary, key, defaultValue);

    /// <summary>Removes every entry for which the predicate holds; the keys are collected first, so nothing changes during the walk.</summary>
    public static void RemoveAll<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, Func<TKey, TValue, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        ArgumentNullException.ThrowIfNull(predicate);
        foreach (TKey key in dictionary.Where(e => predicate(e.Key, e.Value)).Select(e => e.Key).ToList())
            dictionary.Remove(key);
    }
}
