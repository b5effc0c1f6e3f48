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

    // A few of the ground's chunks a step, so the loading bar moves in small steps.
    const int GroundChunksPerStep = 4;

    public override string Name => SceneName;

    protected override void Build(Scene scene)
    {
        // The island the islands manager opens next makes every template of the catalogue (the island
        // controller sorts them for the shop) and waits for their pictures: drawing on worker threads
        // since the loading screen's preparation ended, or from here for a game scene loaded at once.
        PaintBuildingsAhead(SessionIsland(VARNE.Storage.Storage.GetIfRead(VARNE.Storage.StorageLifecycle.Game)));
        BuildGame();
    }

    /// <summary>
    /// While the loading screen shows it: draws the world map's pictures of the islands and paints the
    /// ground of the island the session opens on, the longest parts of the game's making.
    /// </summary>
    protected override IEnumerable<float> Prepare()
    {
        IReadOnlyList<Island> islands = IslandExtensions.GetIslands();
        for (int i = 0; i < islands.Count; i++)
        {
            _ = DUN.Art.WorldMap.IslandPicture.Colour(islands[i]);
            yield return 0.2f * (i + 1) / islands.Count;
        }
        Island island = SessionIsland(VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Game));
        foreach (float share in IslandScene.PrepareGround(IslandOptions.ForIsland(island), GroundChunksPerStep))
            yield return 0.2f + (0.8f * share);
        PaintBuildingsAhead(island);
    }

    /// <summary>
    /// Starts drawing, on worker threads, the pictures of every building of the catalogue and the sites
    /// and signs they are dressed with: the first island's making waits for all of them. Started once
    /// Play can be offered, so they are drawn while the loading screen waits for the player, instead of
    /// keeping every core busy while the game and its island are made (or while the loading screen is).
    /// </summary>
    static void PaintBuildingsAhead(Island island)
    {
        IslandContent.Register();
        Templates.PaintAheadInBackground(IslandContent.TemplateNames(island));
        BuildingArt.PaintAhead();
    }

    /// <summary>
    /// Starts the work of <see cref="Prepare"/> on worker threads when the game starts, so that it runs
    /// while the window opens and the splash plays rather than a few milliseconds a frame behind the
    /// loading screen, which then only waits for what is left.
    /// </summary>
    public static void PaintAhead()
    {
        DUN.Art.WorldMap.IslandPicture.DrawAhead();
        // The saved game is not read for this: its reading belongs to the start's own order.
        IslandScene.PaintGroundAhead(IslandOptions.ForIsland(SessionIsland(VARNE.Storage.Storage.GetIfRead(VARNE.Storage.StorageLifecycle.Game))));
    }

    // Only read: the saved game may still be loading, and a guess that proves wrong only means the
    // island paints its own ground when it opens.
    static Island SessionIsland(VARNE.Storage.Storage? game)
    {
        Dictionary<string, object?> manager = game?.Root.GetValueOrDefault(nameof(DUNIslandsManager)) as Dictionary<string, object?> ?? [];
        return DUNIslandsManager.LastIslandIn(manager);
    }

    /// <summary>Makes the game scene's objects in the scene being built (scenes that show the game build on it).</summary>
    public static void BuildGame()
    {
        GameManagers.Ensure(Managers);
        if (!DUNWebService.IsAvailable)
            MakeWebService();
        QuestContent.MakeGoals();
        if (!DUNStoreManager.IsAvailable)
            DUNStoreManager.Create();
        if (!DUNSaleManager.IsAvailable)
            SceneObject.KeepAcrossLoads(new SceneObject(nameof(DUNSaleManager)).AddComponent<DUNSaleManager>().SceneObject);
        Label.DefaultFonts ??= DUN.Art.UI.UITheme.Fonts;
        if (!DUNVisitingIslandsManager.IsAvailable)
            new SceneObject(nameof(DUNVisitingIslandsManager)).AddComponent<DUNVisitingIslandsManager>();
        // The player-name accounts live for the process, as the web service does, which names the install in its requests.
        if (!DUNVelmoServices.IsAvailable)
            SceneObject.KeepAcrossLoads(new SceneObject(nameof(DUNVelmoServices)).AddComponent<DUNVelmoServices>().SceneObject);
        // Before the interface: the HUD looks for the video managers when its states start.
        AdManagers.Ensure();
        GameUIBuilder ui = GameUIBuilder.Build();
        // The HUD is laid out for a 720-unit screen; the scaler keeps the root's height to the window's.
        ui.Root.SceneObject.AddComponent<VARNEEngine.UserInterfaceScaler>();
        // Asks the player when the cloud's game and this one differ (the popups are built just above).
        new SceneObject(nameof(GameSceneCloudSaveResolver)).AddComponent<GameSceneCloudSaveResolver>();
        WorldMapBuilder.Build();
        new SceneObject(nameof(DUNIslandsManager)).AddComponent<DUNIslandsManager>();
        // After the islands manager, whose island changes it follows from its creation on.
        if (!HUDNotifications.HUDNotificationManager.IsAvailable)
            new SceneObject(nameof(HUDNotifications.HUDNotificationManager)).AddComponent<HUDNotifications.HUDNotificationManager>();

        // The rating triggers are flagged over what the loading screen registered; a game scene opened on
        // its own (a test scene) asks for no ratings.
        if (VARNE.Core.ServiceLocator.WasRegistered<VARNEEngine.IRatingRequestManager>())
            new SceneObject(nameof(DUNGameServiceLocatorRegisterer)).AddComponent<DUNGameServiceLocatorRegisterer>();
        // Made beside the loading screen at a start; a game scene opened on its own (a test scene) makes it here.
        if (!DUNLocalNotificationManager.IsAvailable)
            new SceneObject(nameof(DUNLocalNotificationManager)).AddComponent<DUNLocalNotificationManager>();
        // After the interface and the notifications: the tutorial finds the state machine, the daily
        // rewards the tutorial and the popup manager, and both register their reminders.
        DUNTutorialManager.Ensure();
        DailyRewardsManager.Ensure();
        // The advisor works on whichever island is open, so one for the session serves every island,
        // the HUD's advisor button and the advisor balloons over the cars alike.
        if (!DUNCityAdvisor.IsAvailable)
            new SceneObject(nameof(DUNCityAdvisor)).AddComponent<DUNCityAdvisor>();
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
