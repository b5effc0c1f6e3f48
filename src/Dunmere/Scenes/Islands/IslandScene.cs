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
        Dress(island);
        island.Activate();
    }

    /// <summary>How the island is made; the game's own island unless a scene built on it says otherwise.</summary>
    protected virtual IslandOptions Options() => IslandOptions.ForIsland(Island) with
    {
        AddController = static root => root.AddComponent<global::Dunmere>(),
        AddInput = static root => root.AddComponent<DUNInput>(),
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
        return controller;
    }

    /// <summary>What a scene built on this island adds before the island wakes; nothing here.</summary>
    protected virtual void Dress(AssembledIsland island)
    {
    }
}
