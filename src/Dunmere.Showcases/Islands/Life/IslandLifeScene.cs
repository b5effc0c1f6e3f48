using System.Numerics;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The showcase island brought to life, to be looked at in the window: the unbought blocks get their
/// scenery once, cars, taxis and walkers follow a ring of roads, a herd roams unbought land, balloons rise
/// over the traffic and pay when tapped (the scene taps one by itself), chimneys smoke, and a heavy rain
/// with lightning falls. Nothing of it is saved.
/// </summary>
public sealed class IslandLifeScene : FixtureIslandScene
{
    public const string LifeSuffix = ".Life";
    public const string SheepTemplate = "LifeSheep";
    public const string RockTemplate = "LifeRock";
    public const string BushTemplate = "LifeBush";

    /// <summary>The middle three by three blocks, as block numbers (1 is block (0, 0), 12 is (0, 1)).</summary>
    public static readonly int[] BoughtBlocks = [.. from v in Enumerable.Range(4, 3) from u in Enumerable.Range(4, 3) select (v * DUNExpansions.BlocksU) + u + 1];

    public IslandLifeScene(Island island)
        : base(island)
    {
    }

    DUNSceneryManager? _scenery;
    DUNAnimalManager? _animals;
    DUNVehicleManager? _traffic;

    public override string Name => Island.GetSceneName() + LifeSuffix;

    protected override IslandOptions Options()
    {
        RoadTemplates.Register();
        VehicleTemplates.Register();
        RegisterLifeTemplates();
        // The weather's pictures draw beside the templates' while the island is put together.
        ArtAhead.Paint([() => _ = LifeArt.Raindrop, () => _ = LifeArt.Splash, () => _ = LifeArt.Flash, () => _ = LifeArt.Bolt]);
        IslandOptions fixture = base.Options();
        return fixture with
        {
            Templates = [.. fixture.Templates, .. RoadTemplates.Names, .. VehicleTemplates.Names, SheepTemplate, RockTemplate, BushTemplate],
            InitialBlocks = BoughtBlocks,
            // Nothing of the living island is saved, its land blocks neither.
            SaveBlocks = false,
            Managers = fixture.Managers | GameManagerSet.Timers | GameManagerSet.Plings | GameManagerSet.GameState,
        };
    }

    protected override void Dress(AssembledIsland assembled)
    {
        base.Dress(assembled);
        SceneObject root = assembled.Root;
        IsometricIsland island = assembled.Island;
        IsometricGrid grid = assembled.Grid;
        SceneObject Proto(string name) => assembled.Template(name)!;

        DUNExpansions expansions = assembled.Expansions!;
        expansions.sceneryPercentage = 4;

        // Scenery: placed once into the session lifecycle, so the player's save is never touched.
        var sceneryObject = new SceneObject("SceneryManager", root.Transform);
        Serializing scenerySerializing = sceneryObject.AddComponent<Serializing>();
        scenerySerializing.StorageLifecycle = StorageLifecycle.Session;
        scenerySerializing.StorageKey = Name + "Scenery";
        Storage.Get(StorageLifecycle.Session)!.Root.Remove(scenerySerializing.StorageKey);
        DUNSceneryManager scenery = sceneryObject.AddComponent<DUNSceneryManager>();
        scenery.island = island;
        scenery.grid = grid;
        scenery.serializing = scenerySerializing;
        scenery.expansions = expansions;
        scenery.random = new RandomSource(41);

        var trafficObject = new SceneObject("Traffic", root.Transform);
        trafficObject.SetActive(false);
        DUNVehicleManager traffic = trafficObject.AddComponent<DUNVehicleManager>();
        traffic.grid = grid;
        traffic.vehicleTemplates = [.. new[] { VehicleTemplates.CarRed, VehicleTemplates.CarBlue, VehicleTemplates.Van, VehicleTemplates.Taxi, VehicleTemplates.Walker }.Select(Proto)];
        island.vehicleManager = traffic;
        trafficObject.SetActive(true);

        _scenery = scenery;
        _traffic = traffic;
        var animals = new SceneObject("Animals", root.Transform).AddComponent<DUNAnimalManager>();
        _animals = animals;
        animals.grid = grid;
        animals.expansions = expansions;
        animals.horseTemplates = [Proto(SheepTemplate)];
        animals.animalCount = 7;
        animals.random = new RandomSource(1);

        var feedback = new SceneObject("Feedback", root.Transform).AddComponent<DUNFeedbackManager>();
        feedback.island = island;
        feedback.vehicleManager = traffic;
        feedback.random = new RandomSource(3);
        feedback.CashBalloon = new DUNCashBalloon { dbLastClickedPropertyName = "lifeCashClicked", dbLastShownPropertyName = "lifeCashShown" };
        feedback.XPBalloon = new DUNXPBalloon { dbLastClickedPropertyName = "lifeXPClicked", dbLastShownPropertyName = "lifeXPShown" };
        feedback.AdvisorBalloon = new DUNAdvisorBalloon { dbLastClickedPropertyName = "lifeAdvisorClicked", dbLastShownPropertyName = "lifeAdvisorShown" };

        Camera camera = assembled.Camera;
        DUNWeatherManager weather = Weather(root, camera);

        var dressing = root.AddComponent<IslandLifeDressing>();
        dressing.grid = grid;
        dressing.builder = island.builder;
        dressing.weather = weather;
        dressing.roadTemplate = Proto(RoadTemplates.Road);
        dressing.walkwayTemplate = Proto(RoadTemplates.Walkway);
        root.AddComponent<BalloonTapper>();
    }

    protected override void AddSteps(AssembledIsland island)
    {
        AddUntilStep("the unbought blocks get their scenery once", () => _scenery!.InitialSceneryPlaced);
        AddUntilStep("the herd roams the unbought land", () => _animals!.Animals.Count == 7);
        AddUntilStep("traffic takes to the ring of roads", () => _traffic!.Registrations.Any(r => r.Instances.Count > 0));
    }

    static DUNWeatherManager Weather(SceneObject root, Camera camera)
    {
        var rainObject = new SceneObject("Rain", camera.Transform);
        rainObject.SetActive(false);
        var layers = new List<ParticleSystem>();
        for (int i = 0; i < 2; i++)
        {
            var layerObject = new SceneObject("Rain layer " + i, rainObject.Transform);
            ParticleSystem layer = layerObject.AddComponent<ParticleSystem>();
            layer.Sprite = LifeArt.Raindrop;
            layer.SortingLayerName = SortingLayers.Effects;
            layer.SimulationSpace = SimulationSpace.Local;
            layer.Seed = 7 + i;
            ParticleSettings s = layer.Settings;
            s.MaxParticles = 1500;
            s.Lifetime = new MinMax(1.1f, 1.4f);
            s.StartSpeed = new MinMax(900f + (i * 300f), 1100f + (i * 300f));
            s.Direction = new Vector2(-0.25f, -1f);
            s.ShapeExtents = new Vector2(1300f, 10f);
            s.StartColorA = new Color(1f, 1f, 1f, 0.75f - (i * 0.25f));
            s.StartColorB = new Color(1f, 1f, 1f, 0.5f);
            s.EndColor = new Color(1f, 1f, 1f, 0.3f);
            layers.Add(layer);
        }
        // Splashes where the drops land, anywhere on the view: short-lived rings that widen and fade.
        var splashObject = new SceneObject("Rain splashes", rainObject.Transform);
        splashObject.Transform.LocalPosition = new Vector3(0f, -WeatherParticles.ReferenceSize, 0f);
        ParticleSystem splashes = splashObject.AddComponent<ParticleSystem>();
        splashes.Sprite = LifeArt.Splash;
        splashes.SortingLayerName = SortingLayers.Effects;
        splashes.SimulationSpace = SimulationSpace.Local;
        splashes.Seed = 23;
        ParticleSettings splash = splashes.Settings;
        splash.MaxParticles = 600;
        splash.Lifetime = new MinMax(0.2f, 0.35f);
        splash.StartSpeed = new MinMax(0f, 4f);
        splash.ShapeExtents = new Vector2(1100f, 600f);
        splash.StartColorA = new Color(1f, 1f, 1f, 0.7f);
        splash.StartColorB = new Color(1f, 1f, 1f, 0.5f);
        splash.EndColor = new Color(1f, 1f, 1f, 0f);
        splash.EndSizeFactor = 1.8f;
        layers.Add(splashes);
        WeatherParticles rain = rainObject.AddComponent<WeatherParticles>();
        rain.parentCamera = camera;
        rain.particleLayers = [.. layers];
        rain.sizeFactors = [1f, 1f, 0.22f];
        rain.maxEmission = 500f;
        rainObject.SetActive(true);

        var overlayObject = new SceneObject("Lightning", camera.Transform);
        overlayObject.SetActive(false);
        overlayObject.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        SpriteRenderer overlayRenderer = overlayObject.AddComponent<SpriteRenderer>();
        overlayRenderer.Sprite = LifeArt.Flash;
        overlayRenderer.SortingLayerName = SortingLayers.UI;
        // The bolt strikes across the sky while the flash lasts; the screen only glows with it.
        var boltObject = new SceneObject("Lightning bolt", overlayObject.Transform);
        boltObject.Transform.LocalScale = new Vector3(0.45f, 0.85f, 1f);
        SpriteRenderer bolt = boltObject.AddComponent<SpriteRenderer>();
        bolt.Sprite = LifeArt.Bolt;
        bolt.SortingLayerName = SortingLayers.UI;
        bolt.SortingOrder = 201;
        bolt.Enabled = false;
        WeatherOverlay overlay = overlayObject.AddComponent<WeatherOverlay>();
        overlay.bolt = bolt;
        overlay.parentCamera = camera;
        overlay.darkMaterial = new Material(Material.SpriteDefault) { Name = "WeatherDark" };
        overlay.lightningMaterial = new Material(Material.SpriteDefault) { Name = "WeatherLightning" };
        overlayObject.SetActive(true);

        var weatherObject = new SceneObject("Weather", root.Transform);
        weatherObject.SetActive(false);
        DUNWeatherManager weather = weatherObject.AddComponent<DUNWeatherManager>();
        weather.rainParticles = rain;
        weather.lightningOverlay = overlay;
        weather.random = new RandomSource(13);
        // This island's climate: long heavy rains with lightning, short clear spells between them.
        weather.minRainTime = 600;
        weather.maxRainTime = 900;
        weather.minClearTime = 10;
        weather.maxClearTime = 20;
        weather.minPrecipitation = 0.9f;
        weather.maxPrecipitation = 1f;

        // The sky darkens with the rain, over the island and its clouds, under the drops.
        var skyObject = new SceneObject("Rain sky", camera.Transform);
        skyObject.SetActive(false);
        skyObject.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        skyObject.AddComponent<SpriteRenderer>().Sprite = LifeArt.Flash;
        RainSky sky = skyObject.AddComponent<RainSky>();
        sky.parentCamera = camera;
        sky.weather = weather;
        skyObject.SetActive(true);
        weatherObject.SetActive(true);
        return weather;
    }

    static void RegisterLifeTemplates()
    {
        if (!Templates.Exists(SheepTemplate))
            Templates.Register(SheepTemplate, MakeSheep);
        if (!Templates.Exists(RockTemplate))
            Templates.Register(RockTemplate, () => MakeScenery(RockTemplate, SceneryLook("scenery_rock_1")), () => SceneryLook("scenery_rock_1"));
        if (!Templates.Exists(BushTemplate))
            Templates.Register(BushTemplate, () => MakeScenery(BushTemplate, SceneryLook("scenery_bush")), () => SceneryLook("scenery_bush"));
    }

    static Sprite SceneryLook(string catalogueName)
    {
        CatalogueEntry? entry = BuildingCatalogue.Entries.FirstOrDefault(e => e.Name == catalogueName);
        return entry != null ? BuildingCatalogueArt.SpriteOf(entry) : FixtureTemplates.SpriteOf(FixtureTemplates.Tree);
    }

    static SceneObject MakeScenery(string name, Sprite sprite)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        GridTile tile = o.AddComponent<GridTile>();
        tile.gridSizeU = tile.gridSizeV = 1;
        tile.requiredGridType = (int)DUNEnums.ElementType.AnyTypeOfLand;
        SpriteRenderer renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = SortingLayers.World;
        tile.spriteRenderer = renderer;
        o.AddComponent<DUNScenery>();
        // Rocks and bushes take the island's scenery by where they stand, in clusters, like the fixture's trees.
        o.AddComponent<TreeVariety>();
        o.SetActive(true);
        return o;
    }

    static SceneObject MakeSheep() => ShowcaseSheep.Make(SheepTemplate, null, DUNEnums.ElementType.Grass).SceneObject;
}
