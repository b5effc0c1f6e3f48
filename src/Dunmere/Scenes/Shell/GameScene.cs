namespace DUN;

/// <summary>
/// The game scene. Until the islands manager opens islands beside it, it holds the player's main island
/// from the saved game, so a player always lands on their island.
/// </summary>
public sealed class GameScene : IslandScene
{
    public const string SceneName = "Game";

    public GameScene()
        : base(Island.MainIsland)
    {
    }

    public override string Name => SceneName;

    protected override void Dress(AssembledIsland island) =>
        island.Root.AddComponent<global::Dunmere>().island = Island;
}
