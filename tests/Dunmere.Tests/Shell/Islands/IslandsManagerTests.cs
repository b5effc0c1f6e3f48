/*
 * Follows the islands manager as it loads, leaves and visits islands, and checks what it keeps in
 * the game's store: the last island and which of the nine have been opened. Each test builds a
 * GameRig, puts any earlier state in through its callback so that it is there before the game
 * scene loads, and steps until the manager has the first island. Results are read from the change
 * event, the loaded scenes, the store and the log. One test forces garbage collections to show
 * that nothing holds an island left behind.
 */
using CollectionScopes;
using DUN;
using DunmereTests.Persistence;
using Stage;

namespace DunmereTests.Shell.Islands;

[LongRun(40)]
public sealed class IslandsManagerTests
{
    /// <summary>
    /// One item for each island, its number and whether it was opened, joined by bars. "0.False" is
    /// seven characters long, so FreshOpened[7..] is the rest of the list, and "0.True" put before
    /// it gives the state with only the main island opened.
    /// </summary>
    const string FreshOpened = "0.False|1.False|2.False|3.False|4.False|5.False|6.False|7.False|8.False";

    [Fact]
    public void A_fresh_game_stores_nine_unopened_islands_then_opens_the_main_island_once_and_keeps_it_in_a_fresh_process()
    {
        string? openedAtCreation = null;
        var changes = new List<(Island, bool)>();
        using var rig = new GameRig();
        // Read before the first frame is stepped, while no island has been opened yet.
        openedAtCreation = GameRig.IslandsStore[DUNIslandsManager.IslandsOpenedKey] as string;
        rig.Islands.IslandChangedEvent += (island, visiting) => changes.Add((island, visiting));
        rig.StepUntilIsland(Island.MainIsland);

        Assert.Equal(FreshOpened, openedAtCreation);
        Assert.Equal([DUNInterestingRatingTriggerEventType.OpenNewIsland], rig.RatingTriggers);
        Assert.Equal([(Island.MainIsland, false)], changes);
        Assert.Equal("0.True" + FreshOpened[7..], GameRig.IslandsStore[DUNIslandsManager.IslandsOpenedKey]);
        Assert.Equal(0, GameRig.IslandsStore[DUNIslandsManager.LastIslandKey]);
        Assert.Equal(["Game", "MainIsland"], GameRig.SceneNames);
        Assert.NotNull(rig.Islands.CurrentIslandCamera);
        Assert.Equal(DUNIslandsManager.TravelDistance, DUNIslandsManager.GetDistance(Island.Snow, Island.Desert));

        // Opening it again publishes nothing, and asking for the island shown does nothing.
        Assert.False(rig.Islands.LoadIsland(Island.MainIsland));
        Assert.Single(rig.RatingTriggers);

        // The fresh process shares no memory with this one, so the store has to be written out
        // before it can be read there.
        VARNE.Storage.Storage.SaveAll();
        Dictionary<string, string>? saved = FreshProcess.LoadGameMap(rig.Storage.Root, "DUNIslandsManager");
        Assert.NotNull(saved);
        Assert.Equal("0", saved["LastIsland"]);
        Assert.Equal("0.True" + FreshOpened[7..], saved["IslandsOpened"]);
    }

    /// <summary>
    /// 12 and -1 are readable numbers outside 0 to 8 and are passed over silently. The text and
    /// 3,000,000,000, which is too large for a 32-bit integer, cannot be read as one and log an
    /// exception.
    /// </summary>
    public static TheoryData<object, bool> StoredLastIslands => new()
    {
        { 12, false },
        { -1, false },
        { "north", true },
        { 3_000_000_000L, true },
    };

    [Theory]
    [MemberData(nameof(StoredLastIslands))]
    public void A_stored_last_island_outside_the_nine_opens_the_main_island(object stored, bool logged)
    {
        using var rig = new GameRig(() => GameRig.IslandsStore[DUNIslandsManager.LastIslandKey] = stored);
        rig.StepUntilIsland(Island.MainIsland);
        Assert.Equal(logged, rig.Run.Log.Of(LogType.Exception).Any());
    }

    [Fact]
    public void Malformed_opened_islands_are_logged_and_their_readable_items_kept()
    {
        using var rig = new GameRig(() =>
        {
            // Only "0.True" and "3.True" survive: "maybe" is no truth value, "x" has no number, 41
            // is no island, and the second item for 3 loses to the first.
            GameRig.IslandsStore[DUNIslandsManager.IslandsOpenedKey] = "0.True|2.maybe|x|3.True|3.False|41.True";
            // Island 3 is Forest, so the game opens there and not on the main island.
            GameRig.IslandsStore[DUNIslandsManager.LastIslandKey] = 3;
            GameRig.Unlock(Island.Forest);
        });
        rig.StepUntilIsland(Island.Forest);

        // One error covers the whole string, however many of its items are bad.
        Assert.Single(rig.Run.Log.Of(LogType.Error), e => e.StartsWith("The stored opened islands", StringComparison.Ordinal));
        Assert.True(rig.Islands.WasOpened(Island.MainIsland));
        Assert.True(rig.Islands.WasOpened(Island.Forest));
        Assert.False(rig.Islands.WasOpened(Island.Snow));
        // Forest was opened before: no rating trigger for it.
        Assert.Empty(rig.RatingTriggers);
        // The items kept stay in front in their stored order, and the islands without one are
        // added behind them as unopened, which is why 3 stands before 1.
        Assert.Equal("0.True|3.True|1.False|2.False|4.False|5.False|6.False|7.False|8.False", GameRig.IslandsStore[DUNIslandsManager.IslandsOpenedKey]);
    }

    [Fact]
    public void Travelling_to_Snow_and_back_loads_each_island_scene_and_unloads_the_one_left()
    {
        using var rig = new GameRig(() => GameRig.Unlock(Island.Snow));
        rig.StepUntilIsland(Island.MainIsland);
        var changes = new List<Island>();
        rig.Islands.IslandChangedEvent += (island, _) => changes.Add(island);

        Assert.True(rig.Islands.LoadIsland(Island.Snow));
        // The current island changes with the request itself, before a frame has run; the scene
        // and its object follow in the steps after it.
        Assert.Equal(Island.Snow, DUNIslandsManager.CurrentIsland);
        rig.StepUntilIsland(Island.Snow);
        Assert.Equal(["Game", "Snow"], GameRig.SceneNames);
        Assert.Equal("Snow", Assert.Single(GameRig.IslandObjects).SceneObject.Name);
        Assert.Equal(2, GameRig.IslandsStore[DUNIslandsManager.LastIslandKey]);

        Assert.True(rig.Islands.LoadIsland(Island.MainIsland));
        rig.StepUntilIsland(Island.MainIsland);
        Assert.Equal(["Game", "MainIsland"], GameRig.SceneNames);
        Assert.Single(GameRig.IslandObjects);
        Assert.Equal([Island.Snow, Island.MainIsland], changes);
        // One trigger for the first opening of the main island and one for Snow; coming back to
        // the main island adds none.
        Assert.Equal([DUNInterestingRatingTriggerEventType.OpenNewIsland, DUNInterestingRatingTriggerEventType.OpenNewIsland], rig.RatingTriggers);
    }

    [Fact]
    public void An_island_travelled_away_from_through_the_world_map_is_collected()
    {
        using var rig = new GameRig(() => GameRig.Unlock(Island.Snow));
        rig.StepUntilIsland(Island.MainIsland);
        (WeakReference mainRoot, WeakReference mainIsland) = Watch(rig.Islands);

        // Travels through the map and not through the manager directly, so that a reference kept
        // by the map would be caught too.
        rig.Map.LoadIsland(Island.Snow);
        rig.StepUntilIsland(Island.Snow);
        rig.Run.Step(5);
        (WeakReference snowRoot, WeakReference snowIsland) = Watch(rig.Islands);
        rig.Map.LoadIsland(Island.MainIsland);
        rig.StepUntilIsland(Island.MainIsland);
        // The frames after a load carry the deferred unload.
        rig.Run.Step(5);
        // An object with a finalizer is freed only by a collection after the finalizer has run,
        // hence the wait and the repeated rounds.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        // The main island watched here is the first one; the one now standing was built anew on
        // the way back.
        Assert.Equal([false, false, false, false], new[] { mainRoot.IsAlive, mainIsland.IsAlive, snowRoot.IsAlive, snowIsland.IsAlive });
        Assert.Equal(["Game", "MainIsland"], GameRig.SceneNames);
    }

    // Out of line, so that no local of the test keeps the island it watches.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static (WeakReference Root, WeakReference Island) Watch(DUNIslandsManager islands)
    {
        // The strong reference ends with this method, and only weak ones leave it. The object and
        // its island component are watched separately, since something could hold either of them.
        SceneObject root = islands.CurrentIslandObject!;
        return (new WeakReference(root), new WeakReference(root.GetComponentInChildren<VARNEEngine.IsometricIsland>()!));
    }

    [Fact]
    public void A_load_asked_for_while_another_is_pending_replaces_it_so_only_one_island_ever_stands()
    {
        using var rig = new GameRig(() => GameRig.Unlock(Island.Snow, Island.Forest));
        rig.StepUntilIsland(Island.MainIsland);
        var changes = new List<Island>();
        rig.Islands.IslandChangedEvent += (island, _) => changes.Add(island);

        Assert.True(rig.Islands.LoadIsland(Island.Snow));
        // No frame is stepped between the two requests, so this one finds Snow still pending; both
        // are accepted.
        Assert.True(rig.Islands.LoadIsland(Island.Forest));
        var standing = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            rig.Run.Step();
            // Counted after every frame, because two islands might stand together for only a
            // moment.
            standing.Add(GameRig.IslandObjects.Length);
        }

        // Snow is never announced, so its load was dropped and not merely followed by the next
        // one.
        Assert.Equal([Island.Forest], changes);
        Assert.All(standing, n => Assert.True(n <= 1));
        Assert.Equal(["Game", "Forest"], GameRig.SceneNames);
        Assert.Equal(Island.Forest, DUNIslandsManager.CurrentIsland);
    }

    [Fact]
    public void An_island_object_named_ReadOnly_is_reported_as_a_visit()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        var changes = new List<(Island, bool)>();
        rig.Islands.IslandChangedEvent += (island, visiting) => changes.Add((island, visiting));

        AssembledIsland visit = IslandFactory.Build(IslandOptions.ForTable("MainIslandReadOnly", IslandOptions.Uniform(4, 4, 2), 4, 4, "visit") with { Input = false });
        visit.Activate();

        // Both values come from the object's name: MainIsland gives the island, and the ReadOnly
        // ending marks it as a visit.
        Assert.Equal([(Island.MainIsland, true)], changes);
        Assert.Same(visit.Root, rig.Islands.CurrentIslandObject);
        rig.Run.Step(2);
        // The visit has taken the main island's place and does not stand beside it.
        Assert.Single(GameRig.IslandObjects);
    }

    [Fact]
    public void A_visit_without_cached_data_is_logged_and_shows_an_empty_copy_never_an_earlier_visits_grid_and_the_same_visit_twice_is_refused()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        // An earlier visit left its grid where the copy reads: it must not pass for this player's island.
        VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Game)!.Root[DUNVisitingIslandsManager.ReadOnlyGridKey(Island.Snow)] =
            new Dictionary<string, object?> { ["10,10"] = RoadTemplates.Road };
        // The visit is accepted although no data is at hand; the lack is only logged, and the load
        // goes on.
        Assert.True(rig.Islands.LoadVisitingIsland(Island.Snow, "other-install"));
        Assert.Contains("Visiting Island data not loaded!", rig.Run.Log.Of(LogType.Error));
        Assert.Equal("other-install", rig.Islands.CurrentVisitingUuid);
        Assert.True(rig.Islands.VisitingIslandLoaded);
        // The same island with the same install id is refused even while the first request is
        // still loading, as no frame has run since.
        Assert.False(rig.Islands.LoadVisitingIsland(Island.Snow, "other-install"));
        rig.StepUntilIsland(Island.Snow);
        Assert.Equal("SnowReadOnly", rig.Islands.CurrentIslandObject!.Name);
        // The stored road at 10,10 must not show up, so the grid has no tiles at all.
        Assert.Empty(rig.Islands.CurrentIslandObject.GetComponentInChildren<VARNEEngine.IsometricGrid>()!.tiles);
        Assert.Equal(["Game", "VisitingIsland"], GameRig.SceneNames);
        // A visit leaves the last island at 0, the main island, so it does not become the place
        // where the next game opens.
        Assert.Equal(0, GameRig.IslandsStore[DUNIslandsManager.LastIslandKey]);
    }
}
