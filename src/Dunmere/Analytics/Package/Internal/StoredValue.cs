/*
 * Turns an arbitrary object into at most one of a 64-bit integer, a double, a bool or a string,
 * and carries it between memory, the save file and the wire. The object constructor picks the
 * type; the storage constructor reads back what Serialize wrote under the four keys. ReadSet and
 * WriteSet do the same for a whole named set, nesting one small map per property. ToString and
 * ToParam test the members in the same order: integer, double, bool, then text.
 */
using System.Globalization;
using SaveGame;

namespace FennickAnalyticsPackage.Internal;

/// <summary>
/// One value reduced to the four wire types. Built once and never changed, so one value may be shared by a
/// property set and every event that copied it.
/// </summary>
public sealed class StoredValue : ICanSerialize
{
    const string IntKey = "IntValue";
    const string DoubleKey = "DoubleValue";
    const string BoolKey = "BoolValue";
    const string StringKey = "StringValue";

    readonly SaveObject _storage;

    /// <summary>
    /// The storage starts empty here and receives the value only when Serialize runs.
    /// </summary>
    public StoredValue(object? value)
    {
        _storage = new SaveObject();
        switch (value)
        {
            case null:
                break;
            // ulong has its own case because Convert.ToInt64 throws an OverflowException above
            // long.MaxValue. A boxed enum does not match int here, so it falls to the default case
            // and is stored by name.
            case sbyte or byte or short or ushort or int or uint or long:
                IntValue = Convert.ToInt64(value, CultureInfo.InvariantCulture);
                break;
            case ulong big:
                // Above the largest signed value there is no integer form; the exact digits still travel.
                if (big <= long.MaxValue)
                    IntValue = (long)big;
                else
                    StringValue = big.ToString(CultureInfo.InvariantCulture);
                break;
            // Decimals lose digits beyond double precision, and a float widens exactly: 0.1f is
            // held as about 0.10000000149.
            case float or double or decimal:
                DoubleValue = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                break;
            case bool flag:
                BoolValue = flag;
                break;
            case string text:
                StringValue = text;
                break;
            case DateTime time:
                // The device culture's date text cannot be read back on the collector; ISO 8601 can.
                StringValue = time.ToString("O", CultureInfo.InvariantCulture);
                break;
            case DateTimeOffset time:
                StringValue = time.ToString("O", CultureInfo.InvariantCulture);
                break;
            default:
                StringValue = Convert.ToString(value, CultureInfo.InvariantCulture);
                break;
        }
    }

    /// <summary>
    /// Each key is looked up on its own, and a member whose key is not found stays null.
    /// </summary>
    public StoredValue(SaveObject storage)
    {
        _storage = storage;
        if (storage.TryGetInternal(IntKey, out long integer))
            IntValue = integer;
        if (storage.TryGetInternal(DoubleKey, out double real))
            DoubleValue = real;
        if (storage.TryGetInternal(BoolKey, out bool flag))
            BoolValue = flag;
        if (storage.TryGet(StringKey, out string? text))
            StringValue = text;
    }

    public long? IntValue { get; }

    public double? DoubleValue { get; }

    public bool? BoolValue { get; }

    public string? StringValue { get; }

    /// <summary>
    /// Zero and false count as values; only null and the empty string are empty.
    /// UserProperties.SetUserProperty relies on this to ignore empty input, which leaves an earlier
    /// value in place.
    /// </summary>
    public bool IsNullOrEmpty() => IntValue == null && DoubleValue == null && BoolValue == null && string.IsNullOrEmpty(StringValue);

    /// <summary>
    /// Writes into the instance's own storage and returns that same object on every call, not a
    /// copy.
    /// </summary>
    public SaveObject Serialize()
    {
        _storage.Set(IntKey, IntValue);
        _storage.Set(DoubleKey, DoubleValue);
        _storage.Set(BoolKey, BoolValue);
        _storage.Set(StringKey, StringValue);
        return _storage;
    }

    public override string ToString()
    {
        if (IntValue is long integer)
            return integer.ToString(CultureInfo.InvariantCulture);
        if (DoubleValue is double real)
            return real.ToString(CultureInfo.InvariantCulture);
        if (BoolValue is bool flag)
            return flag ? "True" : "False";
        return string.IsNullOrEmpty(StringValue) ? "UNKNOWN_VALUE" : StringValue;
    }

    /// <summary>The wire parameter of this value under the key; exactly one member of the one-of is set.</summary>
    internal VMAnalyticsContainer.Types.VMAnalyticsEvent.Types.VMAnalyticsParam ToParam(string key)
    {
        // A null value still yields a parameter, with empty text.
        var param = new VMAnalyticsContainer.Types.VMAnalyticsEvent.Types.VMAnalyticsParam { Key = key };
        if (IntValue is long integer)
            param.IntValue = integer;
        else if (DoubleValue is double real)
            param.DoubleValue = real;
        else if (BoolValue is bool flag)
            param.BoolValue = flag;
        else
            param.StringValue = StringValue ?? string.Empty;
        return param;
    }

    /// <summary>
    /// A missing or null map gives an empty set, and entries that are not themselves maps are
    /// skipped, so callers never receive null.
    /// </summary>
    internal static Dictionary<string, StoredValue> ReadSet(SaveObject storage, string key)
    {
        var set = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        if (!storage.TryGet(key, out SaveObject? map) || map == null)
            return set;
        foreach (KeyValuePair<string, object?> entry in map.Data)
        {
            if (entry.Value is Dictionary<string, object?> value)
                set[entry.Key] = new StoredValue(new SaveObject(value));
        }
        return set;
    }

    /// <summary>
    /// Stores each value as its serialized map, the nested shape ReadSet expects.
    /// </summary>
    internal static void WriteSet(SaveObject storage, string key, IReadOnlyDictionary<string, StoredValue> set) =>
        storage.SetInternalDictionary(key, set, value => value.Serialize().Data);
}
