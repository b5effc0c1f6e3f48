/*
 * Uploads the player's own islands and downloads those of other players, as coroutines wrapped in
 * cloud requests. The upload loop posts each island in turn, skipping a grid whose text equals the
 * last one sent. A download first looks in the cache, then fetches, checks and stores the grid and
 * raises the downloaded event. Both directions share one access token and log in on demand when it
 * is missing or expired. Errors are yielded as the request's result, so a waiting routine reads
 * them from its Error after the yield.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Stage;
using VARNE.Cloud;

public partial class DUNVisitingIslandsManager
{
    /// <summary>
    /// The trimmed slash lets the endpoint be configured with or without one at its end. The token
    /// is read when the address is built, so a login has to come before this call.
    /// </summary>
    string IslandUrl(string installUuid, Island island) => string.Format(CultureInfo.InvariantCulture, "{0}/islands/{1}/{2}?access_token={3}",
        IslandsEndPoint.TrimEnd('/'), CloudUrl.Escape(installUuid), island.GetSceneName(), CloudUrl.Escape(_accessToken?.Token));

    /// <summary>
    /// The pattern fails for a null token as well as for an expired one, so both lead to a login.
    /// </summary>
    bool HasToken => _accessToken is { HasExpired: false };

    IEnumerator UploadLoop()
    {
        yield return null;
        while (true)
        {
            DUNVelmoServices? services = DUNVelmoServices.InstanceIfAvailable;
            // Checked once per round, before the islands; a player who does not qualify is looked
            // at again after 10 seconds instead of 300.
            if (services == null || !services.IsLinkedToPlayername() || !services.IsTopPlayer())
            {
                yield return new WaitForSeconds((float)NotReadyRetrySeconds);
                continue;
            }
            foreach (Island island in IslandExtensions.GetIslands())
            {
                string json = UploadJson(island);
                CloudRequest<ApiError?> upload = UploadIsland(island, json);
                // Waiting here sends the islands one at a time. A failure is only logged and the
                // next island follows; the failed one is not in LastSent, so the next round tries
                // it again.
                yield return upload;
                if (upload.Error is { } error)
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "Failed to update {0} island. Message {1}", island.GetSceneName(), error.Error));
            }
            yield return new WaitForSeconds((float)UploadIntervalSeconds);
        }
    }

    /// <summary>What is sent of one of the player's islands: the island JSON of its placed tiles.</summary>
    public static string UploadJson(Island island) => IslandJson.StorableToJson(IslandJson.Tiles(ExportIsland(island)))?.ToJsonString() ?? "{}";

    /// <summary>Sends one island's grid unless it is what was last sent.</summary>
    public CloudRequest<ApiError?> UploadIsland(Island island, string json) => new(CoUpload(island, json));

    IEnumerator CoUpload(Island island, string json)
    {
        string scene = island.GetSceneName()!;
        // Ending without an error makes an unchanged island look like a success to the caller, and
        // it costs neither a login nor a request.
        if (LastSent.TryGetValue(scene, out string? sent) && sent == json)
            yield break;
        if (!HasToken)
        {
            CloudRequest<ApiError?> login = Login();
            yield return login;
            if (login.Error is { } failed)
            {
                Log.Warning("Could not send island data. " + failed.Error);
                yield return new YieldError<ApiError?>(failed);
                yield break;
            }
        }
        string own = DUNVelmoServices.InstanceIfAvailable?.GetInstallUuid() ?? string.Empty;
        // Text that parses to something other than a JSON object is posted as null.
        ApiRequest post = ApiRequest.Post(IslandUrl(own, island), JsonNode.Parse(json) is JsonObject grid ? Json.JsonText.Decode(grid.ToJsonString()) : null);
        yield return post;
        if (post.Error is { } error)
        {
            Log.Error("Unable to send island data. Server message:" + error.Error);
            yield return new YieldError<ApiError?>(error);
            yield break;
        }
        Log.Info("Island: " + scene + " data send to server!");
        // Recorded only after the post succeeded; set earlier, a failed upload would count as sent
        // and be skipped until the grid changed.
        LastSent[scene] = json;
    }

    CloudRequest<ApiError?> Login() => new(CoLogin());

    IEnumerator CoLogin()
    {
        DUNVelmoServices? services = DUNVelmoServices.InstanceIfAvailable;
        if (services == null || !services.IsRegisteredInstall())
        {
            yield return new YieldError<ApiError?>(new ApiError(0, "Install not registered", 0, false, false));
            yield break;
        }
        CloudRequest<IAccessToken, PlayernameErrors?> token = services.GetVisitingIslandsAccessToken();
        yield return token;
        if (token.Error is { } error)
        {
            yield return new YieldError<ApiError?>(new ApiError(0, error.ToString(), (int)error, false, false));
            yield break;
        }
        // Reached only on success; the failing paths leave the previous token in place.
        _accessToken = token.Result;
    }

    /// <summary>
    /// The request is discarded, so callers learn of the arrival through DataDownloadedEvent.
    /// </summary>
    void DownloadIsland(Island island, string installUuid) => _ = new CloudRequest<ApiError?>(CoDownload(island, installUuid));

    IEnumerator CoDownload(Island island, string installUuid)
    {
        // The key must match CacheKey, under which Store files the island. An entry stored at noon
        // counts as fresh until just before noon the next day; from then on Store drops it.
        if (Cache.TryGetValue(installUuid + island.GetSceneName(), out VisitingIsland? cached) && cached.Time + CacheRetention > WallClock.UtcNow)
            yield break;
        if (!HasToken)
        {
            CloudRequest<ApiError?> login = Login();
            yield return login;
            if (login.Error is { } failed)
            {
                Log.Warning("Could not load island data. " + failed.Error);
                yield return new YieldError<ApiError?>(failed);
                yield break;
            }
        }
        ApiRequest get = ApiRequest.Get(IslandUrl(installUuid, island));
        yield return get;
        if (get.Error is { } error)
        {
            if (error.Status == 404)
            {
                Log.Warning("Trying to get data from a player who has never sent us gamestate! (http 404)");
                // Caching an empty grid keeps this player's island from being requested again for
                // a day.
                Store(new VisitingIsland { Island = island, PlayerUuid = installUuid, Data = [], Time = WallClock.UtcNow });
                FireDataDownloaded(island, installUuid);
            }
            Log.Error("Could not load island data. " + error.Error);
            yield return new YieldError<ApiError?>(error);
            yield break;
        }
        // Stays empty when the reply has no "data" or it is not an object; the empty grid is still
        // cached and announced.
        JsonObject grid = [];
        JsonNode? reply = get.Result!.Data;
        if (reply is JsonObject o && o.TryGetPropertyValue("data", out JsonNode? data))
        {
            if (data is JsonObject found)
                grid = found;
            else
                Log.Error("Island data expected to be json Object found: " + (data == null ? "Null" : ApiResponse.TypeName(data)));
        }
        else
        {
            Log.Warning("Get Island data expected 'data' field. But the server didn't provide it.");
        }
        grid = Checked(grid, island, installUuid);
        Store(new VisitingIsland { Island = island, PlayerUuid = installUuid, Data = grid, Time = WallClock.UtcNow });
        FireDataDownloaded(island, installUuid);
    }

    /// <summary>The grid's text members when they all name known templates inside the island; else an empty grid.</summary>
    static JsonObject Checked(JsonObject grid, Island island, string installUuid)
    {
        // All or nothing: one refused entry empties the whole island, and that empty grid is
        // cached like a good one.
        var texts = new JsonObject();
        foreach ((string key, object? value) in IslandJson.JsonToGrid(grid))
            texts[key] = (string)value!;
        if (IslandJson.Refusal(texts, island) is not { } why)
            return texts;
        Log.Error("The " + island.GetSceneName() + " island of " + installUuid + " is refused: " + why + ".");
        return [];
    }
}
