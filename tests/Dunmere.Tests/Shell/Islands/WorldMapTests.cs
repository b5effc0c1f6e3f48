/*
 * Tests the world map as the game's entry and as the way between islands: its cameras, island
 * buttons, popups, spinner and visiting mode. Most tests start a GameRig, step it until the main
 * island has arrived behind the map, and only then record visibility events, so the lists hold
 * just what the test itself caused. Calls on the map start a switch or a load, and stepping the
 * run carries it on until IsSwitching ends. Spinner counts are read beforehand and compared as
 * differences, since starting the game may already have changed them.
 */
using System.Numerics;
using CollectionScopes;
using DUN;
using Stage;

namespace DunmereTests.Shell.Islands;

[LongRun(45)]
public sealed class WorldMapTests
{
    /// <summary>
    /// The returned list keeps growing as the map raises its event, so it can be held from before
    /// an action and compared after it. Events raised before this call are not in it.
    /// </summary>
    static List<(bool Visible, bool Visiting)> Record(WorldMapController map)
    {
        var events = new List<(bool, bool)>();
        map.WorldMapVisibilityEvent += (visible, visiting) => events.Add((visible, visiting));
        return events;
    }

    /// <summary>
    /// Null while any other kind of state is current, which lets a test wait for a popup by polling
    /// it.
    /// </summary>
    static GenericPopupState? OpenPopup => PopupManager.Instance!.Fsm!.CurrentState as GenericPopupState;

    [Fact]
    public void The_game_opens_on_the_map_and_the_first_island_arrives_behind_it()
    {
        using var rig = new GameRig();
        // One step is enough for the map to show but not for an island to exist, so recording
        // starts ahead of the island's arrival.
        rig.Run.Step();
        Assert.True(rig.Map.IsWorldMapVisible);
        Assert.Null(rig.Islands.CurrentIslandObject);
        List<(bool, bool)> events = Record(rig.Map);

        rig.StepUntilIsland(Island.MainIsland);
        // The arrival raises the event once, as visible, although the map was already up.
        Assert.Equal([(true, false)], events);
        Assert.True(rig.Map.IsWorldMapVisible);
        // The island is loaded but not shown: its camera stays off while the map's is on.
        Assert.False(rig.Islands.CurrentIslandCamera!.Enabled);
        Assert.True(rig.Map.worldMapCamera!.Enabled);
        Assert.Equal(true, VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Game)!.GetDictionary("WorldMapController")[WorldMapController.WorldMapShownKey]);
        WorldMapIslandButton main = rig.Map.FindButtonForIsland(Island.MainIsland)!;
        Assert.True(main.ShowsColour);
        Assert.False(main.lockSprite!.SceneObject.ActiveSelf);
        Assert.True(main.selectionSprites[0].Enabled);
        // Snow is locked in a new game and serves as the counterpart to the main island: no
        // colour, lock shown, not selected.
        WorldMapIslandButton snow = rig.Map.FindButtonForIsland(Island.Snow)!;
        Assert.False(snow.ShowsColour);
        Assert.True(snow.lockSprite!.SceneObject.ActiveSelf);
        Assert.False(snow.selectionSprites[0].Enabled);
        Assert.Null(rig.Map.FindButtonForIsland(null));
    }

    /// <summary>
    /// Both view states are tried because each brings its own panel over the map: "city values" in
    /// one, "visiting" in the other.
    /// </summary>
    [Theory]
    [InlineData(HUDViewState.WorldMap)]
    [InlineData(HUDViewState.Visiting)]
    public void Every_island_name_plate_stays_clear_of_the_HUD_panels_shown_over_the_map(HUDViewState state)
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        HUDView hud = SceneObject.FindObjectOfType<HUDView>()!;
        hud.SetViewState(state);
        rig.Run.Step(2);
        // The HUD and the map are drawn by different cameras, so their rectangles can only be
        // compared once both are in screen points.
        Camera ui = hud.SceneObject.GetComponentInParent<Stage.Widgets.UIRoot>()!.Camera;
        // Only direct children of the HUD that are showing and carry an EmptyWidget count as
        // panels; the one named "tutorial" is left out.
        var panels = Enumerable.Range(0, hud.Transform.ChildCount).Select(i => hud.Transform.GetChild(i).SceneObject)
            .Where(o => o.ActiveInHierarchy && o.GetComponent<Stage.Widgets.EmptyWidget>() is not null && o.Name != "tutorial")
            .Select(o => (o.Name, Rect: OnScreen(o.GetComponent<Stage.Widgets.Widget>()!, ui))).ToList();
        // Without a known panel in the list the loops below could pass with nothing to compare.
        Assert.Contains(panels, p => p.Name == (state == HUDViewState.Visiting ? "visiting" : "city values"));
        foreach (WorldMapIslandButton button in rig.Map.islandButtons)
        {
            Rect plate = OnScreen(button.namePlate!, rig.Map.worldMapCamera!);
            foreach ((string name, Rect panel) in panels)
                Assert.False(plate.Overlaps(panel), $"{button.targetIsland}'s name plate {plate} lies under the HUD's {name} {panel}");
        }
    }

    /// <summary>
    /// Projects two opposite corners of the widget and orders them, so it does not matter which one
    /// lands lower or further left: 10,50 and 40,20 give a rectangle from 10,20 to 40,50.
    /// </summary>
    static Rect OnScreen(Stage.Widgets.Widget w, Camera camera)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        w.GetWorldCorners(c);
        Vector3 a = camera.WorldToScreenPoint(c[0]), b = camera.WorldToScreenPoint(c[2]);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    [Fact]
    public void Tapping_the_island_shown_zooms_into_it_over_the_transition_without_a_load_or_the_spinner()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        List<(bool, bool)> events = Record(rig.Map);
        // The count so far; it must be the same after the zoom, because the island is already
        // loaded.
        int shown = rig.Native.SpinnerShown;
        var alphas = new List<float>();

        rig.Map.LoadIsland(Island.MainIsland);
        Assert.True(rig.Map.IsSwitching);
        // The island's camera is on from the start of the zoom, so that the island is there as the
        // map fades.
        Assert.True(rig.Islands.CurrentIslandCamera!.Enabled);
        while (rig.Map.IsSwitching)
        {
            // Sampled before each step, so the first value is the map's alpha before the zoom has
            // moved on.
            alphas.Add(rig.Map.childWidgets[0].Alpha);
            rig.Run.Step();
        }

        Assert.Equal(shown, rig.Native.SpinnerShown);
        Assert.Equal(["Game", "MainIsland"], GameRig.SceneNames);
        Assert.Equal([(false, false)], events);
        Assert.False(rig.Map.IsWorldMapVisible);
        Assert.False(rig.Map.worldMapCamera!.SceneObject.ActiveSelf);
        // One second at 30 frames a second: about thirty steps, the first before any time has passed.
        Assert.InRange(alphas.Count, 29, 32);
        Assert.Equal(1f, alphas[0]);
        // Pairs each sample with the next: the map may hold its alpha for a step but must not grow
        // more opaque again.
        Assert.True(alphas.Zip(alphas.Skip(1)).All(p => p.Second <= p.First));

        // Shown again, the map is whole: nothing of it stays faded from the zoom.
        rig.Map.ShowWorldMap(Island.MainIsland, animated: false);
        Assert.All(rig.Map.childWidgets, w => Assert.Equal(1f, w.Alpha));
        Assert.False(rig.Islands.CurrentIslandCamera!.Enabled);
    }

    [Fact]
    public void Tapping_another_island_shows_the_spinner_loads_it_behind_the_map_and_then_zooms_in_ignoring_taps_meanwhile()
    {
        // Both islands are unlocked, so the second tap below is ignored because of the running
        // load and not because of a lock.
        using var rig = new GameRig(() => GameRig.Unlock(Island.Snow, Island.Forest));
        rig.StepUntilIsland(Island.MainIsland);
        List<(bool, bool)> events = Record(rig.Map);
        int shown = rig.Native.SpinnerShown;

        rig.Map.LoadIsland(Island.Snow);
        Assert.True(rig.Map.IsLoading);
        Assert.Equal(shown + 1, rig.Native.SpinnerShown);
        // Tapped while Snow is loading: the spinner is not shown a second time, and Snow is still
        // the island that arrives.
        rig.Map.LoadIsland(Island.Forest);
        Assert.Equal(shown + 1, rig.Native.SpinnerShown);
        rig.StepUntilIsland(Island.Snow);
        Assert.True(rig.Map.IsWorldMapVisible);
        // The island's arrival does not end the switch; the zoom into it comes after, with the map
        // still visible.
        Assert.True(rig.Map.IsSwitching);
        rig.Run.StepUntil(() => !rig.Map.IsSwitching);

        // The whole switch raises one event, for leaving the map; loading the other island behind
        // it adds none.
        Assert.Equal([(false, false)], events);
        Assert.Equal(["Game", "Snow"], GameRig.SceneNames);
        Assert.True(rig.Islands.CurrentIslandCamera!.Enabled);
        // The island's controller takes the spinner down a frame after it starts.
        Assert.True(rig.Native.SpinnerHidden >= 1);
        Assert.True(rig.Map.FindButtonForIsland(Island.Snow)!.ShowsColour);
    }

    [Fact]
    public void A_switch_of_no_time_ends_in_its_first_step_and_the_map_toggles_back()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        // With no duration the switch has to end inside the call itself: nothing below steps the
        // run between a toggle and its checks.
        rig.Map.transitionTimeSeconds = 0f;
        List<(bool, bool)> events = Record(rig.Map);

        rig.Map.ToggleWorldMap(Island.MainIsland, animated: true);
        Assert.False(rig.Map.IsSwitching);
        Assert.False(rig.Map.IsWorldMapVisible);
        rig.Map.ToggleWorldMap(Island.MainIsland, animated: true);
        Assert.False(rig.Map.IsOpeningWorldMap);
        Assert.True(rig.Map.IsWorldMapVisible);
        Assert.Equal([(false, false), (true, false)], events);
    }

    [Fact]
    public void A_locked_island_tapped_for_real_pops_and_explains_how_to_unlock_it()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        WorldMapIslandButton desert = rig.Map.FindButtonForIsland(Island.Desert)!;
        // The button's position goes through the map's camera, so the tap takes the way of real
        // input instead of calling the map directly.
        Vector3 screen = rig.Map.worldMapCamera!.WorldToScreenPoint(desert.islandButton!.Transform.Position);

        var tap = new ScriptedInputSource();
        // Press and release are given to separate steps, so that the game sees the button down in
        // one frame and up in a later one.
        tap.MoveMouse(screen.X, screen.Y).PressMouse();
        Presentation.InputOverride = tap;
        rig.Run.Step();
        tap.ReleaseMouse();
        rig.Run.Step();
        // The override is static and would otherwise go on feeding this script to whatever runs
        // next.
        Presentation.InputOverride = null;
        Assert.True(desert.IsPopping);
        // The button's pop is seen straight after the release, while the popup is waited for.
        rig.Run.StepUntil(() => OpenPopup != null, 60);

        // The game's islands keep their buildings in the catalogue: the Desert island's pier stands on the main island.
        Assert.Equal("Island locked", OpenPopup!.Title);
        Assert.Equal("To reach Desert Island, build Pier to Desert Island on Main Island.\nOnce it stands, it opens the island.", OpenPopup.Body);
        Assert.False(rig.Islands.IsLoading);
    }

    /// <summary>
    /// The rows cover the joining of names: one alone, two with "or", three with a comma and "or".
    /// Four buildings are more than the text provides for, which leaves the body empty and logs an
    /// error.
    /// </summary>
    [Theory]
    [InlineData(1, "To reach Desert Island, build Port 0 on Main Island.\nOnce it stands, it opens the island.")]
    [InlineData(2, "To reach Desert Island, build Port 0 on Main Island or Port 1 on Snow Island.\nOnce it stands, it opens the island.")]
    [InlineData(3, "To reach Desert Island, build Port 0 on Main Island, Port 1 on Snow Island or Port 2 on Forest Island.\nOnce it stands, it opens the island.")]
    [InlineData(4, "")]
    public void The_unlock_text_names_each_building_that_opens_the_island_and_where_it_stands(int buildings, string text)
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        VARNEEngine.SceneObjectManager registry = SceneObject.FindObjectOfType<VARNEEngine.SceneObjectManager>()!;
        // The fourth building repeats Forest, so four buildings stand on three different islands,
        // the counts that the logged error names.
        Island[] on = [Island.MainIsland, Island.Snow, Island.Forest, Island.Forest];
        // Only the buildings made here: the island's own catalogue buildings would add their pier.
        registry.additionalTemplates.RemoveAll(t => t.GetComponent<DUNUnlockBuilding>() != null);
        var holder = new SceneObject("ports");
        // Under an inactive holder the ports are not active in the scene and serve only as
        // templates.
        holder.SetActive(false);
        for (int i = 0; i < buildings; i++)
        {
            var port = new SceneObject("Port " + i, holder.Transform);
            DUNUnlockBuilding unlock = port.AddComponent<DUNUnlockBuilding>();
            unlock.unlocksIsland = Island.Desert;
            unlock.island = on[i];
            registry.additionalTemplates.Add(port);
        }
        rig.Map.ShowUnlockInfo(Island.Desert);
        rig.Run.Step();
        Assert.Equal(text, OpenPopup!.Body);
        // Compares both ways: the error must be logged for four buildings and must be absent for
        // one to three.
        Assert.Equal(buildings == 4, rig.Run.Log.Of(LogType.Error).Contains("Unable to find enough unlock buildings to unlock Desert (have 3 islands, 4 buildings)."));
    }

    [Fact]
    public void A_visit_waits_on_the_map_for_the_main_island_and_ending_it_early_leaves_the_player_home()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        List<(bool, bool)> events = Record(rig.Map);
        var entry = new VARNE.Cloud.LeaderboardEntry { Vegid = "other-install", Username = "Ada", PrimaryScore = 12 };

        // Entering the visit asks for the other player's islands by the entry's Vegid, as the list
        // of requested downloads shows.
        rig.Map.SetWorldMapInVisitingMode(entry);
        Assert.True(rig.Map.InVisitingMode);
        Assert.Equal(["other-install"], DUNVisitingIslandsManager.Instance!.RequestedDownloads);
        WorldMapIslandButton main = rig.Map.FindButtonForIsland(Island.MainIsland)!;
        Assert.True(main.IsVisiting);
        // During a visit even the main island loses its colour while its data is missing, yet it
        // shows no lock.
        Assert.False(main.ShowsColour);
        Assert.False(main.lockSprite!.SceneObject.ActiveSelf);

        // Nothing has arrived: the map cannot be left, and a tap says the island is still loading.
        rig.Map.ToggleWorldMap(Island.MainIsland, animated: true);
        rig.Run.Step();
        Assert.Equal("Main Island", OpenPopup!.Title);
        Assert.Equal("Loading…", OpenPopup.Body);
        Assert.True(rig.Map.IsWorldMapVisible);
        PopupManager.Instance!.CloseAll();
        rig.Run.Step(3);

        int hidden = rig.Native.SpinnerHidden;
        // The visit has to end before the map is hidden: in visiting mode, with nothing arrived,
        // the map refuses to be left, as the toggle above showed.
        rig.Map.SetWorldMapInNormalMode();
        rig.Map.HideWorldMap(DUNIslandsManager.CurrentIsland, animated: false);
        rig.Run.Step(3);
        Assert.False(rig.Map.InVisitingMode);
        Assert.False(main.IsVisiting);
        Assert.True(main.ShowsColour);
        // Ending the visit takes the spinner down exactly once.
        Assert.Equal(hidden + 1, rig.Native.SpinnerHidden);
        Assert.Equal(Island.MainIsland, DUNIslandsManager.CurrentIsland);
        Assert.False(rig.Islands.IsLoading);
        Assert.Equal(["Game", "MainIsland"], GameRig.SceneNames);
        // The only event comes from hiding the map at the end; the refused toggle raised none.
        Assert.Equal([(false, false)], events);
    }

    /// <summary>
    /// Runs the scripted tour scene on its own storage folder and headless run instead of a
    /// GameRig. The run is declared last and so is disposed before the folder it saves to.
    /// </summary>
    [Fact]
    public void The_tour_taps_its_way_to_Snow_and_back_to_the_main_island()
    {
        using var storage = new DunmereTests.Persistence.StorageFolder();
        using var run = new DunmereTests.Core.HeadlessRun();
        ShowcaseScenes.RegisterAll();
        Stage.Scenes.Load(WorldMapTourScene.SceneName);
        // The pattern is also false while no runner exists yet, so the wait covers the loading of
        // the scene.
        run.StepUntil(() => Stage.Testing.TestSceneRunner.Current is { Finished: true }, 2000);
        // Being finished does not say that the tour succeeded, so its failure is checked
        // separately.
        Assert.Null(Stage.Testing.TestSceneRunner.Current!.Failure);
        Assert.Equal(Island.MainIsland, DUNIslandsManager.CurrentIsland);
        Assert.DoesNotContain(run.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_narrow_window_shows_the_whole_map_with_more_sea_rather_than_cutting_islands_off()
    {
        // The screen size is shared by the whole process, so it is read before any change and put
        // back in the finally block.
        int width = Screen.Width, height = Screen.Height;
        using var rig = new GameRig();
        try
        {
            rig.StepUntilIsland(Island.MainIsland);
            Camera camera = rig.Map.worldMapCamera!;
            Screen.SetSize(1280, 720);
            // At 1280 by 720 a half height of 360 shows 1280 units across.
            Assert.Equal(360f, camera.OrthographicSize);
            Screen.SetSize(720, 720);
            rig.Run.Step();
            // A square window shows as much across as it does upwards, so a half height of 620
            // gives 1240 units of width; keeping 360 would show only 720 and cut islands off.
            Assert.Equal(620f, camera.OrthographicSize, 3);
            // Zoomed into an island and out again, the map keeps the size the window needs.
            rig.Map.HideWorldMap(Island.MainIsland, animated: false);
            rig.Map.ShowWorldMap(Island.MainIsland, animated: false);
            Assert.Equal(620f, camera.OrthographicSize, 3);
        }
        finally
        {
            Screen.SetSize(width, height);
        }
    }
}
