/*
 * Tests visits to another player's island, from the cached download to the read-only copy on
 * screen and back home. A visit takes the island's JSON from the DUNVisitingIslandsManager cache,
 * stores it as a grid under a read-only key and loads a copy of the island that builds its tiles
 * from that grid. Most tests run a whole GameRig and step it until the islands manager reports the
 * wanted island and has finished loading. The seeded islands are checked with the server's own
 * reader, reached through the extern alias. What must hold throughout is that the player's own
 * island and save stay as they were.
 */
extern alias server;
using System.Text.Json.Nodes;
using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using DunmereTests.Shell.Islands;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Online.Visiting;

public sealed class VisitingIslandSceneTests
{
    const string Other = "0f3a6c1e-2b4d-4e8f-9a7c-5d1e3b2a4c6f";

    /// <summary>
    /// Looked up on each use instead of being kept, so it reads the storage of the test that is
    /// running and not one from an earlier rig.
    /// </summary>
    static Dictionary<string, object?> Root => Storage.Get(StorageLifecycle.Game)!.Root;

    /// <summary>
    /// Places an island as if it had just been downloaded. The key is the player id followed by the
    /// scene name, and the current time keeps the entry inside the cache's one-day life. Without
    /// such an entry a visit would have to go to the network.
    /// </summary>
    static void Cache(Island island, string json) =>
        DUNVisitingIslandsManager.Cache[Other + island.GetSceneName()] = new VisitingIsland
        {
            Data = (JsonObject)JsonNode.Parse(json)!,
            Island = island,
            PlayerUuid = Other,
            Time = WallClock.UtcNow,
        };

    /// <summary>
    /// Compares the saved game before and after a visit, each time loaded by a fresh process, so
    /// that values still held in memory cannot hide a damaged file. In between it checks that the
    /// copy only draws and that the visited grid leaves the live game again.
    /// </summary>
    [Fact]
    public void A_visit_shows_the_other_players_island_read_only_and_going_home_leaves_the_players_own_save_as_it_was_in_a_fresh_process()
    {
        using var rig = new GameRig(() =>
        {
            BuildingCatalogue.Register(BuildingCatalogue.Entries);
            // The player's own grid uses "cottage", a building the visited island does not have.
            // Finding it in the save at the end shows that the own layout was not replaced.
            Root[IslandLayout.GridKey(Island.MainIsland)] = new Dictionary<string, object?> { ["30,30"] = "cottage", ["31,30"] = RoadTemplates.Road };
        });
        rig.StepUntilIsland(Island.MainIsland);
        // A new game's island plants its scenery once, just after it loads: the save before the visit holds it.
        rig.Run.StepUntil(() => SceneObject.FindObjectOfType<DUNSceneryManager>() is { InitialSceneryPlaced: true });
        rig.Run.Step(2);
        // Keeps the visit off any real service; the island has to come from the cache entry made
        // below.
        DUNVisitingIslandsManager.Instance!.IslandsEndPoint = "http://127.0.0.1:9/islands";
        Storage.SaveAll();
        Dictionary<string, string> before = FreshProcess.LoadWholeGame(rig.Storage.Root);

        // Four tiles, one of them with a leading "!", which marks a mirrored building: the bakery
        // at 50,50 must come out with Mirrored set. The two Road tiles must become real roads,
        // while the houses become wrappers.
        Cache(Island.MainIsland, """{"44,40":"small_house","44,41":"Road","45,41":"Road","50,50":"!bakery"}""");
        var visited = new VARNE.Cloud.LeaderboardEntry(Other, "Coral Ada", 40, 9000, 3, 55, 7, true);
        // Loading the home island may already have hidden the spinner, so the visit is judged by
        // the increase from here.
        int hiddenBefore = rig.Native.SpinnerHidden;
        rig.Map.SetWorldMapInVisitingMode(visited);
        rig.Run.StepUntil(() => rig.Islands.CurrentIslandObject?.Name == "MainIslandReadOnly" && !rig.Islands.IsLoading);
        // The visited island's own button hides the map over it.
        rig.Map.LoadVisitingIsland(Island.MainIsland, Other);
        rig.Run.StepUntil(() => !rig.Map.IsWorldMapVisible);

        SceneObject copy = rig.Islands.CurrentIslandObject!;
        IsometricGrid grid = copy.GetComponentInChildren<IsometricGrid>()!;
        Assert.Equal(["Game", "VisitingIsland"], GameRig.SceneNames);
        Assert.Equal(HUDViewState.Visiting, SceneObject.FindObjectOfType<HUDState>()!.ViewState);
        Assert.Equal(4, grid.tiles.Count);
        // Buildings are look-alikes that only draw: the source's footprint and picture, nothing that keeps, counts or clicks.
        GridTile house = grid.tiles[new GridIndex(44, 40)];
        // Fetched from the copy's own templates, so footprint and picture are compared with the
        // building that the wrapper stands for.
        SceneObject source = copy.GetComponentInChildren<SceneObjectManager>(includeInactive: true)!.GetTemplateWithName("small_house")!;
        Assert.Equal(ReadOnlyWrapper.TemplateName, house.SceneObject.Name);
        Assert.Equal((2, 2), (house.gridSizeU, house.gridSizeV));
        Assert.Same(source.GetComponent<SpriteRenderer>()!.Sprite, house.spriteRenderer!.Sprite);
        Assert.True(grid.tiles[new GridIndex(50, 50)].Mirrored);
        Assert.True(Root.ContainsKey(DUNVisitingIslandsManager.ReadOnlyGridKey(Island.MainIsland)));
        Assert.NotNull(grid.tiles[new GridIndex(44, 41)].GetComponent<ROVA.Road>());
        Assert.Empty(grid.SceneObject.GetComponentsInChildren<Building>());
        // The grid object may carry a Serializing component; its tiles may not, or each look-alike
        // would be written to the save.
        Assert.DoesNotContain(grid.SceneObject.GetComponentsInChildren<Serializing>(), s => s.SceneObject != grid.SceneObject);
        Assert.Null(copy.GetComponent<global::Dunmere>());
        Assert.Null(global::Dunmere.Current);
        Assert.Empty(rig.Run.Log.Of(LogType.Exception));
        Assert.True(rig.Native.SpinnerHidden > hiddenBefore, "the spinner of the visit's load stays up");
        // Saves in the middle of the visit, while the read-only grid is in storage, so that the
        // comparison at the end also covers a save made at this moment.
        Storage.SaveAll();

        // Home, by the visiting bar's button: the player's own island comes back.
        SceneObject.FindObjectOfType<HUDState>()!.StopVisiting();
        rig.Run.StepUntil(() => rig.Islands.CurrentIslandObject?.Name == "MainIsland" && !rig.Islands.IsLoading);
        Assert.False(rig.Islands.VisitingIslandLoaded);
        Assert.Equal(["Game", "MainIsland"], GameRig.SceneNames);
        Storage.SaveAll();

        Dictionary<string, string> after = FreshProcess.LoadWholeGame(rig.Storage.Root);
        string[] visitKeys = [DUNVisitingIslandsManager.StorageKey];
        // The visited grid went with its copy: the save holds the same entries as before, and the cache.
        Assert.Equal(before.Keys.Append(DUNVisitingIslandsManager.StorageKey).Distinct().Order(), after.Keys.Order());
        // These entries hold the own grid, the island's state and the islands manager's state, and
        // are compared as whole text. One that is missing from both saves counts as equal.
        foreach (string key in new[] { IslandLayout.GridKey(Island.MainIsland), DUNIslandState.StorageKeyFor(Island.MainIsland), nameof(DUNIslandsManager) })
            Assert.Equal(before.GetValueOrDefault(key), after.GetValueOrDefault(key));
        Assert.Contains("cottage", after[IslandLayout.GridKey(Island.MainIsland)], StringComparison.Ordinal);
        // The visited grid lives on in the one-day cache only.
        Assert.Contains("\"IslandCache\": IslandData", after[DUNVisitingIslandsManager.StorageKey], StringComparison.Ordinal);
        // "small_house" and "bakery" occur only on the visited island, so they serve as markers:
        // found outside the cache entry, they would mean that visited data had leaked into the
        // player's save.
        Assert.DoesNotContain(after.Where(e => !visitKeys.Contains(e.Key)), e => e.Value.Contains("small_house", StringComparison.Ordinal) || e.Value.Contains("bakery", StringComparison.Ordinal));
    }

    /// <summary>
    /// The island finishes loading while the map is open. Its camera must stay off until the player
    /// picks an island, or two cameras would draw the world at once.
    /// </summary>
    [Fact]
    public void The_visited_island_arriving_under_the_shown_map_does_not_draw_over_it()
    {
        using var rig = new GameRig(() => BuildingCatalogue.Register(BuildingCatalogue.Entries));
        rig.StepUntilIsland(Island.MainIsland);
        Cache(Island.MainIsland, """{"44,40":"small_house"}""");

        rig.Map.SetWorldMapInVisitingMode(new VARNE.Cloud.LeaderboardEntry(Other, "Coral Ada", 40, 9000, 3, 55, 7, true));
        rig.Map.ShowWorldMap(Island.MainIsland, animated: true);
        rig.Run.StepUntil(() => rig.Islands.CurrentIslandObject?.Name == "MainIslandReadOnly" && !rig.Islands.IsLoading);
        // Extra frames after loading has ended, so that a camera switched on late would still be
        // caught.
        rig.Run.Step(30);

        // The map stays for the player to pick one of the visited islands; only its camera draws the world.
        Assert.True(rig.Map.IsWorldMapVisible);
        Assert.False(rig.Islands.CurrentIslandCamera!.Enabled);
        Assert.True(rig.Map.worldMapCamera!.Enabled);
        // Picking the island hides the map and hands drawing over to the island's camera, the
        // reverse of the state asserted above.
        rig.Map.LoadVisitingIsland(Island.MainIsland, Other);
        rig.Run.StepUntil(() => !rig.Map.IsWorldMapVisible);
        Assert.True(rig.Islands.CurrentIslandCamera!.Enabled);
    }

    /// <summary>
    /// Reads the seed file from the content folder next to the test binaries. The result is keyed
    /// by scene name, so callers look islands up with GetSceneName.
    /// </summary>
    static Dictionary<string, JsonObject> SeededIslands() =>
        server::DunmereServer.PlayerSeeder.ReadIslands(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", server::DunmereServer.PlayerSeeder.IslandsFile)));

    [Fact]
    public void The_islands_the_server_seeds_are_of_the_games_templates_and_pass_the_download_check()
    {
        using var run = new HeadlessRun();
        // Road templates may already be registered when this test starts. Removing them first
        // means that RegisterTemplates itself has to provide every template the seeded islands
        // name.
        foreach (string way in RoadTemplates.Names)
            Templates.Unregister(way);
        GameStartup.RegisterTemplates();
        Dictionary<string, JsonObject> seeded = SeededIslands();
        // Both sides are sorted the same way, so this compares the sets of names: no game island
        // without a seed, and no seed without a game island.
        Assert.Equal(IslandExtensions.GetIslands().Select(i => i.GetSceneName()!).Order(StringComparer.Ordinal), seeded.Keys.Order(StringComparer.Ordinal));
        // Refusal returns null for an island that passes the check, so any other value fails here
        // and shows the reason.
        foreach (Island island in IslandExtensions.GetIslands())
            Assert.Null(IslandJson.Refusal(seeded[island.GetSceneName()!], island));
    }

    /// <summary>
    /// Builds the read-only copy directly from its template, without a GameRig, so a failure points
    /// at the grid or the templates and not at scene loading.
    /// </summary>
    [Theory]
    [InlineData(Island.MainIsland)]
    [InlineData(Island.Snow)]
    public void A_seeded_island_builds_every_tile_on_its_read_only_copy(Island island)
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        BuildingCatalogue.Register(BuildingCatalogue.Entries);
        JsonObject grid = SeededIslands()[island.GetSceneName()!];
        // The grid must be in storage before the copy is instantiated, because the copy reads it
        // when it starts.
        Root[DUNVisitingIslandsManager.ReadOnlyGridKey(island)] = IslandJson.JsonToGrid(grid);
        ReadOnlyIslands.Register();
        SceneObject copy = Templates.Instantiate(ReadOnlyIslands.TemplateName(island))!;
        run.Step(3);
        IsometricGrid built = copy.GetComponentInChildren<IsometricGrid>()!;
        // A tile with an unknown template or without room would be missing from the built grid, so
        // equal counts show that none was dropped.
        Assert.Equal(grid.Count, built.tiles.Count);
        Assert.DoesNotContain(run.Log.Of(LogType.Warning), w => w.Contains("template", StringComparison.Ordinal) || w.Contains("remove", StringComparison.Ordinal));
        // One sprite in either renderer is enough, since some tiles may draw only through their
        // bottom one.
        Assert.All(built.tiles.Values, t => Assert.True(t.spriteRenderer?.Sprite != null || t.bottomRenderer?.Sprite != null, t.SceneObject.Name + " draws nothing"));
    }

    /// <summary>
    /// Both visits use the same island and so the same read-only storage key. The old copy's
    /// clean-up must not take away the grid that was just stored for the new one.
    /// </summary>
    [Fact]
    public void A_visit_to_another_players_same_island_keeps_the_new_grid_while_the_old_copy_goes()
    {
        using var rig = new GameRig(() => BuildingCatalogue.Register(BuildingCatalogue.Entries));
        rig.StepUntilIsland(Island.MainIsland);
        Cache(Island.MainIsland, """{"44,40":"small_house"}""");
        Assert.True(rig.Islands.LoadVisitingIsland(Island.MainIsland, Other));
        rig.Run.StepUntil(() => rig.Islands.CurrentIslandObject?.Name == "MainIslandReadOnly" && !rig.Islands.IsLoading);

        const string Second = "7c2e9b14-0d3f-4a6b-8e5c-1f2a3b4c5d6e";
        // Written out by hand because the Cache helper files its entries under the first player's
        // id.
        DUNVisitingIslandsManager.Cache[Second + "MainIsland"] = new VisitingIsland
        {
            Data = (JsonObject)JsonNode.Parse("""{"30,30":"bakery","31,30":"Road"}""")!,
            Island = Island.MainIsland,
            PlayerUuid = Second,
            Time = WallClock.UtcNow,
        };
        Assert.True(rig.Islands.LoadVisitingIsland(Island.MainIsland, Second));
        // Both copies have the same name, so the name alone cannot show that the second one has
        // arrived; the loading flag has to be clear too.
        rig.Run.StepUntil(() => rig.Islands.CurrentIslandObject?.Name == "MainIslandReadOnly" && !rig.Islands.IsLoading);
        // The copy reads its grid when it starts, a frame after it wakes.
        rig.Run.Step(2);
        IsometricGrid grid = rig.Islands.CurrentIslandObject!.GetComponentInChildren<IsometricGrid>()!;
        // The tiles at 30,30 and 31,30 belong to the second player, and the first player's 44,40
        // must be gone. Sorting by u makes the comparison independent of dictionary order.
        Assert.Equal([new GridIndex(30, 30), new GridIndex(31, 30)], grid.tiles.Keys.OrderBy(k => k.u));
        Assert.Single(GameRig.IslandObjects);
    }

    /// <summary>
    /// With the list of read-only copies emptied, the visit cannot be shown although its data is
    /// cached. It must end by itself, log an error and bring the player home.
    /// </summary>
    [Fact]
    public void Without_a_read_only_copy_to_show_the_visit_ends_and_the_players_own_island_comes_back()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        Cache(Island.MainIsland, """{"44,40":"Road"}""");
        DUNVisitingIslandsManager.Instance!.otherIslands.Clear();
        rig.Map.SetWorldMapInVisitingMode(new VARNE.Cloud.LeaderboardEntry(Other, "Coral Ada", 40, 9000, 3, 55, 7, true));
        // MainIsland is already the current island when the visit begins, so the name would match
        // at once. Waiting for visiting mode to end as well makes sure that the failed visit has
        // run its course.
        rig.Run.StepUntil(() => rig.Islands.CurrentIslandObject?.Name == "MainIsland" && !rig.Islands.IsLoading && !rig.Map.InVisitingMode);
        Assert.Contains(rig.Run.Log.Of(LogType.Error), e => e.StartsWith("There is no read-only copy of MainIsland", StringComparison.Ordinal));
        Assert.False(rig.Islands.VisitingIslandLoaded);
        Assert.Equal(["Game", "MainIsland"], GameRig.SceneNames);
    }
}
