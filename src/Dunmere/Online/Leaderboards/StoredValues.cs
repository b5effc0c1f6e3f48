/*
 * Looks up one key in a stored map and gives the caller's fallback when it is absent or of another
 * type.
 */
namespace VARNE.Cloud;

/// <summary>Reads of stored values whose number type the storage tree may have widened.</summary>
internal static class StoredValues
{
    /// <summary>
    /// Out-of-range numbers saturate and fractions drop toward zero: 3e9 gives 2147483647, -2.9
    /// gives -2. NaN and infinities give the fallback.
    /// </summary>
    public static int Int(Dictionary<string, object?> map, string key, int fallback) => map.GetValueOrDefault(key) switch
    {
        int i => i,
        long l => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
        double d when double.IsFinite(d) => (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue),
        _ => fallback,
    };

    public static string Text(Dictionary<string, object?> map, string key, string fallback) => map.GetValueOrDefault(key) as string ?? fallback;

    public static bool Bool(Dictionary<string, object?> map, string key, bool fallback) => map.GetValueOrDefault(key) is bool b ? b : fallback;
}
