using Stage;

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

    protected override void Dress(AssembledIsland island)
    {
        island.Root.AddComponent<global::Dunmere>().island = Island;
        if (!DUNWebService.IsAvailable)
            MakeWebService();
        QuestContent.MakeGoals();
    }

    /// <summary>
    /// The game web service, kept for the whole process with its state in the saved game. It waits for the
    /// game clock that the island brings; reading its state back starts its pull loop, so the friend code,
    /// the server's properties and the consent record reach the game server.
    /// </summary>
    static void MakeWebService()
    {
        var o = new SceneObject(nameof(DUNWebService));
        o.SetActive(false);
        SceneObject.KeepAcrossLoads(o);
        VARNEEngine.Serializing serializing = o.AddComponent<VARNEEngine.Serializing>();
        serializing.StorageKey = "WebService";
        o.AddComponent<DUNWebService>().serializing = serializing;
        o.SetActive(true);
    }
}
