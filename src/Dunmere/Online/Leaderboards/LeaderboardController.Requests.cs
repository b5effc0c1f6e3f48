/*
 * Talks to the leaderboard service through coroutines that yield a request and then read its Error
 * or Result. Fetches put whole pages into the stored global or country cache, from which the
 * controller assembles its boards. Posting a score and voting need an access token, so both run
 * Login() first when HasAccessToken is false. A successful post stores the player's pages and
 * ranks, and these decide which neighbourhood pages the next refresh asks for.
 */
using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Stage;

namespace VARNE.Cloud;

public sealed partial class LeaderboardController
{
    string Version => _buildVersion.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Only returns the signature. The caller has to put it on the record before UpdateScore,
    /// because PostingForm sends record.Signature as it finds it.
    /// </summary>
    public string SignRecord(IScoreRecord record, string key) => CreateToken(SignedText(record, SignatureSuffix), key ?? string.Empty);

    /// <summary>The one character the service appends to the signed text too.</summary>
    public static char SignatureSuffix
    {
        get
        {
            string suffix = DUN.OnlineSettings.Get(DUN.OnlineSettings.RecordSuffixKey);
            // Anything but exactly one character falls back to the default: "x" gives 'x', while
            // "xy" or an empty setting gives DefaultRecordSuffix.
            return suffix.Length == 1 ? suffix[0] : DUN.OnlineSettings.DefaultRecordSuffix;
        }
    }

    /// <summary>
    /// The text a record's signature covers: the four scores, country, game and install joined without
    /// separators, then the suffix. Invariant: a culture's own minus sign would not be what the service signs.
    /// </summary>
    public static string SignedText(IScoreRecord record, char suffix)
    {
        ArgumentNullException.ThrowIfNull(record);
        // The order is part of what is signed, so moving a member changes every signature. Scores
        // 12, 3, 0 and -1 with country "de" begin the text as "1230-1de". Null strings add
        // nothing.
        return string.Concat(
            record.PrimaryScore.ToString(CultureInfo.InvariantCulture),
            record.SecondaryScore.ToString(CultureInfo.InvariantCulture),
            record.TertiaryScore.ToString(CultureInfo.InvariantCulture),
            record.QuaternaryScore.ToString(CultureInfo.InvariantCulture),
            record.CountryCode, record.GameUuid, record.Vegid, suffix.ToString());
    }

    /// <summary>Base64 of HMAC-SHA-256 of the message's ASCII bytes with the key's (other characters as "?").</summary>
    public static string CreateToken(string message, string key)
    {
        byte[] keyBytes = Encoding.ASCII.GetBytes(key ?? string.Empty);
        byte[] messageBytes = Encoding.ASCII.GetBytes(message ?? string.Empty);
        return Convert.ToBase64String(HMACSHA256.HashData(keyBytes, messageBytes));
    }

    /// <summary>
    /// The constructor trims trailing slashes from _serverUrl, so the slash in the format is the
    /// only one there. The country variant puts the country before the page.
    /// </summary>
    string PageUrl(int page) => string.Format(CultureInfo.InvariantCulture, "{0}/leaderboards/{1}/{2}/{3}", _serverUrl, _boardName, _velmoGameId, page);

    string CountryPageUrl(int page, string country) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/leaderboards/{1}/{2}/{3}/{4}", _serverUrl, _boardName, _velmoGameId, country, page);

    /// <summary>
    /// A null country selects the global address, cache and rank throughout CoFetch.
    /// </summary>
    public CustomWait? FetchLeaderboard(string boardName, int page) => CloudRequestRunner.StartCloudRoutine(CoFetch(page, null));

    public CustomWait? FetchCountryLeaderboard(string boardName, int page, string countryCode) => CloudRequestRunner.StartCloudRoutine(CoFetch(page, countryCode));

    IEnumerator CoFetch(int page, string? country)
    {
        // A page below 1 holds nobody: the neighbourhood of a player on page 1 is not asked for page 0.
        if (page < 1)
            yield break;
        ApiRequest request = ApiRequest.Get(country == null ? PageUrl(page) : CountryPageUrl(page, country), Version, _velmoGameId);
        yield return request;
        if (request.Error is { } error)
        {
            // Status 0 alone counts as no connection for a country page; a global page needs
            // NoInternet to be set. Either way the coroutine ends before touching the cache, so
            // the page fetched earlier stays on show.
            if (error.NoInternet || (country != null && error.Status == 0))
            {
                Unreachable = true;
                Log.Info("Failed to update leaderboards. (No internet) Message:" + error.Error);
            }
            else
            {
                Log.Error("Get leaderboard (" + error.Status + "): " + error.Error);
            }
            yield break;
        }
        // Cleared as soon as a reply comes without an error, even if its body then proves not to
        // be an array.
        Unreachable = false;
        JsonNode? data = request.Result!.Data;
        if (data is not JsonArray array)
        {
            Log.Error("Exprected leaderboards json to be an array. But got " + ApiResponse.TypeName(data));
            yield break;
        }
        var records = new List<ScoreRecord>();
        foreach (JsonNode? element in array)
        {
            // fromJson gives null for an element that is not a JSON object, so such elements are
            // dropped and the rest of the page is kept.
            if (ScoreRecord.fromJson(element) is { } record)
                records.Add(record);
        }
        Leaderboards cache = country == null ? GlobalCache : CountryCache;
        // Has to be the same culture-free text that CollectAndCreateBoard looks pages up by, "3"
        // for page 3.
        string key = page.ToString(CultureInfo.InvariantCulture);
        if (records.Count == 0)
        {
            // Storing an empty board replaces rows cached earlier for a page that now has none;
            // CollectAndCreateBoard skips boards with no rows.
            cache[key] = new Leaderboard();
            yield break;
        }
        // Entries are built without a rank, so the first record's rank is the only one kept for
        // the page. This relies on the service sending records in rank order.
        int firstRank = country == null ? records[0].Rank : records[0].CountryRank;
        cache[key] = new Leaderboard(PageSize, firstRank, records.Select(r =>
            new LeaderboardEntry(r.Vegid, r.Username, r.PrimaryScore, r.SecondaryScore, r.TertiaryScore, r.QuaternaryScore, r.Votes, r.IslandReady)));
    }

    public CustomWait? UpdateLeaderboards() => CloudRequestRunner.StartCloudRoutine(CoUpdateLeaderboards());

    IEnumerator CoUpdateLeaderboards()
    {
        // Both lists are built before the first fetch, so a score posted meanwhile does not alter
        // this pass. With a top size of 100 and 20 rows a page, the top is (20 + 100 - 1) / 20 = 5
        // pages; a player ranked 115 on page 6 adds 6 and 7, page 5 being there already.
        IReadOnlyList<int> global = GlobalRefreshPages;
        IReadOnlyList<int> country = CountryRefreshPages;
        foreach (int page in global)
        {
            if (FetchLeaderboard(_boardName, page) is { } fetch)
                yield return fetch;
        }
        foreach (int page in country)
        {
            if (FetchCountryLeaderboard(_boardName, page, _countryCode) is { } fetch)
                yield return fetch;
        }
    }

    /// <summary>Refreshes both page sets every <c>refreshEvery</c> seconds, all pages of a pass at once.</summary>
    public CustomWait? StartLeaderboardSync() => CloudRequestRunner.StartCloudRoutine(CoSync());

    IEnumerator CoSync()
    {
        while (true)
        {
            // The lists are read anew on each pass, so a page or rank stored by CoUpdateScore
            // takes effect at the next one. The fetches are not yielded, so the wait below does
            // not include their answers. The loop has no end of its own.
            foreach (int page in GlobalRefreshPages)
                FetchLeaderboard(_boardName, page);
            foreach (int page in CountryRefreshPages)
                FetchCountryLeaderboard(_boardName, page, _countryCode);
            yield return new WaitForSeconds(_refreshCacheEvery);
        }
    }

    /// <summary>The token login used before posting and voting.</summary>
    public CloudRequest<LeaderboardErrors?> Login() => new(CoTokenLogin());

    IEnumerator CoTokenLogin()
    {
        // Ending without a YieldError is how success is reported: callers test only login.Error.
        if (HasAccessToken)
            yield break;
        CloudRequest<IAccessToken, PlayernameErrors?> request = _playernames.RequestPlayerAccessToken(Resource);
        yield return request;
        if (request.Error is { } error)
        {
            // Only NoInternet keeps its meaning, since CoUpdateScore logs it more mildly; every
            // other player name error becomes GeneralError.
            yield return new YieldError<LeaderboardErrors?>(error == PlayernameErrors.NoInternet ? LeaderboardErrors.NoInternet : LeaderboardErrors.GeneralError);
            yield break;
        }
        if (request.Result is { } token)
            _accessToken = token;
        // A request without an error may still bring no token, an expired one or an empty one, so
        // the token itself is tested again.
        if (!HasAccessToken)
        {
            Log.Error("Leaderboards received invalid access token from _playernames.");
            yield return new YieldError<LeaderboardErrors?>(LeaderboardErrors.GeneralError);
        }
    }

    public CloudRequest<LeaderboardErrors?> Login(string playerName, string password, string installUuid) => new(CoPasswordLogin(playerName, password, installUuid));

    IEnumerator CoPasswordLogin(string playerName, string password, string installUuid)
    {
        // While a token is valid nothing is sent and the given name and password are not checked.
        // Logging in as another player needs LogOut first, which drops the token.
        if (HasAccessToken)
            yield break;
        OAuthRequest login = OAuthRequest.LoginPassword(_loginUrl, playerName, password, "read-write:" + installUuid);
        yield return login;
        if (login.Error is { } error)
        {
            // Both kinds of failure drop the access token. Without a connection the stored refresh
            // token stays, so IsLoggedIn remains true; any other failure erases the stored login
            // too.
            _accessToken = new AccessToken();
            if (error.NoInternet)
            {
                yield return new YieldError<LeaderboardErrors?>(LeaderboardErrors.NoInternet);
                yield break;
            }
            RefreshToken = string.Empty;
            InstallUuid = string.Empty;
            OAuthScope = string.Empty;
            yield return new YieldError<LeaderboardErrors?>(LeaderboardErrors.GeneralError);
            yield break;
        }
        OAuthResponse reply = login.Result!;
        _accessToken = reply.AccessToken;
        // The setter protects the token through the key store before saving it with the install.
        // The access token above is held in memory only.
        RefreshToken = reply.RefreshToken;
        InstallUuid = installUuid ?? string.Empty;
        OAuthScope = reply.Scope;
    }

    public CustomWait? UpdateScore(IScoreRecord record)
    {
        // Checked here because an iterator's body does not run until it is first advanced; inside
        // CoUpdateScore the exception would not reach this caller directly.
        ArgumentNullException.ThrowIfNull(record);
        return CloudRequestRunner.StartCloudRoutine(CoUpdateScore(record));
    }

    IEnumerator CoUpdateScore(IScoreRecord record)
    {
        if (!HasAccessToken)
        {
            CloudRequest<LeaderboardErrors?> login = Login();
            yield return login;
            if (login.Error is { } failed)
            {
                // No connection is no fault of the game's (a player offline): it is noted as the post's own
                // failure for want of a connection is, and the next post sends the scores again.
                if (failed == LeaderboardErrors.NoInternet)
                    Log.Info("Failed to update leaderboards: " + failed);
                else
                    Log.Error("Failed to update leaderboards: " + failed);
                yield break;
            }
        }
        string url = string.Format(CultureInfo.InvariantCulture, "{0}/leaderboards/records?access_token={1}", _serverUrl, _accessToken.Token);
        ApiRequest post = ApiRequest.Post(url, ScoreRecord.PostingForm(record), Version, _velmoGameId);
        yield return post;
        if (post.Error is { } error)
        {
            // A nonzero status means the service answered and refused, which is logged as an
            // error; 0 is treated as a lost connection.
            if (error.Status != 0)
                Log.Error("Post record (" + error.Status + "): " + error.Error);
            else
                Log.Info("Failed to update leaderboard record. Message:" + error.Error);
            yield break;
        }
        JsonNode? data = post.Result!.Data;
        // Passing this test also proves that data is a JsonObject, which the cast below depends
        // on.
        if (ScoreRecord.fromJson(data) is not { } placed)
            yield break;
        // A reply without a page keeps the stored one: the default page would make the next refresh ask
        // for three pages far past the end of every board.
        JsonObject reply = (JsonObject)data!;
        // Both tests are needed: a missing page is read as UnknownPage, 2147483637, which passes
        // the range test, while a page of 0 or -1 that was really sent passes the key test.
        if (reply.ContainsKey("gameRankPage") && placed.RankPage >= 1)
            Page = placed.RankPage;
        if (reply.ContainsKey("countryRankPage") && placed.CountryRankPage >= 1)
            CountryPage = placed.CountryRankPage;
        // Ranks are stored unconditionally. One missing from the reply becomes -1, which
        // InGlobalTop and InCountryTop count as outside the top.
        GlobalRank = placed.Rank;
        CountryRank = placed.CountryRank;
    }

    public CloudRequest<LeaderboardErrors?> Vote(string installUuid, bool up) => new(CoVote(installUuid ?? string.Empty, up));

    IEnumerator CoVote(string likedInstall, bool up)
    {
        if (!HasAccessToken)
        {
            CloudRequest<LeaderboardErrors?> login = Login();
            yield return login;
            if (login.Error is { } failed)
            {
                yield return new YieldError<LeaderboardErrors?>(failed);
                yield break;
            }
        }
        // The address names the voter's own install; the install being voted on travels in the
        // body as installUuid.
        string url = string.Format(CultureInfo.InvariantCulture, "{0}/leaderboards/vote/{1}?access_token={2}&voteUp={3}",
            _serverUrl, CloudUrl.Escape(_playernames.InstallUuid), _accessToken.Token, up ? "true" : "false");
        ApiRequest post = ApiRequest.Post(url, new Dictionary<string, object?> { ["installUuid"] = likedInstall }, Version, _velmoGameId);
        yield return post;
        if (post.Error is { } error)
        {
            // Unlike CoUpdateScore, failures are also yielded, so the caller can tell a refusal
            // (GeneralError) from a lost connection (NoInternet).
            if (error.Status != 0)
            {
                Log.Error("Post record (" + error.Status + "): " + error.Error);
                yield return new YieldError<LeaderboardErrors?>(LeaderboardErrors.GeneralError);
            }
            else
            {
                Log.Info("Failed to update leaderboard record. Message:" + error.Error);
                yield return new YieldError<LeaderboardErrors?>(LeaderboardErrors.NoInternet);
            }
            yield break;
        }
        Log.Warning("TODO: save votes left: " + (Json.JsonText.Encode(post.Result!.Json) ?? "null"));
    }
}
