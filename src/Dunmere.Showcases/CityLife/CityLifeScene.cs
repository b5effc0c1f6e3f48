/*
 * Builds a beach island, registers a template for each kind of building, and checks that the small
 * economy runs to its expected end. The Make methods each start with Tile, set their building's
 * numbers and end with Finish. CityLifeScript does the placing and the tapping, while the steps
 * added here wait for the results. The expected counts come from the template numbers, so the two
 * must change together.
 */
using System.Numerics;
using Stage;
using Stage.Testing;
using VARNEEngine;

namespace DUN;

/// <summary>
/// A small beach island where the city lives, to be looked at in the window: a community hall makes the
/// island happy, residents move into three houses, two shops hire them and show the coin of profit to
/// collect. The game clock runs fast so that the island fills up within a few seconds; the island is
/// not saved.
/// </summary>
public sealed class CityLifeScene : TestScene
{
    public const string SceneName = "CityLife";
    public const string GridKey = "CityLifeGrid";
    public const string HouseTemplate = "CityLifeHouse";
    public const string ShopTemplate = "CityLifeShop";
    public const string HallTemplate = "CityLifeHall";
    public const string PortTemplate = "CityLifePort";
    public const string PierTemplate = "CityLifePier";

    /// <summary>How much faster than real time the showcase's game clock runs.</summary>
    public const double ClockScale = 40;

    sealed class RunState
    {
        /// <summary>
        /// Lets the parameterless Make methods reach the holder of the island being built, since
        /// they are registered as factories before that island exists.
        /// </summary>
        public SceneObject? _holder;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref SceneObject? _holder => ref InScope._holder;

    public override string Name => SceneName;

    protected override void BuildScene(Scene scene)
    {
        FixtureTemplates.Register();
        BuildingArt.Register();
        foreach ((string name, Func<SceneObject> make) in new (string, Func<SceneObject>)[] { (HouseTemplate, MakeHouse), (ShopTemplate, MakeShop), (HallTemplate, MakeHall), (PortTemplate, MakePort), (PierTemplate, MakePier) })
        {
            // A name that is already registered is skipped, so opening the scene again does not
            // register it twice. The factories read the holder when they run, not when they are
            // registered.
            if (!Templates.Exists(name))
                Templates.Register(name, make);
        }

        AssembledIsland island = IslandFactory.Build(IslandOptions.ForTable("CityLifeIsland", IslandOptions.Uniform(10, 10, (int)DUNEnums.ElementType.Beach), 10, 10, GridKey) with
        {
            GridLifecycle = VARNE.Storage.StorageLifecycle.Session,
            Bounds = new Bounds(new Vector3(0f, -250f, 0f), new Vector3(1200f, 700f, 100f)),
            CameraPosition = new Vector3(0f, -250f, -10f),
            CameraSize = 300f,
            Overlay = false,
            Input = false,
            IslandStateKey = "CityLifeState",
            Managers = GameManagerSet.Clocks | GameManagerSet.Timers | GameManagerSet.Cranes | GameManagerSet.Audio | GameManagerSet.Plings | GameManagerSet.GameState,
        });
        // The templates dress their copies from prototypes under this island's holder.
        _holder = island.Holder.SceneObject;
        foreach (string name in new[] { HouseTemplate, ShopTemplate, HallTemplate, PortTemplate, PierTemplate })
            island.AddTemplate(name);

        // The driver gets its references before the island is activated. Begin returns without
        // placing anything if the grid or the builder is missing, and the later checks would then
        // fail.
        var driver = island.Root.AddComponent<CityLifeScript>();
        driver.grid = island.Grid;
        driver.builder = island.Builder;
        driver.islandState = island.State;
        island.Activate();

        DUNIslandState state = island.State!;
        // A wait of 0 still takes its own frame, so the island has one frame before Begin runs.
        AddWaitStep("let the island wake", 0);
        AddStep("run the clock fast and place the hall, houses, shops, port and pier", driver.Begin);
        // One hall, three houses, two shops, the port and the pier: 1 + 3 + 2 + 1 + 1 = 8.
        AddAssert("eight buildings stand", () => island.Grid.tiles.Count == 8);
        // Three houses with 8 places offer 24, but the hall gives only 18 happiness, so happiness
        // is the limit and the population settles at 18.
        AddUntilStep("residents move in as far as the island's happiness allows", () => state.Population == 18 && state.Happiness == 18, 3000);
        // Two shops with 5 jobs and the port with 2 make 12, which the 18 residents can fill.
        AddUntilStep("the shops and the port hire every worker they need", () => state.Employees == 12, 3000);
        // The port is read through the driver on each check because Begin assigns it only when its
        // step runs. The boat leaves after the script has tapped the port's profit icon.
        AddUntilStep("the port's boat goes out", () => driver.Port?.Vehicle != null, 3000);
        AddUntilStep("the pier opens the snow island", () => DUNGameState.Instance?.IsIslandUnlocked(Island.Snow) == true, 3000);
    }

    static SceneObject Tile(string name, string sprite, int size)
    {
        var o = new SceneObject(name);
        // The object stays inactive while components and values are added, and Finish switches it
        // on as the last step. Every Make method must therefore end with Finish, or its building
        // stays inactive.
        o.SetActive(false);
        var tile = o.AddComponent<GridTile>();
        tile.gridSizeU = size;
        tile.gridSizeV = size;
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = FixtureTemplates.SpriteOf(sprite);
        renderer.SortingLayerName = SortingLayers.World;
        tile.spriteRenderer = renderer;
        o.AddComponent<Serializing>().StorageLifecycle = VARNE.Storage.StorageLifecycle.Session;
        return o;
    }

    static SceneObject Finish(SceneObject o, Building building)
    {
        building.constructionTime = 2;
        // Without a holder there is nowhere to take prototypes from, so the building simply keeps
        // the plain sprite from Tile.
        if (_holder != null)
            BuildingArt.Dress(building, _holder.Transform);
        o.AddComponent<Clickable>();
        o.AddComponent<CityLifeLabel>();
        o.SetActive(true);
        return o;
    }

    static SceneObject MakeHouse()
    {
        SceneObject o = Tile(HouseTemplate, FixtureTemplates.House, 2);
        var house = o.AddComponent<DUNResidentialBuilding>();
        house.maxPeopleBaseValue = 8;
        return Finish(o, house);
    }

    static SceneObject MakeShop()
    {
        SceneObject o = Tile(ShopTemplate, FixtureTemplates.Shop, 2);
        var shop = o.AddComponent<DUNCommercialBuilding>();
        shop.maxEmployeesBaseValue = 5;
        // Counted on the fast clock: at a ClockScale of 40, 120 passes in 120 / 40 = 3 of real
        // time.
        shop.profitTime = 120;
        shop.baseProfitCurrencies = new Currencies(DUNGameState.CashCurrency, 300m);
        return Finish(o, shop);
    }

    static SceneObject MakePort()
    {
        SceneObject o = Tile(PortTemplate, FixtureTemplates.Shop, 2);
        var port = o.AddComponent<DUNPort>();
        port.maxEmployeesBaseValue = 2;
        port.profitTime = 60;
        port.baseProfitCurrencies = new Currencies(DUNGameState.CashCurrency, 150m);
        port.vehicleStartOffsetU = -2;
        port.pathOverride = [ROVA.Direction.NW, ROVA.Direction.NW, ROVA.Direction.NW, ROVA.Direction.NW];
        port.idleDirectionOverride = ROVA.Direction.SE;
        return Finish(o, port);
    }

    static SceneObject MakePier()
    {
        SceneObject o = Tile(PierTemplate, FixtureTemplates.House, 2);
        var pier = o.AddComponent<DUNUnlockBuilding>();
        pier.activatable = true;
        pier.activationTime = 20;
        // Must name the island that the scene's last step waits for, or that step never succeeds.
        pier.unlocksIsland = Island.Snow;
        pier.island = Island.MainIsland;
        return Finish(o, pier);
    }

    static SceneObject MakeHall()
    {
        SceneObject o = Tile(HallTemplate, FixtureTemplates.Hall, 3);
        var hall = o.AddComponent<DUNCommunityBuilding>();
        // Keep this between the 12 jobs and the 24 places in the houses: below 12 the jobs could
        // not all be filled, above 24 housing would become the limit.
        hall.baseHappinessValue = 18;
        return Finish(o, hall);
    }
}
