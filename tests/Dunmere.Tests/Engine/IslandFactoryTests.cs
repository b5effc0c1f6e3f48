/*
 * Checks that IslandFactory.Build turns IslandOptions into a linked island, that game managers are
 * shared between islands and scenes, and that missing, late or broken templates are handled. Build
 * returns a sleeping island; activating it and stepping the host wakes the components and reads
 * the grid's storage. Stored tiles must therefore be written before the island starts, which is
 * why the template tests create their rig with start: false. HouseFrame renders the same small
 * island in three variants so that a test can compare their pixels.
 */
using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VARNE.Scheduling;
using VARNEEngine;

namespace DunmereTests.Engine;

public class IslandFactoryTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_factory_links_every_part_it_was_asked_for_and_makes_the_game_managers_once(bool saveBlocks)
    {
        // Declared before the run, so it is disposed after it: the host shuts down while its
        // storage folder still exists.
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        IslandOptions options = IslandOptions.ForTable("FactoryIsland", IslandOptions.Uniform(16, 16, 2), 16, 16, "FactoryGrid") with
        {
            Builder = IslandOptions.Add<DUNBuilder>,
            Destroyer = true,
            IslandStateKey = "FactoryState",
            InitialBlocks = [1],
            SaveBlocks = saveBlocks,
            CraneStorageKey = "FactoryCranes",
            Managers = GameManagerSet.Clocks | GameManagerSet.Timers,
        };

        AssembledIsland island = IslandFactory.Build(options);
        // A second island asks for the same managers under another name and grid key; the single
        // Timing and TimerManager found below show that it reused the first ones.
        IslandFactory.Build(options with { Name = "SecondIsland", GridKey = "SecondGrid", Managers = GameManagerSet.Clocks | GameManagerSet.Timers });
        // Build leaves the root asleep, so the links between the parts can be set before any of
        // them wakes.
        Assert.False(island.Root.ActiveSelf);
        island.Activate();
        run.Step(2);

        Assert.Same(island.Grid, island.Island.grid);
        Assert.Same(island.Builder, island.Island.builder);
        Assert.Same(island.Island, island.Builder.island);
        Assert.Same(island.Destroyer, island.Island.destroyer);
        Assert.Same(island.State, island.Island.islandState);
        Assert.Same(island.Expansions, ((DUNBuilder)island.Builder).expansions);
        Assert.Same(island.Camera, island.Island.islandCamera);
        // SaveBlocks decides which object carries the expansions: the grid's object when blocks
        // are saved, the island's root otherwise.
        Assert.Equal(saveBlocks ? island.Grid.SceneObject : island.Root, island.Expansions!.SceneObject);
        Assert.True(island.Expansions.IsUnlockedBlock(0, 0));
        Assert.NotNull(island.Cranes);
        // The options above never mention overlay, ground or input, so these checks also fix that
        // they are made unless switched off.
        Assert.NotNull(island.Overlay);
        Assert.NotNull(island.Ground);
        Assert.NotNull(island.Input);
        Assert.Single(SceneObject.FindObjectsOfType<Timing>());
        Assert.Single(SceneObject.FindObjectsOfType<TimerManager>());
        Assert.Empty(run.Log.Of(LogType.Error).Concat(run.Log.Of(LogType.Exception)));
    }

    [Fact]
    public void The_managers_one_island_scene_made_are_the_ones_the_next_finds()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        ShowcaseScenes.RegisterAll();
        Stage.Scenes.Load(CityLifeScene.SceneName);
        run.Step(2);
        // Held across the scene change below: the same instances must come back, so managers have
        // to outlive the scene that made them.
        Timing clock = Timing.Instance!;
        DUNGameState state = DUNGameState.Instance!;

        Stage.Scenes.Load("Snow" + FixtureIslandScene.FixtureSuffix);
        run.Step(2);

        Assert.Same(clock, Timing.Instance);
        Assert.Same(state, DUNGameState.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<Timing>());
        // The scene is loaded with the fixture suffix, but the island's object carries the plain
        // name.
        Assert.Equal("Snow", IsometricIsland.Current!.SceneObject.Name);
        Timing.Instance!.SetBuildingScale(1);
    }

    [Fact]
    public void A_template_the_options_name_that_is_not_registered_is_logged_and_left_out()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();

        AssembledIsland island = IslandFactory.Build(IslandOptions.ForTable("Bare", IslandOptions.Uniform(4, 4, 2), 4, 4, "BareGrid") with
        {
            Templates = ["NoSuchTemplate"],
            Overlay = false,
            Ground = false,
            Input = false,
        });

        Assert.Empty(island.Registry.additionalTemplates);
        // The island is never activated here, so the error must already come from Build.
        Assert.Contains(run.Log.Of(LogType.Error), m => m.Contains("NoSuchTemplate", StringComparison.Ordinal));
        // No blocks were asked for, so there are no expansions, and Overlay was switched off
        // above.
        Assert.Null(island.Expansions);
        Assert.Null(island.Overlay);
    }

    const string LateHouse = "LateTestHouse";
    /// <summary>
    /// The footprint repeats the 2 by 2 of the tile made in HouseFrame; change both together or the
    /// picture no longer fits the cells.
    /// </summary>
    static readonly CatalogueEntry LateHouseLook = new() { Name = LateHouse, Kind = "res", SizeU = 2, SizeV = 2, Colour = "residential", Shape = "gabled", Storeys = 3 };

    // The frame of a small island with the house at (3, 3): loaded with the island, placed some frames
    // after it woke, or not there at all. The template has a painter, so its picture is drawn ahead.
    static Color32[] HouseFrame(string when)
    {
        // The second delegate is the painter; it draws the same sprite that the first one puts on
        // the tile.
        Templates.Register(LateHouse,
            () => IslandRig.MakeTileObject(LateHouse, 2, 2, false, null, o => o.GetComponent<SpriteRenderer>()!.Sprite = BuildingCatalogueArt.SpriteOf(LateHouseLook)),
            () => BuildingCatalogueArt.SpriteOf(LateHouseLook));
        // Not started yet, because the first frame reads the grid's storage and the "loaded"
        // variant still has to write to it.
        using var rig = new IslandRig(IslandRig.Uniform(8, 8, (int)DUNEnums.ElementType.Beach), 8, 8, start: false,
            options: o => o with { Ground = true, Templates = [LateHouse], CameraPosition = null, CameraSize = 300f });
        // The template was registered directly and not through the rig, so the rig must be told to
        // unregister it on disposal; each variant registers it anew.
        rig.TrackTemplate(LateHouse);
        if (when == "loaded")
            IslandRig.Root[IslandRig.GridKey] = new Dictionary<string, object?> { ["3,3"] = LateHouse };
        rig.Start();
        rig.Run.Step(3);
        // Nothing asked for the house yet unless its island holds one.
        Assert.Equal(when == "loaded" ? 0 : 1, rig.Manager.WaitingTemplates);
        if (when == "placed")
            rig.Build(LateHouse, 3, 3);
        // All variants run the same 1 + 3 + 3 frames before the capture, so a difference in the
        // picture cannot come from a different frame count.
        rig.Run.Step(3);
        Assert.Equal(when != "none", rig.Grid.tiles.ContainsKey(new GridIndex(3, 3)));
        Assert.Empty(rig.Log.Of(LogType.Error).Concat(rig.Log.Of(LogType.Exception)));
        // The pixels are copied out because the rig, and the renderer with it, is disposed on
        // return.
        return rig.Run.Backend.Renderer.Capture()!.Pixels.ToArray();
    }

    [Fact]
    public void A_template_first_asked_for_after_the_island_woke_is_made_and_drawn_as_one_loaded_with_the_island()
    {
        Color32[] loaded = HouseFrame("loaded");
        Color32[] placed = HouseFrame("placed");
        Color32[] none = HouseFrame("none");

        // The comparison is exact, pixel by pixel, with no tolerance for rounding.
        Assert.True(loaded.AsSpan().SequenceEqual(placed), "the house placed later draws otherwise than the house loaded with the island");
        // The house and its shadow are in the frame, so the two frames agree on more than empty ground.
        int differing = loaded.Zip(none).Count(p => !p.First.Equals(p.Second));
        Assert.True(differing > 500, "only " + differing + " pixels of " + loaded.Length);
    }

    [Fact]
    public void A_template_that_fails_when_first_made_is_logged_and_the_island_goes_on_without_it()
    {
        // Registering does not run the delegate; it throws only when the template is first made,
        // here while the stored grid loads.
        Templates.Register("BrokenLater", () => throw new InvalidOperationException("the broken template's picture is missing"));
        FixtureTemplates.Register();
        using var rig = new IslandRig(IslandRig.Uniform(8, 8, (int)DUNEnums.ElementType.Beach), 8, 8, start: false,
            options: o => o with { Templates = ["BrokenLater", FixtureTemplates.House] });
        rig.TrackTemplate("BrokenLater");
        // Both tiles are in storage, so the broken one is asked for during loading and must not
        // keep the house from being placed.
        IslandRig.Root[IslandRig.GridKey] = new Dictionary<string, object?> { ["1,1"] = "BrokenLater", ["4,4"] = FixtureTemplates.House };
        rig.Start();
        rig.Run.Step(2);

        Assert.Equal(FixtureTemplates.House, Assert.Single(rig.Grid.tiles.Values).SceneObject.Name);
        Assert.Contains("The template BrokenLater could not be made; the island goes on without it.", rig.Log.Of(LogType.Error));
        Assert.Contains("Template 'BrokenLater' failed to build.", rig.Log.Of(LogType.Error));
        // Counted before the template is asked for again: the second request must return null
        // without logging more, so the failure is remembered and not retried.
        int errors = rig.Log.Of(LogType.Error).Count();
        Assert.Null(rig.Manager.GetTemplateWithName("BrokenLater"));
        Assert.Equal([FixtureTemplates.House], rig.Manager.AllTemplates().Select(t => t.Name));
        Assert.Equal(errors, rig.Log.Of(LogType.Error).Count());
        // The island still builds and plays.
        rig.Build(FixtureTemplates.House, 1, 4);
        rig.Run.Step(2);
        // Build forces its way in and would clear an overlapping tile, so a count of 2 also shows
        // that the loaded house was left standing.
        Assert.Equal(2, rig.Grid.tiles.Count);
    }
}
