using System.Numerics;
using Stage;

namespace DUN;

/// <summary>
/// An island scene, named after its island: the island as <see cref="IslandFactory"/> builds it from the
/// island's element-type table, stored in the player's game, with its island controller and the game's
/// input rules. Scenes built on an island (the showcases) change its options and dress it before it wakes.
/// </summary>
public class IslandScene : SceneDefinition
{
    public IslandScene(Island island)
    {
        Island = island;
    }

    /// <summary>The island this scene shows.</summary>
    protected Island Island { get; }

    public override string Name => Island.GetSceneName()!;

    protected override void Build(Scene scene)
    {
        IslandContent.Register();
        // The weather's, the clouds' and the edges' pictures draw beside the templates' while the island is put together.
        IslandLife.PaintAhead(Island);
        // The one crane manager of the game, saved with it, before the island's buildings ask for cranes.
        GameManagers.EnsureSavedCranes();
        AssembledIsland island = IslandFactory.Build(Options());
        global::Dunmere controller = AddController(island);
        AddBackground(island);
        if (island.Destroyer != null)
            island.Destroyer.queueNotificationTemplate ??= HUDBuilder.IconPrototype(HUDBuilder.DestroyerQueueIcon, island.Holder);
        Dress(island);
        island.Activate();
    }

    /// <summary>How the island lives: the game's own island keeps its scenery's record in the player's game.</summary>
    protected virtual IslandLifeSettings LifeSettings() => new();

    /// <summary>
    /// Paints the island's ground before the island is built, in one step: a travel's load takes as many
    /// frames as it did when the ground painted itself, and the loading screen paints the first island
    /// ahead in small steps of its own (see <see cref="GameScene"/>).
    /// </summary>
    protected override IEnumerable<float> Prepare() => PrepareGround(Options(), int.MaxValue);

    /// <summary>
    /// Starts painting the ground of an island of these options on worker threads, for the island built
    /// next to take when its ground starts; nothing for an island without ground. A painting that proves
    /// not to match that island only means the island paints its own.
    /// </summary>
    public static void PaintGroundAhead(IslandOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Ground)
            IslandGround.PaintAhead(GroundPainter.ReadTypes(options.ElementTypes, options.SizeU, options.SizeV), options.SizeU, options.SizeV, options.ElementSize ?? VARNEEngine.IsometricGrid.DefaultElementSize);
    }

    /// <summary>
    /// Paints the ground of an island of these options ahead for its <see cref="IslandGround"/>,
    /// <paramref name="chunksPerStep"/> chunks a step, yielding the share done; nothing when it is
    /// painted ahead already or has none.
    /// </summary>
    public static IEnumerable<float> PrepareGround(IslandOptions options, int chunksPerStep)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!options.Ground)
            yield break;
        int[] types = GroundPainter.ReadTypes(options.ElementTypes, options.SizeU, options.SizeV);
        Vector2 cell = options.ElementSize ?? VARNEEngine.IsometricGrid.DefaultElementSize;
        if (IslandGround.IsPrepared(types, options.SizeU, options.SizeV, cell) || IslandGround.ReuseLastPainted(types, options.SizeU, options.SizeV, cell))
            yield break;
        // Painting on worker threads since the game started (GameScene.PaintAhead): the steps only wait.
        if (IslandGround.PaintingAhead(types, options.SizeU, options.SizeV, cell) is { } painting)
        {
            while (!painting.IsCompleted)
                yield return 0.05f;
            if (IslandGround.KeepPaintingAhead(types, options.SizeU, options.SizeV, cell))
            {
                yield return 1f;
                yield break;
            }
        }
        var painter = new GroundPainter(types, options.SizeU, options.SizeV, cell);
        yield return 0.05f;
        while (painter.PaintNext(chunksPerStep))
            yield return 0.05f + (0.95f * painter.Painted / painter.ChunkCount);
        IslandGround.Prepare(painter);
        yield return 1f;
    }

    /// <summary>How the island is made; the game's own island unless a scene built on it says otherwise.</summary>
    protected virtual IslandOptions Options() => IslandOptions.ForIsland(Island) with
    {
        AddController = static root => root.AddComponent<global::Dunmere>(),
        AddInput = static root => root.AddComponent<DUNInput>(),
        // The island's values the HUD shows, and the bulldozer with its queue.
        IslandStateKey = DUNIslandState.StorageKeyFor(Island),
        Destroyer = true,
        // The game's placement rules on the land a new game owns, and every building the shop offers.
        Builder = IslandOptions.Add<DUNBuilder>,
        InitialBlocks = IslandContent.StartingBlocks(Island),
        BuySignTemplate = BuySignTemplate.Name,
        Templates = IslandContent.TemplateNames(Island),
        Managers = GameManagerSet.Clocks | GameManagerSet.Timers | GameManagerSet.Audio | GameManagerSet.GameState | GameManagerSet.Plings | GameManagerSet.ContextMenus,
    };

    /// <summary>The island's controller on its root (the options add it first), with the island's parts and its music.</summary>
    protected virtual global::Dunmere AddController(AssembledIsland island)
    {
        ArgumentNullException.ThrowIfNull(island);
        global::Dunmere controller = island.Controller as global::Dunmere ?? island.Root.AddComponent<global::Dunmere>();
        controller.island = Island;
        controller.isometricIsland = island.Island;
        controller.expansions = island.Expansions;
        controller.islandState = island.State;
        controller.UI3D = island.Root.Transform;
        controller.music = DUNAudioManager.InstanceIfAvailable?.GetClipDetails(DUNEnums.AudioClipType.Music)?.Clip;
        controller.dlcMusicName = IslandBackgroundArt.MusicName(Island);
        if (island.Template(RoadTemplates.Road) is { } road && island.Template(RoadTemplates.Walkway) is { } walkway)
            controller.roads = [road, walkway];
        island.Root.AddComponent<DUNDLCDownloader>().dunmere = controller;
        return controller;
    }

    /// <summary>
    /// The sea picture behind the island: the built-in one, or the island's downloaded one once all its
    /// backgrounds are on the device. It covers the island's area and the sea the camera sees round it.
    /// </summary>
    protected virtual void AddBackground(AssembledIsland island) => AddSeaBackground(island, Island);

    /// <summary>The sea picture of <paramref name="which"/> behind an island built for it (its own, or a visited copy).</summary>
    public static void AddSeaBackground(AssembledIsland island, Island which)
    {
        ArgumentNullException.ThrowIfNull(island);
        var background = new SceneObject("Background", island.Root.Transform);
        background.SetActive(false);
        SpriteRenderer renderer = background.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = SortingLayers.Background;
        renderer.SortingOrder = -100;
        JPEGLoader loader = background.AddComponent<JPEGLoader>();
        loader.jpegFileResourcePath = IslandBackgroundArt.BuiltInAsset(which);
        loader.spriteRenderer = renderer;
        loader.dlcGroup = which.ToString();
        loader.dlcName = IslandBackgroundArt.HdName(which);
        Bounds b = island.Island.islandBounds;
        BackgroundFit fit = background.AddComponent<BackgroundFit>();
        fit.spriteRenderer = renderer;
        fit.area = new Bounds(new System.Numerics.Vector3(b.Center.X, b.Center.Y, 20f), new System.Numerics.Vector3(b.Extents.X * 1.6f, b.Extents.Y * 1.6f, 0f));
        background.SetActive(true);
        fit.Fit();
    }

    /// <summary>
    /// Brings the island to life before it wakes (scenery, traffic, animals, balloons, weather, edges,
    /// special buildings); a scene built on this island adds its own after it.
    /// </summary>
    /// <remarks>
    /// The parts are not kept here: a scene's definition lives for the whole process, and the parts reach
    /// the island, which would then stay in memory after every travel away from it.
    /// </remarks>
    protected virtual void Dress(AssembledIsland island) => IslandLife.Dress(island, Island, LifeSettings());
}
