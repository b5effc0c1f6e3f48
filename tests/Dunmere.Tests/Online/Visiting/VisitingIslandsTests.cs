/*
 * Runs the visiting islands manager against an in-process game server, covering upload, download,
 * checking, caching and import of island grids. A test builds the server and a rig around it,
 * grants an access token, and gets a manager from Start whose player names carry the matching
 * install id and token. Requests progress as the rig is stepped, so results are awaited with
 * StepUntil before they are asserted. The tests share static state: the template registry, which
 * the constructor fills and Dispose empties, plus the manager's Cache and the game storage.
 */
extern alias server;
using System.Text.Json.Nodes;
using DunmereTests.Online.Leaderboards;
using server::DunmereServer;
using Stage;
using VARNE.Storage;

namespace DunmereTests.Online.Visiting;

public sealed class VisitingIslandsTests : IDisposable
{
    /// <summary>
    /// The visited player's install id, in the form the manager accepts. It is also the first half
    /// of the cache keys checked below.
    /// </summary>
    const string Other = "0f3a6c1e-2b4d-4e8f-9a7c-5d1e3b2a4c6f";

    /// <summary>
    /// xUnit builds a new instance for every test case, so both templates are known before a grid
    /// is checked. "Castle" is deliberately left out, because the download test needs a name that
    /// is not registered.
    /// </summary>
    public VisitingIslandsTests()
    {
        Templates.Register("House", () => new SceneObject("House"));
        Templates.Register("Tree", () => new SceneObject("Tree"));
    }

    /// <summary>
    /// The registry is static, so names left behind would still be known to tests that run later.
    /// </summary>
    public void Dispose()
    {
        Templates.Unregister("House");
        Templates.Unregister("Tree");
    }

    /// <summary>
    /// The install id "me" and the token text must match what GrantToken puts in the database, or
    /// the server cannot tie an upload to that install. The address comes without "/web", since the
    /// islands end point is appended directly to it.
    /// </summary>
    static (DUNVisitingIslandsManager Manager, FakePlayernames Names) Start(string address)
    {
        var names = new FakePlayernames { InstallUuid = "me", TokenText = "islands-token" };
        DUNVelmoServices services = new SceneObject("Velmo").AddComponent<DUNVelmoServices>();
        (services.CountryCode, services.Playernames) = ("DE", names);
        DUNVisitingIslandsManager manager = new SceneObject("Visiting").AddComponent<DUNVisitingIslandsManager>();
        manager.IslandsEndPoint = address + "/islands";
        return (manager, names);
    }

    /// <summary>
    /// Adds the install first and then a read-write token that belongs to it, valid for 3600
    /// seconds from now. The database is given a hash made from the token, while the manager sends
    /// the plain text.
    /// </summary>
    static void GrantToken(InProcessGameServer server, string token, string install)
    {
        server.Database.AddInstall(install, "koralune-local", "v", "{}", [1], [1], 1, 0);
        server.Database.AddAccessToken(SecretHash.OfToken(token), new IssuedToken("gamestates", "read-write", install, null, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600),
            DateTimeOffset.UtcNow.ToUnixTimeSeconds());
    }

    [Fact]
    public void An_island_is_sent_once_per_change_and_another_players_are_downloaded_checked_and_cached()
    {
        using var server = new InProcessGameServer();
        using var rig = new WebServiceRig(server.WebServiceAddress);
        // Cuts the trailing "/web" off the service address, because the islands live beside the
        // web pages and not under them.
        string address = server.WebServiceAddress[..^"/web".Length];
        GrantToken(server, "islands-token", "me");
        (DUNVisitingIslandsManager manager, _) = Start(address);

        // Upload: the own grid's tiles as the game stores them (beside the land blocks' cached counts), sent once, not again while unchanged.
        Storage.Get(StorageLifecycle.Game)!.Root["MainIslandGrid"] = new Dictionary<string, object?>
        {
            ["3,4"] = "House", ["5,6"] = "!Tree", ["DUNExpansions.profitPerHour"] = -1m, ["DUNExpansions.usedElems"] = -1,
        };
        // The JSON is built from the stored grid. The two DUNExpansions entries hold numbers, not
        // template names, and must be missing from the text the server receives.
        string json = DUNVisitingIslandsManager.UploadJson(Island.MainIsland);
        var upload = manager.UploadIsland(Island.MainIsland, json);
        Assert.True(rig.StepUntil(() => upload.IsDone));
        Assert.Null(upload.Error);
        Assert.True(manager.IslandIsSent);
        Assert.Equal("""{"3,4":"House","5,6":"!Tree"}""", server.Database.FindIsland("me", "MainIsland"));
        // Overwrites the server's copy with an empty grid, so that a second send of the same JSON
        // would show. The upload is then done at once, without stepping the rig, and "{}" is still
        // there.
        server.Database.PutIsland("me", "MainIsland", "{}", 0);
        upload = manager.UploadIsland(Island.MainIsland, json);
        Assert.True(upload.IsDone);
        Assert.Equal("{}", server.Database.FindIsland("me", "MainIsland"));

        // Download: the main island sent, one with an unknown template refused whole, the rest never sent (404).
        server.Database.PutIsland(Other, "MainIsland", """{"3,4":"House","7,7":"!Tree","1,1":5}""", 0);
        // One unknown template refuses the entire island, whereas the number at "1,1" in the main
        // island costs just that one entry.
        server.Database.PutIsland(Other, "Snow", """{"3,4":"Castle"}""", 0);
        // "House" is a known template here, so it is the cell "300,4" that gets this island
        // refused.
        server.Database.PutIsland(Other, "Forest", """{"300,4":"House"}""", 0);
        var arrived = new List<Island>();
        manager.DataDownloadedEvent += (island, uuid) => arrived.Add(island);
        manager.DownloadAllIslandsData(Other);
        // The event is raised for all nine islands, including the refused ones and those answered
        // with 404, so the count tells when the whole round has finished.
        Assert.True(rig.StepUntil(() => arrived.Count == 9));
        Assert.True(manager.IsUnlocked(Island.MainIsland, Other));
        Assert.Equal(["3,4", "7,7"], ((JsonObject)JsonNode.Parse(Json(manager, Island.MainIsland))!).Select(m => m.Key).Order());
        Assert.Contains(rig.Errors, e => e == "Grid data should only have string values! But found:Number");
        Assert.False(manager.IsUnlocked(Island.Snow, Other));
        Assert.Contains(rig.Errors, e => e.Contains("Snow island of " + Other + " is refused: the template 'Castle' is not known", StringComparison.Ordinal));
        Assert.False(manager.IsUnlocked(Island.Forest, Other));
        // A 404 is remembered as an answer: data for Desert counts as available although the
        // island is not unlocked. That is what keeps it from being asked for again within the day.
        Assert.True(manager.VisitingIslandDataAvaible(Island.Desert, Other) && !manager.IsUnlocked(Island.Desert, Other));
        Assert.Contains(rig.Warnings, w => w == "Trying to get data from a player who has never sent us gamestate! (http 404)");

        // Within the day nothing is asked again; a day later every island is.
        manager.DownloadAllIslandsData(Other);
        rig.Settle();
        Assert.Equal(9, arrived.Count);
        // One second more than a day (24 × 3600 = 86400), so all nine entries are out of date and
        // the count goes from 9 to 18.
        rig.Advance(86401);
        manager.DownloadAllIslandsData(Other);
        Assert.True(rig.StepUntil(() => arrived.Count == 18));

        // The import writes the text members where the read-only island reads them.
        Assert.True(manager.LoadVisitingIslandData(Island.MainIsland, Other));
        // The import fills a separate read-only grid key in game storage, leaving the player's own
        // MainIslandGrid entry under its own key.
        var imported = (Dictionary<string, object?>)Storage.Get(StorageLifecycle.Game)!.Root[DUNVisitingIslandsManager.ReadOnlyGridKey(Island.MainIsland)]!;
        Assert.Equal("!Tree", imported["7,7"]);
        // Nothing is cached for this player, so the import reports false.
        Assert.False(manager.LoadVisitingIslandData(Island.MainIsland, "someone-else"));
    }

    /// <summary>
    /// Cache keys are the player's id followed directly by the island's scene name, with no
    /// separator.
    /// </summary>
    static string Json(DUNVisitingIslandsManager manager, Island island) =>
        DUNVisitingIslandsManager.Cache[Other + island.GetSceneName()].Data.ToJsonString();

    /// <summary>
    /// The id becomes part of a request address, so path steps, an ampersand and an empty id must
    /// be rejected before anything is sent. The check looks for the logged refusal, which means the
    /// accepted id needs no server that answers.
    /// </summary>
    [Theory]
    [InlineData("../accounts/installs", false)]
    [InlineData("a&b", false)]
    [InlineData("", false)]
    [InlineData(Other, true)]
    public void Only_an_install_id_of_the_services_form_goes_into_an_address(string id, bool taken)
    {
        using var rig = new WebServiceRig("http://127.0.0.1:9");
        (DUNVisitingIslandsManager manager, _) = Start("http://127.0.0.1:9");
        manager.DownloadAllIslandsData(id);
        Assert.Equal(taken, !rig.Errors.Any(e => e.StartsWith("Could not load island data. The install id", StringComparison.Ordinal)));
    }

    [Fact]
    public void Cache_entries_past_a_day_are_dropped_when_the_cache_is_written_and_the_cache_reloads()
    {
        using var server = new InProcessGameServer();
        using var rig = new WebServiceRig(server.WebServiceAddress);
        GrantToken(server, "islands-token", "me");
        (DUNVisitingIslandsManager manager, _) = Start(server.WebServiceAddress[..^"/web".Length]);
        // Two days old, so past the one-day limit. It is put straight into the static cache, and
        // the downloads that follow cause the write that drops it.
        DUNVisitingIslandsManager.Cache["oldMainIsland"] = new VisitingIsland { Island = Island.MainIsland, PlayerUuid = "old", Time = WallClock.UtcNow.AddDays(-2) };
        var arrived = 0;
        manager.DataDownloadedEvent += (_, _) => arrived++;
        manager.DownloadAllIslandsData(Other);
        Assert.True(rig.StepUntil(() => arrived == 9));
        Assert.False(DUNVisitingIslandsManager.Cache.ContainsKey("oldMainIsland"));

        // Turns the whole game storage into text and back, which shows that the cached islands
        // survive saving with their island and player id. Nine entries remain, one per downloaded
        // island, without the old one.
        string text = Storage.DictToString(Storage.Get(StorageLifecycle.Game)!.Root);
        var back = (IslandData)((Dictionary<string, object?>)Storage.StringToDict(text)![DUNVisitingIslandsManager.StorageKey]!)[DUNVisitingIslandsManager.IslandCacheKey]!;
        Assert.Equal(9, back.Count);
        Assert.Equal((Island.Snow, Other), (back[Other + "Snow"].Island, back[Other + "Snow"].PlayerUuid));
    }
}
