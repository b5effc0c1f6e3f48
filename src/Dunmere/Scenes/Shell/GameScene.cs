using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>
/// The game scene: the interface with its state machine and popup manager, the world map and the
/// islands manager, which loads the player's last island beside it as a scene of its own. The session
/// opens on the world map.
/// </summary>
public sealed class GameScene : SceneDefinition
{
    public const string SceneName = "Game";

    /// <summary>The game-wide managers the game scene makes when missing.</summary>
    public const GameManagerSet Managers = GameManagerSet.Clocks | GameManagerSet.Timers | GameManagerSet.Audio | GameManagerSet.GameState;

    public override string Name => SceneName;

    protected override void Build(Scene scene) => BuildGame();

    /// <summary>Makes the game scene's objects in the scene being built (scenes that show the game build on it).</summary>
    public static void BuildGame()
    {
        GameManagers.Ensure(Managers);
        if (!DUNWebService.IsAvailable)
            MakeWebService();
        QuestContent.MakeGoals();
        if (!DUNStoreManager.IsAvailable)
            DUNStoreManager.Create();
        Label.DefaultFonts ??= DUN.Art.UI.UITheme.Fonts;
        if (!DUNVisitingIslandsManager.IsAvailable)
            new SceneObject(nameof(DUNVisitingIslandsManager)).AddComponent<DUNVisitingIslandsManager>();
        // The player-name accounts live for the process, as the web service does, which names the install in its requests.
        if (!DUNVelmoServices.IsAvailable)
            SceneObject.KeepAcrossLoads(new SceneObject(nameof(DUNVelmoServices)).AddComponent<DUNVelmoServices>().SceneObject);
        GameUIBuilder.Build();
        // Asks the player when the cloud's game and this one differ (the popups are built just above).
        new SceneObject(nameof(GameSceneCloudSaveResolver)).AddComponent<GameSceneCloudSaveResolver>();
        WorldMapBuilder.Build();
        new SceneObject(nameof(DUNIslandsManager)).AddComponent<DUNIslandsManager>();
        var services = new SceneObject(nameof(DUNGameServiceLocatorRegisterer));
        // The loading screen registers the messenger and the rating manager; a game scene opened on its own
        // (a test scene) registers them first itself.
        if (!VARNE.Core.ServiceLocator.WasRegistered<VARNEEngine.IRatingRequestManager>())
            services.AddComponent<DUNLoadingScreenServiceLocatorRegisterer>();
        services.AddComponent<DUNGameServiceLocatorRegisterer>();
        // Made beside the loading screen at a start; a game scene opened on its own (a test scene) makes it here.
        if (!DUNLocalNotificationManager.IsAvailable)
            new SceneObject(nameof(DUNLocalNotificationManager)).AddComponent<DUNLocalNotificationManager>();
    }

    /// <summary>
    /// The game web service, kept for the whole process with its state in the saved game. It waits for the
    /// game clock; reading its state back starts its pull loop, so the friend code, the server's properties
    /// and the consent record reach the game server.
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
