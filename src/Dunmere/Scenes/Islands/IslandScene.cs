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
        AssembledIsland island = IslandFactory.Build(Options());
        AddController(island);
        AddBackground(island);
        Dress(island);
        island.Activate();
    }

    /// <summary>How the island is made; the game's own island unless a scene built on it says otherwise.</summary>
    protected virtual IslandOptions Options() => IslandOptions.ForIsland(Island) with
    {
        AddController = static root => root.AddComponent<global::Dunmere>(),
        AddInput = static root => root.AddComponent<DUNInput>(),
        Managers = GameManagerSet.Clocks | GameManagerSet.Timers | GameManagerSet.Audio | GameManagerSet.GameState,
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
        island.Root.AddComponent<DUNDLCDownloader>().dunmere = controller;
        return controller;
    }

    /// <summary>
    /// The sea picture behind the island: the built-in one, or the island's downloaded one once all its
    /// backgrounds are on the device. It covers the island's area and the sea the camera sees round it.
    /// </summary>
    protected virtual void AddBackground(AssembledIsland island)
    {
        ArgumentNullException.ThrowIfNull(island);
        var background = new SceneObject("Background", island.Root.Transform);
        background.SetActive(false);
        SpriteRenderer renderer = background.AddComponent<SpriteRenderer>();
        renderer.SortingLayerName = SortingLayers.Background;
        renderer.SortingOrder = -100;
        JPEGLoader loader = background.AddComponent<JPEGLoader>();
        loader.jpegFileResourcePath = IslandBackgroundArt.BuiltInAsset(Island);
        loader.spriteRenderer = renderer;
        loader.dlcGroup = Island.ToString();
        loader.dlcName = IslandBackgroundArt.HdName(Island);
        Bounds b = island.Island.islandBounds;
        BackgroundFit fit = background.AddComponent<BackgroundFit>();
        fit.spriteRenderer = renderer;
        fit.area = new Bounds(new System.Numerics.Vector3(b.Center.X, b.Center.Y, 20f), new System.Numerics.Vector3(b.Extents.X * 1.6f, b.Extents.Y * 1.6f, 0f));
        background.SetActive(true);
        fit.Fit();
    }

    /// <summary>What a scene built on this island adds before the island wakes; nothing here.</summary>
    protected virtual void Dress(AssembledIsland island)
    {
    }
}
