/*
 * Holds one attribution record as read-only text fields plus an optional cost, and converts it to
 * and from a SaveObject. A new record is filled through its init properties over an empty store; a
 * saved one is read back key by key in the second constructor. Serialize writes the current values
 * under the same keys, so a key renamed in one place must be renamed in the other. SameAs compares
 * two records by value.
 */
using SaveGame;

namespace FennickAnalyticsPackage.Adjust;

/// <summary>The attribution record handed over by the attribution wrapper.</summary>
public sealed class FennickAdjustData : ICanSerialize
{
    /// <summary>
    /// Backing store that Serialize fills and returns; for a loaded record it is the very object
    /// passed to the constructor, not a copy.
    /// </summary>
    readonly SaveObject _storage;

    public FennickAdjustData() => _storage = new SaveObject();

    public FennickAdjustData(SaveObject storage)
    {
        _storage = storage ?? throw new ArgumentNullException(nameof(storage));
        SdkVersion = Text(storage, "SdkVersion");
        Adid = Text(storage, "Adid");
        Network = Text(storage, "Network");
        Adgroup = Text(storage, "Adgroup");
        Campaign = Text(storage, "Campaign");
        Creative = Text(storage, "Creative");
        ClickLabel = Text(storage, "ClickLabel");
        TrackerName = Text(storage, "TrackerName");
        TrackerToken = Text(storage, "TrackerToken");
        CostType = Text(storage, "CostType");
        // A missing amount stays null instead of becoming 0, so an unknown cost differs from a
        // free one.
        CostAmount = storage.TryGetInternal("CostAmount", out double amount) ? amount : null;
        CostCurrency = Text(storage, "CostCurrency");
    }

    public string? SdkVersion { get; init; }

    public string? Adid { get; init; }

    public string? Network { get; init; }

    public string? Adgroup { get; init; }

    public string? Campaign { get; init; }

    public string? Creative { get; init; }

    public string? ClickLabel { get; init; }

    public string? TrackerName { get; init; }

    public string? TrackerToken { get; init; }

    public string? CostType { get; init; }

    public double? CostAmount { get; init; }

    public string? CostCurrency { get; init; }

    /// <summary>
    /// Overwrites the twelve keys on each call and returns the same instance every time, so a
    /// caller that changes the result changes this record's store.
    /// </summary>
    public SaveObject Serialize()
    {
        _storage.Set("SdkVersion", SdkVersion);
        _storage.Set("Adid", Adid);
        _storage.Set("Network", Network);
        _storage.Set("Adgroup", Adgroup);
        _storage.Set("Campaign", Campaign);
        _storage.Set("Creative", Creative);
        _storage.Set("ClickLabel", ClickLabel);
        _storage.Set("TrackerName", TrackerName);
        _storage.Set("TrackerToken", TrackerToken);
        _storage.Set("CostType", CostType);
        _storage.Set("CostAmount", CostAmount);
        _storage.Set("CostCurrency", CostCurrency);
        return _storage;
    }

    /// <summary>
    /// Case matters, and null differs from an empty string. Two null costs are equal, but null and
    /// 0 are not. The backing stores are not compared.
    /// </summary>
    public bool SameAs(FennickAdjustData? other) =>
        other != null
        && string.Equals(SdkVersion, other.SdkVersion, StringComparison.Ordinal)
        && string.Equals(Adid, other.Adid, StringComparison.Ordinal)
        && string.Equals(Network, other.Network, StringComparison.Ordinal)
        && string.Equals(Adgroup, other.Adgroup, StringComparison.Ordinal)
        && string.Equals(Campaign, other.Campaign, StringComparison.Ordinal)
        && string.Equals(Creative, other.Creative, StringComparison.Ordinal)
        && string.Equals(ClickLabel, other.ClickLabel, StringComparison.Ordinal)
        && string.Equals(TrackerName, other.TrackerName, StringComparison.Ordinal)
        && string.Equals(TrackerToken, other.TrackerToken, StringComparison.Ordinal)
        && string.Equals(CostType, other.CostType, StringComparison.Ordinal)
        && string.Equals(CostCurrency, other.CostCurrency, StringComparison.Ordinal)
        && CostAmount == other.CostAmount;

    static string? Text(SaveObject storage, string key) => storage.TryGet(key, out string? text) ? text : null;
}
