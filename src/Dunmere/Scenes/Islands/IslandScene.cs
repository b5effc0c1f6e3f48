using Stage;

namespace DUN;

/// <summary>
/// An island scene, named after its island: the island as <see cref="IslandFactory"/> builds it from the
/// island's element-type table, stored in the player's game. Scenes built on an island (the showcases)
/// change its options and dress it before it wakes.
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
        Dress(island);
        island.Activate();
    }

    /// <summary>How the island is made; the game's own island unless a scene built on it says otherwise.</summary>
    protected virtual IslandOptions Options() => IslandOptions.ForIsland(Island);

    /// <summary>What a scene built on this island adds before the island wakes; nothing here.</summary>
    protected virtual void Dress(AssembledIsland island)
    {
    }
}
