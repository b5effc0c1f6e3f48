using System.Text.RegularExpressions;
using DUN;
using Stage;
using VARNE.Cloud;
using VARNE.Core;
using VARNE.Storage;

/// <summary>
/// Other players' islands for a visit, and the player's own for others: while the player is linked and in
/// a top board, the grids of the nine islands go to the visiting-islands store every five minutes (only
/// what changed); another player's islands are downloaded on demand into a cache kept one day, checked
/// first, and the cached grid is written where the read-only copy of the island reads it.
/// </summary>
public partial class DUNVisitingIslandsManager : SingletonComponent<DUNVisitingIslandsManager>
{
    public const string StorageKey = "OtherIslandsData";
    public const string IslandCacheKey = "IslandCache";
    public const string LastSentIslandDataKey = "LastSentIslandData";
    public const double UploadIntervalSeconds = 300;
    public const double NotReadyRetrySeconds = 10;
    public static readonly TimeSpan CacheRetention = TimeSpan.FromDays(1);

    /// <summary>Told when one island of a player has been downloaded into the cache.</summary>
    public delegate void DataDownloadedEventHandler(Island island, string installUuid);

    public event DataDownloadedEventHandler? DataDownloadedEvent;

    /// <summary>The read-only island templates, each named scene name + "ReadOnly".</summary>
    public List<string> otherIslands = [.. DUN.ReadOnlyIslands.Names];

    readonly List<string> _requested = [];
    IAccessToken? _accessToken;

    /// <summary>The visiting-islands store's address; its islands lie under "/islands/".</summary>
    public string IslandsEndPoint { get; set; } = OnlineSettings.Get(OnlineSettings.VisitingIslandsServiceKey);

    /// <summary>The install ids whose islands were asked for, oldest first (the last 16).</summary>
    public IReadOnlyList<string> RequestedDownloads => _requested;

    /// <summary>Where the read-only copy of an island reads its grid in the game's storage.</summary>
    public static string ReadOnlyGridKey(Island island) => island.GetSceneName() + "ReadOnlyGrid";

    /// <summary>An install id as the service gives them: letters, digits, "-" and "_", at most 64.</summary>
    public static bool IsInstallId(string? id) => id is { Length: > 0 and <= 64 } && InstallIdForm().IsMatch(id);

    [GeneratedRegex("^[A-Za-z0-9_-]+$", RegexOptions.CultureInvariant)]
    private static partial Regex InstallIdForm();

    static Dictionary<string, object?> Stored()
    {
        Dictionary<string, object?> root = VARNE.Storage.Storage.Get(StorageLifecycle.Game)?.Root ?? [];
        if (root.GetValueOrDefault(StorageKey) is Dictionary<string, object?> stored)
            return stored;
        stored = [];
        root[StorageKey] = stored;
        return stored;
    }

    public static IslandData Cache
    {
        get
        {
            Dictionary<string, object?> stored = Stored();
            if (stored.GetValueOrDefault(IslandCacheKey) is IslandData cache)
                return cache;
            cache = [];
            stored[IslandCacheKey] = cache;
            return cache;
        }
    }

    public static StorableStringDict LastSent
    {
        get
        {
            Dictionary<string, object?> stored = Stored();
            if (stored.GetValueOrDefault(LastSentIslandDataKey) is StorableStringDict sent)
                return sent;
            sent = [];
            stored[LastSentIslandDataKey] = sent;
            return sent;
        }
    }

    static string CacheKey(Island island, string installUuid) => installUuid + island.GetSceneName();

    /// <summary>At least one island has been sent: the island-ready flag of the player's records.</summary>
    public bool IslandIsSent => LastSent.Count > 0;

    public bool VisitingIslandDataAvaible(Island island, string installUuid) => Cache.ContainsKey(CacheKey(island, installUuid));

    public bool IsUnlocked(Island island, string installUuid) => Cache.TryGetValue(CacheKey(island, installUuid), out VisitingIsland? cached) && cached.UnLocked;

    /// <summary>Starts the download of each of the nine islands of that player not cached within the day.</summary>
    public void DownloadAllIslandsData(string installUuid)
    {
        ArgumentNullException.ThrowIfNull(installUuid);
        if (_requested.Count == 16)
            _requested.RemoveAt(0);
        _requested.Add(installUuid);
        if (!IsInstallId(installUuid))
        {
            Log.Error("Could not load island data. The install id '" + (installUuid.Length > 40 ? installUuid[..40] : installUuid) + "' is not of the service's form.");
            return;
        }
        foreach (Island island in IslandExtensions.GetIslands())
            DownloadIsland(island, installUuid);
    }

    /// <summary>Writes the cached island of that player where the read-only island scene reads it; false when it is not cached.</summary>
    public bool LoadVisitingIslandData(Island island, string installUuid)
    {
        Dictionary<string, object?>? root = VARNE.Storage.Storage.Get(StorageLifecycle.Game)?.Root;
        if (!Cache.TryGetValue(CacheKey(island, installUuid), out VisitingIsland? cached))
        {
            // An earlier visit's grid must not be shown as this player's island.
            root?.Remove(ReadOnlyGridKey(island));
            return false;
        }
        if (root != null)
            root[ReadOnlyGridKey(island)] = IslandJson.JsonToGrid(cached.Data);
        return true;
    }

    /// <summary>The template of the island's read-only copy, or none when it is not among <see cref="otherIslands"/> or not registered.</summary>
    public string? GetReadOnlyIslandTemplateByName(Island island)
    {
        string name = DUN.ReadOnlyIslands.TemplateName(island);
        return island.IsValid() && otherIslands.Contains(name) && Templates.Exists(name) ? name : null;
    }

    /// <summary>The player's own grid of that island as the game stores it; empty when none is stored.</summary>
    public static Dictionary<string, object?> ExportIsland(Island island)
    {
        Dictionary<string, object?>? root = VARNE.Storage.Storage.Get(StorageLifecycle.Game)?.Root;
        string key = IslandLayout.GridKey(island);
        if (root == null || string.IsNullOrEmpty(key))
            return [];
        if (root.GetValueOrDefault(key) is Dictionary<string, object?> grid)
            return grid;
        grid = [];
        root[key] = grid;
        return grid;
    }

    /// <summary>Stores a downloaded island, dropping entries past the retention so the cache stays bounded.</summary>
    void Store(VisitingIsland island)
    {
        IslandData cache = Cache;
        DateTime now = WallClock.UtcNow;
        foreach (string key in cache.Where(e => e.Value.Time + CacheRetention <= now).Select(e => e.Key).ToList())
            cache.Remove(key);
        cache[CacheKey(island.Island, island.PlayerUuid)] = island;
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        if (!DUNVelmoServices.IsAvailable)
        {
            Log.Error("DUNVisitingIslandsManager requires DUNVelmoServices, but was unable to find it!");
            return;
        }
        StartRoutine(UploadLoop());
    }

    /// <summary>Tells the listeners that an island of a player has arrived in the cache.</summary>
    protected void FireDataDownloaded(Island island, string installUuid) => DataDownloadedEvent?.Invoke(island, installUuid);
}
