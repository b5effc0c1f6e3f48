using System.Globalization;
using Stage;

namespace VARNE.Core;

/// <summary>
/// Typed reads from a dictionary with a default value. Values are converted culture-independently; a
/// value that does not convert is logged as an exception and gives the default.
/// </summary>
public static class IDictionaryExtensions
{
    /// <summary>The stored value when the key is present, else the default.</summary>
    public static TValue Get<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue defaultValue)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        return dictionary.TryGetValue(key, out TValue? value) ? value : defaultValue;
    }

    public static string? GetString<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, string? defaultValue) =>
        Read(dictionary, key, defaultValue, Change<string?>);

    public static int GetInt<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, int defaultValue) =>
        Read(dictionary, key, defaultValue, v => v is string s
            ? int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)
            : Change<int>(v));

    public static long GetLong<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, long defaultValue) =>
        Read(dictionary, key, defaultValue, v => v is string s
            ? long.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)
            : Change<long>(v));

    public static float GetFloat<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, float defaultValue) =>
        Read(dictionary, key, defaultValue, Change<float>);

    public static double GetDouble<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, double defaultValue) =>
        Read(dictionary, key, defaultValue, Change<double>);

    public static decimal GetDecimal<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, decimal defaultValue) =>
        Read(dictionary, key, defaultValue, Change<decimal>);

    public static bool GetBoolean<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, bool defaultValue) =>
        Read(dictionary, key, defaultValue, Change<bool>);

    /// <summary>Removes every entry that satisfies the predicate.</summary>
    public static void RemoveAll<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, Func<KeyValuePair<TKey, TValue>, bool> predicate) =>
        Utilities.EnumerableExtensions.RemoveAll(dictionary, predicate);

    // The platform's general conversion: numbers of any kind and width, booleans as 1 or 0, texts read
    // culture-independently; a null value is a failure for every target but a text.
    static T Change<T>(object? value) => (T)Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture)!;

    static TResult Read<TKey, TValue, TResult>(
        IDictionary<TKey, TValue> dictionary, TKey key, TResult defaultValue, Func<object?, TResult> convert)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        if (!dictionary.TryGetValue(key, out TValue? stored))
            return defaultValue;
        try
        {
            return convert(stored);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Log.Exception(e);
            return defaultValue;
        }
    }
}
