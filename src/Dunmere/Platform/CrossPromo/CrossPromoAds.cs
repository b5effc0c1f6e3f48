/*
 * Turns a rules reply, fresh or stored, into games, ads and campaigns, and picks from them what
 * the game shows. Both sources meet in one parser, which gives either a complete set or none; the
 * constructor then starts the picture downloads if there is a behaviour. Picks go through the
 * active campaigns in rules order and then the general buckets. Campaign buckets hold the same Ad
 * objects as the general ones, so a picture fetched for one serves both. Serialize writes back the
 * reply text and its arrival time, from which a later start rebuilds the set.
 */
using System.Collections;
using Json;
using SaveGame;
using Stage;

namespace CrossPromo;

/// <summary>
/// One accepted rules set: the promoted games, the ads of each kind and the campaigns, valid for the
/// rules' lifetime from the time it arrived; it chooses ads under their caps and fetches their pictures.
/// </summary>
public sealed partial class CrossPromoAds : ICanSerialize
{
    public const string RulesVer = "0.2";
    public const int RulesDefaultLifeTime = 3600;
    public const string JsonRulesStorageKey = "JsonRules";
    public const string CreationDateStorageKey = "CreationDate";

    /// <summary>
    /// Indexed by AdType, so the order must match the enum's values.
    /// </summary>
    static readonly string[] _adArrays = ["rules.ads.interstitial", "rules.ads.banner", "rules.ads.icon"];

    /// <summary>
    /// A new object for a fresh reply, the loaded one for stored rules; Serialize writes into it.
    /// </summary>
    readonly SaveObject _storage;
    readonly CrossPromoBehaviour? _behaviour;
    readonly CrossPromoStatistics _statistics;
    readonly string _sanitizedAppId;
    readonly AdBucket[] _buckets;
    readonly List<AdCampaign> _campaigns;
    /// <summary>
    /// Not null from the constructor until the downloads end or Release stops them.
    /// </summary>
    IEnumerator? _downloadRoutine;

    CrossPromoAds(string rulesJson, SaveObject storage, CrossPromoBehaviour? behaviour, CrossPromoStatistics statistics, string sanitizedAppId,
        AdBucket[] buckets, List<AdCampaign> campaigns, List<AdGame> games, string? tag, DateTime creationDate, int lifetime)
    {
        RulesJson = rulesJson;
        _storage = storage;
        _behaviour = behaviour;
        _statistics = statistics;
        _sanitizedAppId = sanitizedAppId;
        _buckets = buckets;
        _campaigns = campaigns;
        Games = games;
        RulesTag = tag;
        CreationDate = creationDate;
        // Counted from the first arrival, so a restart does not prolong the rules: created at
        // 12:00 with 3600, they end at 13:00. A lifetime of 0 or less still builds a set, but one
        // already expired.
        ExpirationDate = creationDate.AddSeconds(lifetime);
        if (behaviour != null)
        {
            // Stored before it is started, and after the buckets and behaviour are set, because
            // the routine reads those and clears this field at its end.
            _downloadRoutine = DownloadRoutine();
            behaviour.StartRoutine(_downloadRoutine);
        }
    }

    /// <summary>The whole reply text the rules came from, kept so the rules survive a restart.</summary>
    public string RulesJson { get; }

    public IReadOnlyList<AdGame> Games { get; }

    public IReadOnlyList<AdCampaign> Campaigns => _campaigns;

    public string? RulesTag { get; }

    public DateTime CreationDate { get; }

    public DateTime ExpirationDate { get; }

    /// <summary>
    /// The comparison ignores the kind of a DateTime, so the creation date has to be in UTC. At the
    /// exact moment of expiry the rules are no longer valid.
    /// </summary>
    public bool IsValid => ExpirationDate > WallClock.UtcNow;

    public bool IsDownloading => _downloadRoutine != null;

    public AdBucket GetBucket(AdType type) => _buckets[(int)type];

    /// <summary>The rules set of a reply, or none when the reply holds no usable rules.</summary>
    public static CrossPromoAds? TryProcessRules(string text, JsonHelper json, CrossPromoConfig config, CrossPromoStatistics statistics,
        CrossPromoBehaviour? behaviour, string sanitizedAppId) =>
        ProcessRules(text, json, config, statistics, behaviour, sanitizedAppId, new SaveObject(), WallClock.UtcNow);

    /// <summary>The rules set kept in the promo file, with the time it first arrived.</summary>
    public static CrossPromoAds? ProcessRules(SaveObject stored, CrossPromoConfig config, CrossPromoStatistics statistics,
        CrossPromoBehaviour? behaviour, string sanitizedAppId)
    {
        ArgumentNullException.ThrowIfNull(stored);
        string text;
        DateTime created;
        try
        {
            text = stored.Get(JsonRulesStorageKey, string.Empty);
            // Without a stored date the lifetime runs from this load.
            created = stored.Get(CreationDateStorageKey, WallClock.UtcNow);
        }
        catch (InvalidCastException e)
        {
            CrossPromoDebug.Logger.LogWarning("The stored rules are unreadable: " + e.Message);
            return null;
        }
        return ProcessRules(text, new JsonHelper(text), config, statistics, behaviour, sanitizedAppId, stored, created);
    }

    /// <summary>
    /// Null arguments throw, but unusable rules only give null. Games are read before ads and ads
    /// before campaigns, since each step looks things up in the one before.
    /// </summary>
    public static CrossPromoAds? ProcessRules(string text, JsonHelper json, CrossPromoConfig config, CrossPromoStatistics statistics,
        CrossPromoBehaviour? behaviour, string sanitizedAppId, SaveObject storage, DateTime creationDate)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(statistics);
        try
        {
            if (string.IsNullOrEmpty(json.GetString("version", null)) || json.GetString("rules.version", null) != RulesVer)
                return null;
            int lifetime = json.GetInt("rules.lifetime", RulesDefaultLifeTime);
            string? tag = json.GetString("rules.uuid", null);
            var games = new List<AdGame>();
            int gameCount = json.GetArrayCount("rules.games");
            for (int i = 0; i < gameCount; i++)
                games.Add(new AdGame(Element(json, $"rules.games[{i}]"), config));
            var buckets = new AdBucket[(int)AdType.Count];
            for (int kind = 0; kind < (int)AdType.Count; kind++)
            {
                // True for kind 0 only, so banners and icons may still promote an installed game.
                var bucket = new AdBucket(kind == (int)AdType.Interstitial);
                int count = json.GetArrayCount(_adArrays[kind]);
                for (int i = 0; i < count; i++)
                {
                    var ad = new Ad(Element(json, $"{_adArrays[kind]}[{i}]"), (AdType)kind, games, config, statistics);
                    // An ad whose game is unknown, lacks an address or id, or has this game's
                    // sanitized id is dropped without failing the set. Campaigns cannot bring it
                    // back, as they look up their ids in these buckets.
                    if (ad.Game is { } game && game.DownloadUrl.Length > 0 && game.AppId.Length > 0 && game.AppId != sanitizedAppId)
                        bucket.Ads.Add(ad);
                }
                buckets[kind] = bucket;
            }
            var campaigns = new List<AdCampaign>();
            int campaignCount = json.GetArrayCount("rules.campaigns");
            for (int i = 0; i < campaignCount; i++)
                campaigns.Add(new AdCampaign(Element(json, $"rules.campaigns[{i}]"), buckets, statistics));
            // Inside the try because the expiry sum can overflow the date range; that exception is
            // an ArgumentException and ends as no rules.
            return new CrossPromoAds(text, storage, behaviour, statistics, sanitizedAppId, buckets, campaigns, games, tag, creationDate, lifetime);
        }
        catch (Exception e) when (e is FormatException or JsonShapeException or OverflowException or ArgumentException or InvalidCastException)
        {
            CrossPromoDebug.Logger.LogWarning("An error occurred: " + e.Message);
            return null;
        }
    }

    /// <summary>The interstitial to show: from the first active campaign that has one, else from the general ads.</summary>
    public CrossPromoAd? GetInterstitial()
    {
        foreach (AdCampaign campaign in _campaigns)
        {
            // A campaign gets one draw: if it has no viewable ad, or the drawn picture does not
            // decode, the next campaign is tried rather than another ad of this one.
            if (campaign.IsActive && CrossPromoAd.TryCreate(_statistics, _sanitizedAppId, campaign.GetBucket(AdType.Interstitial).GetRandomDownloaded(), campaign) is { } ad)
                return ad;
        }
        return CrossPromoAd.TryCreate(_statistics, _sanitizedAppId, GetBucket(AdType.Interstitial).GetRandomDownloaded(), null);
    }

    public List<CrossPromoAd> GetIcons() => GetListOfType(AdType.Icon);

    /// <summary>At most one ad per game, those of active campaigns first.</summary>
    public List<CrossPromoAd> GetListOfType(AdType type)
    {
        // Holds each ad picked so far, even one whose picture then fails to decode, so its game
        // stays taken. If a campaign picks games A and B, the general bucket can add C but no
        // second ad for A.
        var working = new List<Ad>();
        var result = new List<CrossPromoAd>();
        foreach (AdCampaign campaign in _campaigns)
        {
            if (!campaign.IsActive)
                continue;
            // Only the newly appended ads come back, which ties each one to the campaign that
            // picked it, for its view and click counts.
            foreach (Ad ad in campaign.GetBucket(type).ExtendList(working))
            {
                if (CrossPromoAd.TryCreate(_statistics, _sanitizedAppId, ad, campaign) is { } made)
                    result.Add(made);
            }
        }
        foreach (Ad ad in GetBucket(type).ExtendList(working))
        {
            if (CrossPromoAd.TryCreate(_statistics, _sanitizedAppId, ad, null) is { } made)
                result.Add(made);
        }
        return result;
    }

    public void GenerateReport(ReportGenerator report)
    {
        ArgumentNullException.ThrowIfNull(report);
        report.Add("rules_uuid", RulesTag);
    }

    /// <summary>Stops the picture downloads; the ads already handed out stay usable.</summary>
    public void Release()
    {
        if (_downloadRoutine != null && _behaviour)
            _behaviour!.StopRoutine(_downloadRoutine);
        _downloadRoutine = null;
    }

    /// <summary>
    /// Returns the live storage object itself, not a copy, with both entries overwritten under the
    /// keys that the stored-rules overload reads.
    /// </summary>
    public SaveObject Serialize()
    {
        _storage.Set(JsonRulesStorageKey, RulesJson);
        _storage.Set(CreationDateStorageKey, CreationDate);
        return _storage;
    }

    /// <summary>
    /// A missing or non-object element throws a FormatException, which the parser catches, so one
    /// bad element refuses the whole set.
    /// </summary>
    static JsonHelper Element(JsonHelper json, string path) =>
        json.GetObject(path) is { Tree: IDictionary<string, object?> } element ? element : throw new FormatException($"{path} is not an object");
}
