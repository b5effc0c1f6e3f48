using Stage;
using Stage.Testing;
using VARNE.Storage;

namespace DUN;

/// <summary>
/// An island's showcase ("MainIsland.Fixture" and so on): the island as the game builds it, filled from
/// the fixture save into the session lifecycle, so looking at it never touches the player's saved game,
/// with the showcase's overlay of bought land. Scenes built on it change its options, dress it and add
/// their own steps.
/// </summary>
public class FixtureIslandScene : TestScene
{
    public const string FixtureSuffix = ".Fixture";

    public FixtureIslandScene(Island island)
    {
        Island = island;
    }

    /// <summary>The island this scene shows.</summary>
    protected Island Island { get; }

    public override string Name => Island.GetSceneName() + FixtureSuffix;

    protected sealed override void BuildScene(Scene scene)
    {
        AssembledIsland island = IslandFactory.Build(Options());
        Dress(island);
        island.Activate();
        AddUntilStep("the island reads the fixture save", () => island.Grid.HasGridDeserialized);
        AddSteps(island);
    }

    /// <summary>The island's options: the game's island, its grid filled from the fixture save in the session.</summary>
    protected virtual IslandOptions Options()
    {
        FixtureTemplates.Register();
        TreeVariety.Climate = Island;
        TreeVariety.PaintAhead(Island);
        IslandOptions options = IslandOptions.ForIsland(Island) with
        {
            GridLifecycle = StorageLifecycle.Session,
            Templates = FixtureTemplates.Names,
        };
        Storage.Get(StorageLifecycle.Session)!.Root[options.GridKey] = FixtureSave.GridOf(Island);
        return options;
    }

    /// <summary>What the scene adds before the island wakes: here the overlay of bought land.</summary>
    protected virtual void Dress(AssembledIsland island)
    {
        island.Grid.SceneObject.AddComponent<ShowcaseOverlay>().grid = island.Grid;
    }

    /// <summary>The scene's steps once the island has read its save: here, that every building of the fixture stands.</summary>
    protected virtual void AddSteps(AssembledIsland island)
    {
        int expected = FixtureSave.GridOf(Island).Count;
        AddAssert("every building of the fixture stands", () => island.Grid.tiles.Count == expected);
    }
}
