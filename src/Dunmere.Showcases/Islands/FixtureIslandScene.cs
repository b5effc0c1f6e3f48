using VARNE.Storage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// An island's showcase ("MainIsland.Fixture" and so on): the island scene filled from the fixture save
/// into the session lifecycle, so looking at it never touches the player's saved game, with the
/// showcase's overlay of bought land.
/// </summary>
public class FixtureIslandScene : IslandScene
{
    public const string FixtureSuffix = ".Fixture";

    public FixtureIslandScene(Island island)
        : base(island)
    {
    }

    public override string Name => Island.GetSceneName() + FixtureSuffix;

    protected override IslandOptions Options()
    {
        FixtureTemplates.Register();
        IslandOptions options = base.Options() with
        {
            GridLifecycle = StorageLifecycle.Session,
            Templates = FixtureTemplates.Names,
        };
        Storage.Get(StorageLifecycle.Session)!.Root[options.GridKey] = FixtureSave.GridOf(Island);
        return options;
    }

    protected override void Dress(AssembledIsland island)
    {
        island.Grid.SceneObject.AddComponent<ShowcaseOverlay>().grid = island.Grid;
    }
}
