/*
 * Reads members without throwing on a wrong shape: Member finds the node, Number narrows it to a
 * double, and the public reads fall back to the caller's default.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace VARNE.Cloud;

/// <summary>Typed reads of a JSON object's members; a missing member or one of another type gives the default.</summary>
public static class JSONParse
{
    /// <summary>
    /// Drops the fraction towards zero and clamps: 2.9 gives 2, -2.9 gives -2, and 3000000000 gives
    /// 2147483647.
    /// </summary>
    public static int IntField(JsonNode? obj, string key, int defaultValue) =>
        Number(obj, key) is double d ? (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue) : defaultValue;

    /// <summary>
    /// The value passes through a double, so whole numbers beyond 2^53 can lose their last digits.
    /// </summary>
    public static long LongField(JsonNode? obj, string key, long defaultValue) =>
        Number(obj, key) is double d ? (long)Math.Clamp(Math.Truncate(d), long.MinValue, long.MaxValue) : defaultValue;

    public static double DoubleField(JsonNode? obj, string key, double defaultValue) => Number(obj, key) ?? defaultValue;

    public static string StringField(JsonNode? obj, string key, string defaultValue) =>
        Member(obj, key) is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : defaultValue;

    public static bool BoolField(JsonNode? obj, string key, bool defaultValue) =>
        Member(obj, key) is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? v.GetValue<bool>() : defaultValue;

    /// <summary>
    /// A JSON null comes out as null, like a missing key or a node that is no object.
    /// </summary>
    static JsonNode? Member(JsonNode? obj, string key) => obj is JsonObject o && o.TryGetPropertyValue(key, out JsonNode? value) ? value : null;

    static double? Number(JsonNode? obj, string key) =>
        Member(obj, key) is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) ? d : null;
}
