using System.Numerics;
using Stage;
using Stage.Testing;
using VARNEEngine;

namespace DUN;

/// <summary>
/// A small beach island on which buildings live their lives on the game clock, to be looked at in the
/// window: a house under construction behind its site, finished houses with their level badges, one
/// upgrading under its sign, and two in the bulldozer queue under demolition signs, with the queue's
/// bulldozer mark. The island is kept in the game storage and saved on quit, so a second start finds
/// the buildings where they were, their deadlines still counting.
/// </summary>
public sealed class BuildingLifeScene : TestScene
{
    public const string SceneName = "BuildingLife";
    public const string GridKey = "BuildingLifeGrid";
    public const string HouseTemplate = "BuildingLifeHouse";

    public override string Name => SceneName;

    protected override void BuildScene(Scene scene)
    {
        FixtureTemplates.Register();
        BuildingArt.Register();
        if (!Templates.Exists(HouseTemplate))
            Templates.Register(HouseTemplate, MakeHouse);

        AssembledIsland island = IslandFactory.Build(IslandOptions.ForTable("BuildingLifeIsland", IslandOptions.Uniform(10, 10, (int)DUNEnums.ElementType.Beach), 10, 10, GridKey) with
        {
            Bounds = new Bounds(new Vector3(0f, -250f, 0f), new Vector3(1200f, 700f, 100f)),
            CameraPosition = new Vector3(0f, -250f, -10f),
            CameraSize = 300f,
            Overlay = false,
            Input = false,
            Destroyer = true,
            Managers = GameManagerSet.Clocks | GameManagerSet.Cranes | GameManagerSet.Audio,
        });
        DUNAudioManager audio = GameManagers.Ensure<DUNAudioManager>("Audio");
        audio.SetMusic(audio.GetClipDetails(DUNEnums.AudioClipType.Music)?.Clip);
        // The house template dresses its copies from prototypes under this island's holder.
        _holder = island.Holder.SceneObject;
        island.AddTemplate(HouseTemplate);
        island.AddTemplate(FixtureTemplates.Road);
        Destroyer destroyer = island.Destroyer!;
        destroyer.queueNotificationTemplate = BuildingArt.Prototype(BuildingArt.BulldozerMark, island.Holder);
        SceneObject root = island.Root;

        var mark = new SceneObject("BulldozerMark", root.Transform);
        mark.Transform.LocalPosition = new Vector3(-470f, -20f, -5f);
        var markRenderer = mark.AddComponent<SpriteRenderer>();
        markRenderer.Sprite = BuildingArt.SpriteOf(BuildingArt.BulldozerMark);
        markRenderer.SortingLayerName = SortingLayers.World;
        markRenderer.SortingOrder = 1000;
        markRenderer.Enabled = false;

        var driver = root.AddComponent<BuildingLifeScript>();
        driver.grid = island.Grid;
        driver.builder = island.Builder;
        driver.destroyer = destroyer;
        driver.bulldozerMark = markRenderer;
        island.Activate();

        // The grid reads its saved tiles when it starts, which may come after the first step; an island
        // with nothing saved says nothing, so a frame later is enough either way.
        AddWaitStep("let the grid read its save", 0);
        AddStep("place five houses on a fresh island, or show the badges of a loaded one", driver.Begin);
        AddAssert("a fresh island has its five houses", () => !driver.Fresh || island.Grid.tiles.Count == 5);
        AddWaitSeconds("let the short constructions finish", 5);
        AddStep("upgrade one house and send two to the bulldozer", () =>
        {
            if (driver.Fresh)
                driver.AfterConstruction();
        });
        AddAssert("one house upgrades and the bulldozer has work", () =>
            !driver.Fresh || (driver.At(8, 8)?.IsUpgrading == true && (destroyer.isDestroying || destroyer.DestroyQueue.Count > 0)));
    }

    sealed class RunState
    {
        public SceneObject? _holder;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref SceneObject? _holder => ref InScope._holder;

    static SceneObject MakeHouse()
    {
        var o = new SceneObject(HouseTemplate);
        o.SetActive(false);
        var tile = o.AddComponent<GridTile>();
        tile.gridSizeU = 2;
        tile.gridSizeV = 2;
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = FixtureTemplates.SpriteOf(FixtureTemplates.House);
        renderer.SortingLayerName = SortingLayers.World;
        tile.spriteRenderer = renderer;
        o.AddComponent<Serializing>();
        var house = o.AddComponent<HappinessBuilding>();
        house.constructionTime = 4;
        house.demolishTime = 300;
        house.destructible = true;
        house.baseHappinessValue = 10;
        if (_holder != null)
            BuildingArt.Dress(house, _holder.Transform);
        o.AddComponent<Clickable>();
        o.SetActive(true);
        return o;
    }
}
