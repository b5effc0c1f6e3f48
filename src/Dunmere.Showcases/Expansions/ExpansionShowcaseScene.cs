using System.Numerics;
using Stage;
using Stage.Testing;
using VARNE.Storage;

namespace DUN;

/// <summary>
/// The main island in its land blocks: three blocks bought from the start, buy signs on every block
/// that touches them, and catalogue buildings placed through the game's placement rules, which let
/// them stand only on bought land of their ground. A moment after it opens, one more block is bought:
/// its elements open and take the bought colour, its sign goes and the signs move on to its neighbours,
/// and a building goes up on the new land. Everything it writes stays in the session lifecycle.
/// </summary>
public sealed class ExpansionShowcaseScene : TestScene
{
    public const string SceneName = "ExpansionShowcase";

    /// <summary>Blocks (4, 5), (5, 5) and (4, 6), numbered row by row from 1.</summary>
    public static readonly int[] InitialBlocks = [60, 61, 71];

    public override string Name => SceneName;

    protected override void BuildScene(Scene scene)
    {
        BuySignTemplate.Register();
        // A fresh island each time it opens.
        Dictionary<string, object?> session = Storage.Get(StorageLifecycle.Session)!.Root;
        foreach (string key in session.Keys.Where(k => k.StartsWith(SceneName, StringComparison.Ordinal)).ToList())
            session.Remove(key);

        AssembledIsland island = IslandFactory.Build(IslandOptions.ForIsland(Island.MainIsland) with
        {
            Name = SceneName,
            GridKey = SceneName + "Grid",
            GridLifecycle = StorageLifecycle.Session,
            // The bought blocks and their neighbours, around the cell (37, 50).
            CameraPosition = new Vector3(-13f * 50f, -87f * 25f, -10f),
            CameraSize = 430f,
            Builder = IslandOptions.Add<DUNBuilder>,
            Templates = [BuySignTemplate.Name],
            InitialBlocks = InitialBlocks,
            BuySignTemplate = BuySignTemplate.Name,
            CraneStorageKey = SceneName + "Cranes",
            CraneLifecycle = StorageLifecycle.Session,
            Managers = GameManagerSet.Clocks | GameManagerSet.Audio,
        });
        BuildingCatalogue.Register(BuildingCatalogue.Entries, island.Holder);

        var showcase = island.Root.AddComponent<ExpansionShowcase>();
        showcase.builder = (DUNBuilder)island.Builder;
        showcase.expansions = island.Expansions;
        showcase.holder = island.Holder;
        showcase.islandCamera = island.Camera;
        showcase.view = island.Camera.Transform.LocalPosition;
        island.Activate();

        // Steps start in the island's first frame; each takes a frame, a wait as many more as it says.
        AddWaitStep("let the island centre its view", ExpansionShowcase.PlaceFrame - 2);
        AddStep("place catalogue buildings on the land and beyond it", showcase.PlaceBuildings);
        AddWaitStep("let the sites stand", ExpansionShowcase.FinishFrame - ExpansionShowcase.PlaceFrame - 2);
        AddStep("finish their construction", showcase.FinishConstruction);
        AddWaitStep("look at the town", ExpansionShowcase.BuyFrame - ExpansionShowcase.FinishFrame - 2);
        AddStep("buy the block west of the start and build on it", showcase.BuyWestBlock);
        AddAssert("the buildings aimed beyond the bought land were refused", () => showcase.Refused.Contains("restaurant") && showcase.Refused.Contains("fire_department"));
        AddAssert("every building stands on bought land", () => island.Grid.Tiles
            .Where(t => t.GetComponent<DUNBuilding>() != null)
            .All(t => island.Expansions!.GetBlockForIndex(t.Index)!.Unlocked));
        AddAssert("the bought block lost its sign and its neighbours have theirs", () =>
            island.Expansions!.IsUnlockedBlock(3, 5) && island.Expansions.GetBlock(3, 5)!.BuySign == null
            && island.Expansions.UnlockableBlocks.All(b => b.BuySign != null));
    }
}
