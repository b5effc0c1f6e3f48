using System.Numerics;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// Brings an island to life before it wakes, the same way for every game island and every showcase built
/// on one: its scenery, planted once on its land blocks and remembered; traffic on its roads, walkways and
/// canals; a herd on unbought land; balloons over the traffic; its weather (rain or snow, with lightning
/// where the climate has it) and clouds drifting over it; edge pieces along the border its climate names;
/// its special buildings kept in their places; and the vehicles of its unlock buildings. What each island
/// has comes from its climate ("content/island-life.txt") and from the catalogue's scenery of its island.
/// </summary>
public static class IslandLife
{
    /// <summary>The template of the edge pieces (its picture is set per corner).</summary>
    public const string EdgeTemplate = "EdgePiece";

    /// <summary>The clouds' templates, one per cloud shape.</summary>
    public static readonly string[] CloudTemplates = [.. Enumerable.Range(0, PlayArt.CloudShapes).Select(i => "Cloud" + i)];

    /// <summary>The vehicles that roam the ways; the port's ship and the unlock vehicles travel paths of their own.</summary>
    public static readonly string[] TrafficTemplates =
    [
        VehicleTemplates.CarRed, VehicleTemplates.CarBlue, VehicleTemplates.Van, VehicleTemplates.Bus, VehicleTemplates.Taxi,
        VehicleTemplates.Ambulance, VehicleTemplates.FireTruck, VehicleTemplates.Police, VehicleTemplates.Walker,
        VehicleTemplates.Boat, VehicleTemplates.Sailboat,
    ];

    /// <summary>Registers the templates a living island needs with the engine; safe to call more than once.</summary>
    public static void Register()
    {
        VehicleTemplates.Register();
        AnimalTemplates.Register();
        if (!Templates.Exists(EdgeTemplate))
            Templates.Register(EdgeTemplate, MakeEdgePiece);
        Templates.RegisterOnce(CloudTemplates, MakeCloud);
    }

    /// <summary>The templates of a living island for its registry: the vehicles, the island's animal and the edge piece.</summary>
    public static IReadOnlyList<string> TemplateNames(Island island) =>
        [.. VehicleTemplates.Names, IslandClimates.For(island).Animal, EdgeTemplate];

    /// <summary>
    /// Starts drawing the weather's pictures, which the island's dressing takes before it wakes, on worker
    /// threads beside the templates' pictures. The clouds and the edge pieces come later and draw theirs
    /// once the island shows (<see cref="DriftingClouds"/>), so they never compete with its first frame.
    /// </summary>
    public static Task PaintAhead(Island island)
    {
        bool snow = IslandClimates.For(island).Falls == Precipitation.Snow;
        return ArtAhead.Paint(snow
            ? [() => _ = LifeArt.Flash, () => _ = LifeArt.Bolt, () => _ = LifeArt.Snowflake]
            : [() => _ = LifeArt.Flash, () => _ = LifeArt.Bolt, () => _ = LifeArt.Raindrop, () => _ = LifeArt.Splash]);
    }

    /// <summary>
    /// Puts the managers of a living island on an island that has not woken yet; its registry must hold
    /// <see cref="TemplateNames"/> (registered with <see cref="Register"/>) and the catalogue's scenery.
    /// </summary>
    public static IslandLifeParts Dress(AssembledIsland assembled, Island island, IslandLifeSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(assembled);
        settings ??= new IslandLifeSettings();
        IslandClimate climate = settings.Climate ?? IslandClimates.For(island);
        SceneObject root = assembled.Root;
        IsometricIsland isometric = assembled.Island;
        IsometricGrid grid = assembled.Grid;
        var controller = assembled.Controller as global::Dunmere;
        RandomSource? Seeded(int salt) => settings.Seed is int seed ? new RandomSource(seed + salt) : null;

        DUNExpansions? expansions = assembled.Expansions;
        if (expansions != null)
            expansions.sceneryPercentage = climate.SceneryPercentage;

        // Scenery: planted once per game and remembered in its record, so a second load plants nothing.
        var sceneryObject = new SceneObject("SceneryManager", root.Transform);
        sceneryObject.SetActive(false);
        Serializing scenerySerializing = sceneryObject.AddComponent<Serializing>();
        scenerySerializing.StorageLifecycle = settings.SceneryLifecycle;
        scenerySerializing.StorageKey = settings.SceneryKey ?? island.GetSceneName() + "Scenery";
        DUNSceneryManager scenery = sceneryObject.AddComponent<DUNSceneryManager>();
        scenery.island = isometric;
        scenery.dunmere = controller;
        scenery.sceneryIsland = island;
        scenery.grid = grid;
        scenery.serializing = scenerySerializing;
        scenery.expansions = expansions;
        scenery.exclusiveElementType = climate.ExclusiveElementType;
        scenery.random = Seeded(41);
        sceneryObject.SetActive(true);

        var trafficObject = new SceneObject("Traffic", root.Transform);
        trafficObject.SetActive(false);
        DUNVehicleManager traffic = trafficObject.AddComponent<DUNVehicleManager>();
        traffic.grid = grid;
        traffic.vehicleTemplates = [.. TrafficTemplates.Select(assembled.Template).OfType<SceneObject>()];
        isometric.vehicleManager = traffic;
        trafficObject.SetActive(true);

        var animalObject = new SceneObject("Animals", root.Transform);
        animalObject.SetActive(false);
        DUNAnimalManager animals = animalObject.AddComponent<DUNAnimalManager>();
        animals.grid = grid;
        animals.expansions = expansions;
        animals.horseTemplates = assembled.Template(climate.Animal) is { } animal ? [animal] : [];
        animals.animalCount = climate.AnimalCount;
        animals.random = Seeded(1);
        animalObject.SetActive(true);

        var feedbackObject = new SceneObject("Feedback", root.Transform);
        feedbackObject.SetActive(false);
        DUNFeedbackManager feedback = feedbackObject.AddComponent<DUNFeedbackManager>();
        feedback.island = isometric;
        feedback.islandState = assembled.State;
        feedback.vehicleManager = traffic;
        feedback.random = Seeded(3);
        string key = settings.BalloonKeyPrefix;
        // A few minutes of play between two balloons of a kind, so they stay a pleasant surprise.
        feedback.CashBalloon = new DUNCashBalloon { dbLastClickedPropertyName = key + "CashClicked", dbLastShownPropertyName = key + "CashShown", coolDownAfterClickMinimum = 2, coolDownAfterClickMaximum = 6 };
        feedback.XPBalloon = new DUNXPBalloon { dbLastClickedPropertyName = key + "XPClicked", dbLastShownPropertyName = key + "XPShown", coolDownAfterClickMinimum = 3, coolDownAfterClickMaximum = 8 };
        feedback.AdvisorBalloon = new DUNAdvisorBalloon { dbLastClickedPropertyName = key + "AdvisorClicked", dbLastShownPropertyName = key + "AdvisorShown", coolDownAfterClickMinimum = 5, coolDownAfterClickMaximum = 12 };
        feedbackObject.SetActive(true);

        DUNWeatherManager weather = IslandWeather.Add(root, assembled.Camera, climate, Seeded(13));
        DriftingClouds clouds = Clouds(assembled, Seeded(17));
        if (climate.EdgeElementType > 0)
        {
            int edgeType = climate.EdgeElementType;
            clouds.alsoPaint = () => _ = EdgeArt.SpritesFor(edgeType);
        }

        // The vehicles of the unlock buildings: each building looks for this manager among its parents. The
        // factory gives every island one; an island made otherwise gets it here.
        DUNUnlockBuildingVehicleManager unlockVehicles = root.GetComponent<DUNUnlockBuildingVehicleManager>() ?? root.AddComponent<DUNUnlockBuildingVehicleManager>();
        unlockVehicles.grid = grid;

        DUNSpecialBuildingsManager? special = null;
        if (settings.SpecialBuildings && controller != null)
        {
            var specialObject = new SceneObject("SpecialBuildings", root.Transform);
            specialObject.SetActive(false);
            special = specialObject.AddComponent<DUNSpecialBuildingsManager>();
            special.expansions = expansions;
            special.island = isometric;
            special.city = controller;
            special.grid = grid;
            specialObject.SetActive(true);
        }

        DUNDisasterManager? edges = null;
        if (climate.EdgeElementType > 0 && assembled.Template(EdgeTemplate) is { } piece)
        {
            var edgeObject = new SceneObject("Edges", root.Transform);
            edgeObject.SetActive(false);
            edges = edgeObject.AddComponent<DUNDisasterManager>();
            edges.grid = grid;
            edges.elementType = climate.EdgeElementType;
            edges.template = piece;
            // Drawn on worker threads once the island shows; taken when the pieces are laid, seconds later.
            int edgeType = climate.EdgeElementType;
            edges.paintSprites = () => EdgeArt.SpritesFor(edgeType);
            edgeObject.SetActive(true);
        }

        return new IslandLifeParts
        {
            Scenery = scenery,
            Traffic = traffic,
            Animals = animals,
            Feedback = feedback,
            Weather = weather,
            UnlockVehicles = unlockVehicles,
            SpecialBuildings = special,
            Edges = edges,
            Clouds = clouds,
        };
    }

    static SceneObject MakeEdgePiece()
    {
        var o = new SceneObject(EdgeTemplate);
        o.SetActive(false);
        GridTile tile = o.AddComponent<GridTile>();
        tile.gridSizeU = tile.gridSizeV = 1;
        tile.canHide = false;
        // Drawn over the ground along a border: a building or its preview standing there is what a finger takes.
        tile.tappable = false;
        SpriteRenderer renderer = o.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = SortingLayers.World;
        tile.spriteRenderer = renderer;
        o.SetActive(true);
        return o;
    }

    static SceneObject MakeCloud(string name)
    {
        var cloud = new SceneObject(name);
        cloud.SetActive(false);
        SpriteRenderer r = cloud.AddComponent<SpriteRenderer>();
        r.Sprite = PlayArt.CloudOf(Array.IndexOf(CloudTemplates, name));
        r.SortingLayerName = SortingLayers.Effects;
        // The cloud pictures are opaque; one colour makes the whole cloud evenly see-through.
        r.Color = new Color(1f, 1f, 1f, 0.45f);
        // Its shadow lies on the ground below it, to the lower right as every shadow falls.
        var shadow = new SceneObject("Cloud shadow", cloud.Transform);
        shadow.Transform.LocalPosition = new Vector3(90f, -260f, 1f);
        shadow.Transform.LocalScale = new Vector3(1.2f, 1f, 1f);
        SpriteRenderer s = shadow.AddComponent<SpriteRenderer>();
        s.Sprite = PlayArt.CloudShadow;
        s.SortingLayerName = SortingLayers.Effects;
        s.SortingOrder = -1;
        s.Color = new Color(1f, 1f, 1f, 0.14f);
        cloud.SetActive(true);
        return cloud;
    }

    /// <summary>The clouds over the island: they come a moment after it first shows.</summary>
    static DriftingClouds Clouds(AssembledIsland assembled, RandomSource? random)
    {
        var drift = new SceneObject("Clouds", assembled.Root.Transform);
        drift.SetActive(false);
        DriftingClouds clouds = drift.AddComponent<DriftingClouds>();
        Bounds b = assembled.Island.islandBounds;
        clouds.holder = assembled.Holder;
        clouds.area = new Bounds(new Vector3(b.Center.X, b.Center.Y, 0f), new Vector3(b.Extents.X + 600f, b.Extents.Y + 300f, 10f));
        clouds.island = assembled.Island;
        clouds.random = random;
        drift.SetActive(true);
        return clouds;
    }
}
