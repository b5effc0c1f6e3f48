using System.Globalization;
using Json;
using Stage;

namespace CrossPromo;

/// <summary>A time-limited campaign that favours some of the general ads, under a daily cap of its own.</summary>
public sealed class AdCampaign
{
    static readonly string[] _idArrays = ["ads.interstitial", "ads.banner", "ads.icon"];

    readonly CrossPromoStatistics _statistics;
    readonly AdBucket[] _buckets = new AdBucket[(int)AdType.Count];

    /// <exception cref="FormatException">"start" or "end" is missing or no date.</exception>
    public AdCampaign(JsonHelper json, AdBucket[] general, CrossPromoStatistics statistics)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(general);
        _statistics = statistics ?? throw new ArgumentNullException(nameof(statistics));
        Id = json.GetUInt("id", 0);
        MaxViews = json.GetInt("cap", 1);
        Start = ParseLocal(json.GetString("start", null), "start");
        End = ParseLocal(json.GetString("end", null), "end");
        for (int kind = 0; kind < (int)AdType.Count; kind++)
        {
            var bucket = new AdBucket(false);
            foreach (int id in json.GetIntArray(_idArrays[kind]) ?? [])
            {
                if (general[kind].GetById(unchecked((uint)id)) is { } ad)
                    bucket.Ads.Add(ad);
            }
            _buckets[kind] = bucket;
        }
    }

    public uint Id { get; }

    /// <summary>The daily view cap of the whole campaign; 0 or less never lets it run.</summary>
    public int MaxViews { get; }

    /// <summary>The start, as a local wall-clock time.</summary>
    public DateTime Start { get; }

    public DateTime End { get; }

    public AdBucket GetBucket(AdType type) => _buckets[(int)type];

    public bool IsActive
    {
        get
        {
            DateTime now = WallClock.Now;
            return (long)_statistics.GetCampaignViewsToday(Id) < MaxViews && now < End && now >= Start;
        }
    }

    /// <summary>
    /// An ISO 8601 date read the same in every culture; a time with a zone is turned into the device's
    /// local time, one without is taken as local already.
    /// </summary>
    public static DateTime ParseLocal(string? text, string member)
    {
        if (string.IsNullOrWhiteSpace(text))
            throw new FormatException($"the campaign has no \"{member}\"");
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.AssumeUniversal, out DateTimeOffset parsed)
            || !DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.RoundtripKind, out DateTime plain))
            throw new FormatException($"the campaign's \"{member}\" is no date: '{text}'");
        if (plain.Kind == DateTimeKind.Unspecified)
            return DateTime.SpecifyKind(plain, DateTimeKind.Local);
        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(parsed.UtcDateTime, WallClock.LocalZone), DateTimeKind.Local);
    }
}
