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
        IslandFactory.Build(options with { Name = "SecondIsland", GridKey = "SecondGrid", Managers = GameManagerSet.Clocks | GameManagerSet.Timers });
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
        Assert.Equal(saveBlocks ? island.Grid.SceneObject : island.Root, island.Expansions!.SceneObject);
        Assert.True(island.Expansions.IsUnlockedBlock(0, 0));
        Assert.NotNull(island.Cranes);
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
        Timing clock = Timing.Instance!;
        DUNGameState state = DUNGameState.Instance!;

        Stage.Scenes.Load("Snow" + FixtureIslandScene.FixtureSuffix);
        run.Step(2);

        Assert.Same(clock, Timing.Instance);
        Assert.Same(state, DUNGameState.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<Timing>());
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
        Assert.Contains(run.Log.Of(LogType.Error), m => m.Contains("NoSuchTemplate", StringComparison.Ordinal));
        Assert.Null(island.Expansions);
        Assert.Null(island.Overlay);
    }
}
