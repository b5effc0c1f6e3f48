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

    /// <summary>The island as the HUD needs it: the player's game state, the island's values and the bulldozer.</summary>
    protected override IslandOptions Options() => base.Options() with
    {
        IslandStateKey = DUNIslandState.StorageKeyFor(Island),
        Destroyer = true,
        Managers = GameManagerSet.Clocks | GameManagerSet.Timers | GameManagerSet.Audio | GameManagerSet.GameState,
    };

    protected override void Dress(AssembledIsland island)
    {
        island.Root.AddComponent<global::Dunmere>().island = Island;
        if (!DUNWebService.IsAvailable)
            MakeWebService();
        MakeInterface(island);
    }

    /// <summary>
    /// The interface over the island: the HUD as the resting state of the UI state machine, on a UI root
    /// whose scale follows the window, with the HUD's notifications and the world map it follows.
    /// </summary>
    static void MakeInterface(AssembledIsland island)
    {
        if (!HUDNotifications.HUDNotificationManager.IsAvailable)
            new SceneObject(nameof(HUDNotifications.HUDNotificationManager)).AddComponent<HUDNotifications.HUDNotificationManager>();
        if (!WorldMapController.IsAvailable)
            new SceneObject(nameof(WorldMapController)).AddComponent<WorldMapController>();
        GameUIBuilder ui = GameUIBuilder.Build();
        ui.Root.SceneObject.AddComponent<VARNEEngine.UserInterfaceScaler>();
        if (island.Destroyer != null)
            island.Destroyer.queueNotificationTemplate = Templates.Instantiate(HUDBuilder.DestroyerQueueIcon, island.Holder);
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
