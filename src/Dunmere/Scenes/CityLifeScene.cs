/*
 * Builds the city-life island in code and hands it to CityLifeCheck, which places the buildings
 * and runs the clock. Build registers five building factories, makes sure the managers and a game
 * state exist, then puts together camera, island, grid and builder under an inactive root that is
 * switched on last. Each factory follows one path: Tile makes the inactive base object, the
 * factory adds its building component and values, and Finish dresses and activates it. The
 * factories take icon and boat prototypes from the static holder, so Build must set it before they
 * run.
 */
using System.Numerics;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// A small beach island where the city lives, to be looked at in the window: a community hall makes the
/// island happy, residents move into three houses, two shops hire them and show the coin of profit to
/// collect. The game clock runs fast so that the island fills up within a few seconds; the island is
/// not saved.
/// </summary>
public sealed class CityLifeScene : SceneDefinition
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

    /// <summary>
    /// Parent of the prototypes, replaced by each Build. The factories read it when they run, so
    /// although they are registered only once they use the holder of the latest island.
    /// </summary>
    static SceneObject? _holder;

    public override string Name => SceneName;

    protected override void Build(Scene scene)
    {
        FixtureTemplates.Register();
        BuildingArt.Register();
        CityLifeArt.Register();
        // Each name is registered only if it is not known yet, so building the scene again keeps
        // the factories already there. A new building kind needs an entry here and in
        // additionalTemplates below.
        foreach ((string name, Func<SceneObject> make) in new (string, Func<SceneObject>)[] { (HouseTemplate, MakeHouse), (ShopTemplate, MakeShop), (HallTemplate, MakeHall), (PortTemplate, MakePort), (PierTemplate, MakePier) })
        {
            if (!Templates.Exists(name))
                Templates.Register(name, make);
        }

        SceneManagers.EnsureClocks();
        SceneManagers.Ensure<TimerManager>("Timers");
        SceneManagers.Ensure<DUNBuilderManager>("Cranes");
        SceneManagers.Ensure<DUNAudioManager>("Audio");
        SceneManagers.Ensure<IconManager>("Plings");
        // A game state that is already there is kept as it is. Otherwise one is made outside the
        // island's root, and its object stays inactive until the content is applied and the stats
        // are linked, so the state does not become active without them.
        if (!DUNGameState.IsAvailable)
        {
            var stateObject = new SceneObject("GameState");
            stateObject.SetActive(false);
            DUNGameStats stats = stateObject.AddComponent<DUNGameStats>();
            DUNGameState state = stateObject.AddComponent<DUNGameState>();
            GameStateContent.Apply(state);
            state.stats = stats;
            stateObject.SetActive(true);
        }

        var root = new SceneObject("CityLifeIsland");
        // Inactive until the last line of Build, so that the components below have their fields
        // and links before they become active.
        root.SetActive(false);
        _holder = new SceneObject("Templates", root.Transform);
        _holder.SetActive(false);
        var registry = new SceneObject("SceneObjectManager", root.Transform).AddComponent<SceneObjectManager>();
        // The holder must exist and the five names must be registered by now, since the result is
        // taken as not null. Port and pier are included although CityLifeCheck places neither.
        registry.additionalTemplates = [.. new[] { HouseTemplate, ShopTemplate, HallTemplate, PortTemplate, PierTemplate }.Select(n => TemplateObjects.Prototype(n, _holder.Transform)!)];

        var cameraObject = new SceneObject("Camera", root.Transform) { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = new Vector3(0f, -250f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 300f;
        camera.BackgroundColor = IslandScene.Sea;

        var islandState = root.AddComponent<DUNIslandState>();
        islandState.StorageKey = "CityLifeState";
        var island = root.AddComponent<IsometricIsland>();
        island.islandCamera = camera;
        island.islandState = islandState;
        island.islandBounds = new Bounds(new Vector3(0f, -250f, 0f), new Vector3(1200f, 700f, 100f));
        var builder = root.AddComponent<Builder>();

        var gridObject = new SceneObject("Grid", root.Transform);
        var grid = gridObject.AddComponent<IsometricGrid>();
        grid.sizeU = 10;
        grid.sizeV = 10;
        // The text holds one line for each row and one number for each cell. Both tens repeat
        // sizeU and sizeV and must change with them.
        grid.elementTypes = string.Join("\n", Enumerable.Repeat(string.Join(",", Enumerable.Repeat((int)DUNEnums.ElementType.Beach, 10)), 10));
        grid.island = island;
        var serializing = gridObject.AddComponent<Serializing>();
        // The session lifecycle is what keeps the island out of the lasting save; Tile gives its
        // Serializing the same lifecycle, and the two should stay alike.
        serializing.StorageLifecycle = VARNE.Storage.StorageLifecycle.Session;
        serializing.StorageKey = GridKey;
        grid.serializing = serializing;
        new SceneObject("Ground", gridObject.Transform).AddComponent<IslandGround>().grid = grid;
        // These links run in a ring between island, grid and builder, so they come after all three
        // have been made.
        island.grid = grid;
        island.builder = builder;
        builder.island = island;
        builder.grid = grid;

        var driver = root.AddComponent<CityLifeCheck>();
        driver.grid = grid;
        driver.builder = builder;
        driver.islandState = islandState;
        root.SetActive(true);
    }

    /// <summary>
    /// Makes the part that all the buildings share: a square footprint of size by size cells, a
    /// sprite and session storage. The object is returned inactive and without a Building, so the
    /// caller must add one and pass both to Finish, which activates it.
    /// </summary>
    static SceneObject Tile(string name, string sprite, int size)
    {
        var o = new SceneObject(name);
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

    /// <summary>
    /// Must be called last by a factory, since it activates the object: values set on the building
    /// afterwards would come too late for anything that reads them on activation. It also gives
    /// each building the same construction time, overwriting one set by the factory.
    /// </summary>
    static SceneObject Finish(SceneObject o, Building building)
    {
        building.constructionTime = 2;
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
        // Three houses of 8 give a base of 24 residents, against a base of 10 jobs in two shops of
        // 5, so at these values there are more people than jobs.
        house.maxPeopleBaseValue = 8;
        return Finish(o, house);
    }

    static SceneObject MakeShop()
    {
        SceneObject o = Tile(ShopTemplate, FixtureTemplates.Shop, 2);
        var shop = o.AddComponent<DUNCommercialBuilding>();
        shop.maxEmployeesBaseValue = 5;
        // With the clock at ClockScale 40, 120 on the game clock passes in 3 of real time.
        shop.profitTime = 120;
        shop.baseProfitCurrencies = new Currencies(DUNGameState.CashCurrency, 300m);
        // The icon prototypes are made under the holder; without one the shop is still made, but
        // its two icon templates are left unset.
        if (_holder != null)
        {
            shop.profitIconTemplate = BuildingArt.Prototype(CityLifeArt.ProfitIcon, _holder.Transform);
            shop.noEmployeesIconTemplate = BuildingArt.Prototype(CityLifeArt.NoEmployeesIcon, _holder.Transform);
        }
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
        // The path is four steps in one direction and the idle direction is its opposite, so
        // turning the port means changing both.
        port.pathOverride = [ROVA.Direction.NW, ROVA.Direction.NW, ROVA.Direction.NW, ROVA.Direction.NW];
        port.idleDirectionOverride = ROVA.Direction.SE;
        if (_holder != null)
        {
            port.profitIconTemplate = BuildingArt.Prototype(CityLifeArt.ProfitIcon, _holder.Transform);
            port.noEmployeesIconTemplate = BuildingArt.Prototype(CityLifeArt.NoEmployeesIcon, _holder.Transform);
            port.fishingBoatTemplate = BuildingArt.Prototype(CityLifeArt.Boat, _holder.Transform);
        }
        return Finish(o, port);
    }

    static SceneObject MakePier()
    {
        SceneObject o = Tile(PierTemplate, FixtureTemplates.House, 2);
        var pier = o.AddComponent<DUNUnlockBuilding>();
        pier.activatable = true;
        pier.activationTime = 20;
        // The pier stands on one island and names another to unlock; the two values are not
        // interchangeable.
        pier.unlocksIsland = Island.Snow;
        pier.island = Island.MainIsland;
        return Finish(o, pier);
    }

    static SceneObject MakeHall()
    {
        SceneObject o = Tile(HallTemplate, FixtureTemplates.Hall, 3);
        var hall = o.AddComponent<DUNCommunityBuilding>();
        // The island's happiness comes from this building alone among the factories here that set
        // a happiness value.
        hall.baseHappinessValue = 18;
        return Finish(o, hall);
    }
}
