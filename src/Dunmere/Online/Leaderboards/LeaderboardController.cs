using System.Globalization;
using Device.KeyStore;
using DUN;
using Stage;
using VARNE.Storage;

namespace VARNE.Cloud;

/// <summary>
/// The client of the leaderboard service: a cache of board pages (global and per country) kept with the
/// game, refreshed for the top and for the pages around the player, the boards assembled from it, the
/// player's signed record posted and the page and rank it was given remembered, and likes sent. The
/// login of the last password login is kept with the install (protected), not with the game that the
/// cloud save carries.
/// </summary>
public sealed partial class LeaderboardController : ILeaderboardController
{
    /// <summary>A stored map from page number ("1", "2", ...) to the cached page.</summary>
    public class Leaderboards : StorableDictionary<Leaderboard>
    {
    }

    public const string StorageKey = "leaderboardController";
    public const string GlobalCacheKey = "leaderboardpages1";
    public const string CountryCacheKey = "CountryBoardsCache1";
    public const string PageKey = "LeaderboardPage1";
    public const string CountryPageKey = "CountryPage1";
    public const string GlobalRankKey = "GobalRank";
    public const string CountryRankKey = "CountryRank";
    public const string VotesResetAtKey = "VotesResetAt";
    public const string VotesLeftKey = "VotesLeft";
    public const string InstallUuidKey = "installUuid";
    public const string RefreshTokenKey = "refreshToken2";
    public const string ScopeKey = "oauthScope";
    public const string Resource = "leaderboards";
    public const string DefaultGameId = "3f0c2a9e-5b1d-4e7a-9c3f-8d2b6a1e4f70";
    public const int PageSize = 20;

    readonly IPlayernameController _playernames;
    readonly IKeyStore _keys;
    readonly string _boardName = "boards";
    readonly string _countryCode = "xx";
    readonly int _leaderboardTopSize = 100;
    readonly int _refreshCacheEvery;
    readonly string _velmoGameId = DefaultGameId;
    readonly int _buildVersion;
    readonly string _serverUrl;
    readonly string _loginUrl;
    IAccessToken _accessToken = new AccessToken();

    public LeaderboardController(IPlayernameController playernames, string boardName, string countryCode, int topSize, int refreshEvery, string gameId, int buildNumber,
        string? serverUrl = null, string? accountsUrl = null, IKeyStore? keyStore = null)
    {
        _playernames = playernames ?? throw new ArgumentNullException(nameof(playernames));
        _boardName = boardName ?? _boardName;
        _countryCode = countryCode ?? _countryCode;
        _leaderboardTopSize = topSize;
        _refreshCacheEvery = refreshEvery;
        _velmoGameId = gameId ?? _velmoGameId;
        _buildVersion = buildNumber;
        _serverUrl = (serverUrl ?? OnlineSettings.Get(OnlineSettings.LeaderboardServiceKey)).TrimEnd('/');
        _loginUrl = (accountsUrl ?? OnlineSettings.Get(OnlineSettings.PlayernameServiceKey)).TrimEnd('/') + "/login/" + Resource;
        _keys = keyStore ?? FileKeyStore.InConfigFolder();
    }

    public event Action? LoginLostEvent
    {
        add => _loginLost += value;
        remove => _loginLost -= value;
    }

#pragma warning disable CS0067 // nothing raises it; subscribers may still come and go
    event Action? _loginLost;
#pragma warning restore CS0067

    /// <summary>True when the last page asked for got no answer at all (no connection), until one arrives.</summary>
    public bool Unreachable { get; private set; }

    public string BoardName => _boardName;

    public string CountryCode => _countryCode;

    public int TopSize => _leaderboardTopSize;

    public bool HasAccessToken => _accessToken is { HasExpired: false } && _accessToken.Token.Length > 0;

    public bool IsLoggedIn => RefreshToken.Length > 0;

    public int LeaderboardTopPages => (PageSize + _leaderboardTopSize - 1) / PageSize;

    public bool InGlobalTop => GlobalRank >= 0 && GlobalRank <= _leaderboardTopSize;

    public bool InCountryTop => CountryRank >= 0 && CountryRank <= _leaderboardTopSize;

    public Leaderboards GlobalCache => Cache(GlobalCacheKey);

    public Leaderboards CountryCache => Cache(CountryCacheKey);

    public int Page { get => ReadInt(PageKey); set => Game()[PageKey] = value; }

    public int CountryPage { get => ReadInt(CountryPageKey); set => Game()[CountryPageKey] = value; }

    public int GlobalRank { get => ReadInt(GlobalRankKey); set => Game()[GlobalRankKey] = value; }

    public int CountryRank { get => ReadInt(CountryRankKey); set => Game()[CountryRankKey] = value; }

    public DateTime VotesResetAt
    {
        get => Game().GetValueOrDefault(VotesResetAtKey) switch
        {
            long binary => DateTime.FromBinary(binary),
            DateTime at => at,
            _ => WallClock.UtcNow,
        };
        set => Game()[VotesResetAtKey] = value.ToBinary();
    }

    public int VotesLeft { get => ReadInt(VotesLeftKey); set => Game()[VotesLeftKey] = value; }

    public string InstallUuid { get => ReadText(InstallUuidKey); set => WriteText(InstallUuidKey, value); }

    public string OAuthScope { get => ReadText(ScopeKey); set => WriteText(ScopeKey, value); }

    string RefreshToken { get => ReadText(RefreshTokenKey); set => WriteText(RefreshTokenKey, value); }

    /// <summary>The pages of the top ranks: 1 up to <see cref="LeaderboardTopPages"/>.</summary>
    public IReadOnlyList<int> TopPages => Enumerable.Range(1, Math.Max(0, LeaderboardTopPages)).ToList();

    public IReadOnlyList<int> GlobalLocalPages => Page == -1 || InGlobalTop ? [] : [Page - 1, Page, Page + 1];

    public IReadOnlyList<int> CountyLocalPages => CountryPage == -1 || InCountryTop ? [] : [CountryPage - 1, CountryPage, CountryPage + 1];

    /// <summary>The top pages, then the pages around the player not already among them.</summary>
    public IReadOnlyList<int> GlobalRefreshPages => Union(TopPages, GlobalLocalPages);

    public IReadOnlyList<int> CountryRefreshPages => Union(TopPages, CountyLocalPages);

    static List<int> Union(IReadOnlyList<int> first, IReadOnlyList<int> second)
    {
        var pages = new List<int>(first);
        foreach (int page in second)
        {
            if (!pages.Contains(page))
                pages.Add(page);
        }
        return pages;
    }

    public Leaderboard GetGlobalTop() => CollectAndCreateBoard(_leaderboardTopSize, GlobalCache, TopPages);

    public Leaderboard GetCountryTop() => CollectAndCreateBoard(_leaderboardTopSize, CountryCache, TopPages);

    public Leaderboard GetGlobalLocal() =>
        _playernames.IsPlayerLoggedIn && !InGlobalTop ? CollectAndCreateBoard(60, GlobalCache, GlobalLocalPages) : new Leaderboard();

    // The same logged-in test as the global board: a token held only for a moment must not make the
    // player's country neighbourhood come and go between two openings of the popup.
    public Leaderboard GetCountryLocal() =>
        _playernames.IsPlayerLoggedIn && !InCountryTop ? CollectAndCreateBoard(60, CountryCache, CountyLocalPages) : new Leaderboard();

    /// <summary>The rows of the cached pages of the set, in order, cut to the size; first rank the smallest among them.</summary>
    public static Leaderboard CollectAndCreateBoard(int size, Leaderboards cache, IEnumerable<int> pages)
    {
        var rows = new List<LeaderboardEntry>();
        int firstRank = int.MaxValue;
        foreach (int page in pages)
        {
            // An empty page (past the board's end) is stored with first rank 1; it holds no row to number,
            // and taking its rank would number the player's neighbourhood from the top.
            if (!cache.TryGetValue(page.ToString(CultureInfo.InvariantCulture), out Leaderboard? board) || board == null || board.Count == 0)
                continue;
            firstRank = Math.Min(firstRank, board.FirstRank);
            // Copies: the facade caps and merges the boards it shows, which must not reach the cache.
            rows.AddRange(board.Records.Select(r => new LeaderboardEntry(r.Vegid, r.Username, r.PrimaryScore, r.SecondaryScore, r.TertiaryScore, r.QuaternaryScore, r.Votes, r.IslandReady)));
        }
        if (rows.Count > size)
            rows.RemoveRange(size, rows.Count - size);
        // Nothing to take a rank from (nobody on these pages, or nothing fetched yet): the board starts
        // where its first page does, so the player's own row put on it is not numbered 2147483647.
        if (rows.Count == 0)
            firstRank = pages.Select(p => ((Math.Max(1, p) - 1) * PageSize) + 1).DefaultIfEmpty(1).First();
        return new Leaderboard(size, firstRank, rows);
    }

    public void LogOut()
    {
        _accessToken = new AccessToken();
        RefreshToken = string.Empty;
        InstallUuid = string.Empty;
        OAuthScope = string.Empty;
        Page = -1;
        CountryPage = -1;
    }

    static Dictionary<string, object?> Record(StorageLifecycle lifecycle)
    {
        Dictionary<string, object?> root = VARNE.Storage.Storage.Get(lifecycle)?.Root ?? [];
        if (root.GetValueOrDefault(StorageKey) is Dictionary<string, object?> record)
            return record;
        record = [];
        root[StorageKey] = record;
        return record;
    }

    static Dictionary<string, object?> Game() => Record(StorageLifecycle.Game);

    static int ReadInt(string key) => StoredValues.Int(Game(), key, -1);

    static Leaderboards Cache(string key)
    {
        Dictionary<string, object?> record = Game();
        if (record.GetValueOrDefault(key) is Leaderboards cache)
            return cache;
        cache = [];
        record[key] = cache;
        return cache;
    }

    string ReadText(string key)
    {
        Dictionary<string, object?> record = Record(StorageLifecycle.Forever);
        if (record.GetValueOrDefault(key) is not string stored)
        {
            record[key] = string.Empty;
            return string.Empty;
        }
        if (key != RefreshTokenKey || stored.Length == 0)
            return stored;
        if (_keys.TryUnprotect(stored, out string plain))
            return plain;
        // A token from before protection began is still used, and stored protected from now on.
        record[key] = _keys.Protect(stored);
        return stored;
    }

    void WriteText(string key, string value)
    {
        value ??= string.Empty;
        Record(StorageLifecycle.Forever)[key] = key == RefreshTokenKey && value.Length > 0 ? _keys.Protect(value) : value;
        VARNE.Storage.Storage.SaveLifecycle(StorageLifecycle.Forever);
    }
}
