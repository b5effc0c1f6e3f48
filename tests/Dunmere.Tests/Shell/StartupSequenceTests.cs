using System.Numerics;
using CollectionScopes;
using Device.SavedGames;
using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using DunmereTests.Platform;
using DunmereTests.Shop;
using Stage;
using VARNE.Core;
using VARNE.Scheduling;

namespace DunmereTests.Shell;

/// <summary>The game from its splash through "Welcome" into "Game", on the headless host, as the desktop starts it.</summary>
[LongRun(70)]
public sealed class StartupSequenceTests : IDisposable
{
    readonly TempFolder _folder = new();
    readonly string _foldersNameWas = DataFolders.ApplicationName;
    readonly string? _foldersRootWas = DataFolders.RootOverride;
    readonly LogCapture _log = new();
    readonly List<string> _calls = [];
    readonly Device.Consent.ITermsConsentView _viewWas = Device.Consent.TermsConsentDevice.View;
    readonly ScriptedConsentView _consent = new() { Next = ScriptedConsentView.Script.Accept };
    readonly Device.Ads.ScriptedAdConsentForm _adConsent = new(false);

    public StartupSequenceTests()
    {
        GameStartup.Start(Path.Combine(_folder.Path, "game"), Path.Combine(_folder.Path, "cloud"));
        Device.Consent.TermsConsentDevice.View = _consent;
        // The player declines the ad consent form, so the analytics service keeps no events.
        AdLayerReset.All();
        Device.Ads.AdConsentSdk.View = _adConsent;
        ServiceSeams.Clear();
        OnlineServicesCore.Reset();
        ServiceSeams.Called += OnCall;
        DUN.Analytics.EventRecorded += OnEvent;
        GameScenes.RegisterAll();
    }

    void OnCall(string call) => _calls.Add(call);

    void OnEvent(string name, IReadOnlyDictionary<string, object>? values) =>
        _calls.Add(name == "screen_view" ? "screen " + values!["screen_name"] : name);

    static DUNLoadingScreen? LoadingScreen => SceneObject.FindObjectOfType<DUNLoadingScreen>();

    [Fact]
    public void The_splash_leads_to_Welcome_and_Play_to_the_main_island_with_each_service_called_in_turn()
    {
        using var host = new HostScope();
        // The ad consent's answers reach the main thread through the dispatcher, whose runner belongs to the host it was made on.
        MainThreadDispatcher.RecreateRunner();
        Scenes.Load(SplashScene.SceneName);
        Assert.True(host.StepUntil(() => Scenes.ActiveScene.Name == WelcomeScene.SceneName));
        Assert.Single(_consent.Shown);
        Assert.Equal([Device.Ads.AdConsentFormKind.Consent], _adConsent.Shown);
        Assert.False(AdConsentManager.HasConsent);
        // The analytics package waits for the host; the splash starts it, or no event would ever leave.
        Assert.True(FennickAnalyticsPackage.FennickAnalytics.IsAvailable);
        Assert.Equal(
            ["AdConsentManager.RequestConsentRoutine", "OnlineServicesCore.InitializeAsync production", "FirebaseManager.InitFirebaseApp", "AdjustController.Initialize", "android_set_install_referrer"],
            _calls.Take(5));
        // The analytics service started and got the install's id, but keeps no events: the desktop has no ad consent.
        Device.AnalyticsService.AnalyticsServiceSdk service = Device.AnalyticsService.AnalyticsServiceSdk.Instance;
        Assert.True(FirebaseManager.IsAvailable);
        Assert.Equal(InstallId.UniqueInstallId, service.UserId);
        Assert.Contains(service.Calls, c => c.Kind == "user_property" && c.Name == "notifications");
        Assert.Empty(service.Events);
        Assert.True(Device.Attribution.AttributionSdk.Instance.IsStarted);
        Assert.True(File.Exists(service.RecordPath));
        Assert.True(host.StepUntil(() => _calls.Contains("screen welcome_scene")));
        // The attribution's user properties run on the shared main-thread runner, so Welcome may start before their first step.
        Assert.Equal(["DUNCrossPromo.Init com.velmora.dunmere", "screen welcome_scene"], _calls.Skip(5).Where(c => !c.StartsWith("AdjustController", StringComparison.Ordinal)).Take(2));

        Assert.True(host.StepUntil(() => LoadingScreen is { loadingDone: true }));
        DUNLoadingScreen loading = LoadingScreen!;
        Assert.Contains("DLCManager dlc.properties", _calls);
        Assert.True(loading.PlayButton!.ActiveInHierarchy);
        Assert.False(loading.ProgressLabel!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Version 1.8.2 (93965)", loading.VersionLabel!.Text);
        Assert.Equal(string.Empty, loading.FriendcodeLabel!.Text);
        Assert.Equal(1, loading.LoadingScreenShownCount);
        Assert.Equal(93965, InstallVersion.InstallBuild);
        Assert.True(FPSLimiter.IsAvailable);
        Assert.True(DUNSessionRestarter.IsAvailable);

        loading.OnPlayClick();
        Assert.True(host.StepUntil(() => Scenes.ActiveScene.Name == GameScene.SceneName));
        Assert.Equal("screen none", _calls.Last(c => c.StartsWith("screen ", StringComparison.Ordinal)));
        // The session opens on the world map, with the last island (the main island at first) loaded behind it.
        Assert.True(host.StepUntil(() => DUNIslandsManager.InstanceIfAvailable?.CurrentIslandObject != null));
        host.Step(3);
        Assert.True(WorldMapController.Instance!.IsWorldMapVisible);
        Assert.Equal([GameScene.SceneName, "MainIsland"], Scenes.LoadedScenes.Select(s => s.Name));
        Assert.NotEmpty(SceneObject.FindObjectOfType<IslandGround>()!.Chunks);
        Assert.NotNull(VARNEEngine.IsometricIsland.Current);
        Assert.True(DUNWebService.IsAvailable);
        // Play put the spinner up; the island that opened takes it down.
        Assert.Empty(SceneObject.FindObjectsOfType<Device.Android.SpinnerOverlay>());
        Assert.DoesNotContain(_log.Entries, e => e.Type is LogType.Error or LogType.Exception);

        // A return after a long pause: "Game" is loaded again, without a second content manager, and the
        // persistent managers are not made again.
        FPSLimiter limiter = FPSLimiter.Instance!;
        DUNLoadingScreen.MarkReturnToLoadingScreen();
        Scenes.Load(WelcomeScene.SceneName);
        Assert.True(host.StepUntil(() => LoadingScreen is { loadingDone: true }));
        Assert.Single(_calls, c => c.StartsWith("DLCManager", StringComparison.Ordinal));
        Assert.Same(limiter, FPSLimiter.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<FPSLimiter>());
        Assert.Equal(2, LoadingScreen!.LoadingScreenShownCount);
    }

    [Fact]
    public void A_first_session_to_a_level_up_reports_the_events_of_both_back_ends_in_the_same_order_to_each()
    {
        ShowcaseScenes.RegisterAll();
        // The package keeps what it could not send; a server that another run left on the default port
        // would take the events away from the queue this test reads.
        Directory.CreateDirectory(DataFolders.ConfigPath);
        File.WriteAllText(Path.Combine(DataFolders.ConfigPath, OnlineSettings.OverrideFileName),
            OnlineSettings.AnalyticsCollectorKey + " = http://127.0.0.1:" + LoopbackHttpServer.FreePort() + "/analytics\n");
        OnlineSettings.Reload();
        using var host = new HostScope();
        // The dispatcher's runner belongs to the host it was made on; an earlier test's is gone.
        MainThreadDispatcher.RecreateRunner();
        // The session's player answers the ad consent form on the screen.
        Device.Ads.AdConsentSdk.View = new Device.Ads.WindowAdConsentForm();
        Scenes.Load(AnalyticsSessionScene.SceneName + AnalyticsSessionScene.AdConsentSuffix);
        // Until the level went up and the attribution record came, after its id. The session plays for real
        // time, which a machine busy with other tests stretches several times over.
        bool done = host.StepUntil(() => DUNGameState.InstanceIfAvailable is { Level: 2 }
            && FennickAnalyticsPackage.FennickAnalytics.Client?.EventQueue.Snapshot().Any(e => e.EventName == "adjust_data") == true, timeoutSeconds: 180);
        Assert.True(done, "the session ended in " + Scenes.ActiveScene.Name + " at level " + DUNGameState.InstanceIfAvailable?.Level + " with "
            + string.Join(", ", FennickAnalyticsPackage.FennickAnalytics.Client?.EventQueue.Snapshot().Select(e => e.EventName) ?? []) + "; "
            + string.Join(" / ", _log.Entries.Where(e => e.Type != LogType.Log || e.Message.Contains("AnalyticsSession", StringComparison.Ordinal)).Select(e => e.Message)));

        Device.AnalyticsService.AnalyticsServiceSdk service = Device.AnalyticsService.AnalyticsServiceSdk.Instance;
        string[] packageOnly = ["first_open", "adjust_data", "consent_changed", "engagement", "in_app_purchase"];
        string[] package = [.. FennickAnalyticsPackage.FennickAnalytics.Client!.EventQueue.Snapshot().Select(e => e.EventName).Where(n => !packageOnly.Contains(n))];
        string[] serviceEvents = [.. service.Events.Select(e => e.Name!)];
        Assert.Equal(["android_set_install_referrer", "island_unlocked", "session"], package.Order());
        Assert.Equal(package, serviceEvents.Where(package.Contains));
        // What the service alone is told: the screens, the six houses, the level.
        Assert.Equal(6, serviceEvents.Count(n => n == "building_action"));
        Assert.Equal(2L, service.Events.Single(e => e.Name == "level_up")["level"]);
        Assert.Contains(service.Calls, c => c.Kind == "user_property" && c.Name == "adjust_id");
        Assert.Single(FennickAnalyticsPackage.FennickAnalytics.Client.EventQueue.Snapshot(), e => e.EventName == "adjust_data");
    }

    [Fact]
    public void A_saved_game_that_does_not_get_ready_is_reported_with_a_retry_after_ten_seconds()
    {
        var stalled = new StalledSavedGames();
        SavedGames.Current = stalled;
        double now = 0;
        DUNLoadingScreen.Clock = () => now;
        using var host = new HostScope();
        Scenes.Load(WelcomeScene.SceneName);
        Assert.True(host.StepUntil(() => LoadingScreen?.ProgressLabel?.Text == "100%"));
        DUNLoadingScreen loading = LoadingScreen!;
        now = 9.9;
        host.Step(2);
        Assert.False(loading.IsStorageMessageShown);
        now = 10;
        host.Step(2);
        Assert.True(loading.IsStorageMessageShown);
        Assert.Equal("Your town could not be loaded in time. Please try again.", loading.StorageMessageText!.Text);
        Assert.False(loading.loadingDone);

        // The retry signs in afresh; this time the service answers, and Play is offered.
        stalled.Answers = true;
        loading.OnRetryStorageClick();
        Assert.False(loading.IsStorageMessageShown);
        Assert.Equal(2, stalled.SignIns);
        Assert.True(host.StepUntil(() => loading.loadingDone));
    }

    [Fact]
    public void The_bar_moves_over_the_real_load_of_the_island_and_the_island_takes_the_ground_painted_meanwhile()
    {
        IslandGround.DropPrepared();
        using var host = new HostScope();
        Scenes.Load(WelcomeScene.SceneName);
        var seen = new List<float>();
        Assert.True(host.StepUntil(() =>
        {
            if (LoadingScreen?.progressBar is { } bar && (seen.Count == 0 || seen[^1] != bar.Value))
                seen.Add(bar.Value);
            return LoadingScreen is { loadingDone: true };
        }));

        // Not one jump from nothing to all: the ground's painting shows in steps, never going back.
        Assert.True(seen.Count(v => v is > 0f and < 1f) >= 3, "the bar showed " + string.Join(", ", seen));
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(1f, seen[^1]);
        Assert.True(IslandGround.HasPrepared);

        LoadingScreen!.OnPlayClick();
        Assert.True(host.StepUntil(() => Scenes.ActiveScene.Name == GameScene.SceneName));
        // The island the session opens on takes the ground painted for it, and paints none of its own.
        Assert.True(host.StepUntil(() => SceneObject.FindObjectOfType<IslandGround>() is { Chunks.Count: > 0 }));
        Assert.False(IslandGround.HasPrepared);
    }

    [Fact]
    public async Task Ground_painted_on_workers_from_the_launch_is_what_the_loading_screen_waits_for_and_keeps_for_the_island()
    {
        IslandGround.DropPrepared();
        IslandOptions options = IslandOptions.ForIsland(Island.MainIsland);
        int[] types = GroundPainter.ReadTypes(options.ElementTypes, options.SizeU, options.SizeV);
        Vector2 cell = options.ElementSize ?? VARNEEngine.IsometricGrid.DefaultElementSize;
        try
        {
            // A new game: the session opens on the main island.
            GameStartup.PaintAhead(GameScenes.FirstScene);
            Task painting = IslandGround.PaintingAhead(types, options.SizeU, options.SizeV, cell)!;
            Assert.NotNull(painting);
            await painting.WaitAsync(TimeSpan.FromSeconds(60));

            // Painted already: the steps paint nothing (a chunk a step would take over a hundred) and keep it.
            Assert.Equal([1f], IslandScene.PrepareGround(options, 1).ToList());
            Assert.True(IslandGround.IsPrepared(types, options.SizeU, options.SizeV, cell));
            Assert.Null(IslandGround.PaintingAhead(types, options.SizeU, options.SizeV, cell));
            Assert.Empty(IslandScene.PrepareGround(options, 1));
        }
        finally
        {
            IslandGround.DropPrepared();
        }
    }

    [Theory]
    [InlineData("MainIsland.Life", Island.MainIsland)]
    [InlineData("Snow", Island.Snow)]
    [InlineData("Snow.Fixture", Island.Snow)]
    [InlineData("MainIslandLife", Island.None)]
    [InlineData(WelcomeScene.SceneName, Island.None)]
    public async Task A_start_on_an_islands_scene_paints_that_islands_ground_on_workers_from_the_launch(string scene, Island expected)
    {
        IslandGround.DropPrepared();
        try
        {
            GameStartup.PaintAhead(scene);

            Assert.Equal(expected == Island.None ? [] : [expected], IslandExtensions.GetIslands().Where(i => GroundPaintingAhead(i) != null));
            if (expected != Island.None)
                await GroundPaintingAhead(expected)!.WaitAsync(TimeSpan.FromSeconds(60));
        }
        finally
        {
            IslandGround.DropPrepared();
        }
    }

    static Task? GroundPaintingAhead(Island island)
    {
        IslandOptions options = IslandOptions.ForIsland(island);
        int[] types = GroundPainter.ReadTypes(options.ElementTypes, options.SizeU, options.SizeV);
        return IslandGround.PaintingAhead(types, options.SizeU, options.SizeV, options.ElementSize ?? VARNEEngine.IsometricGrid.DefaultElementSize);
    }

    [Fact]
    public void The_link_buttons_open_the_makers_pages_from_the_settings_and_a_link_that_fails_is_logged()
    {
        var links = new Device.Links.RecordingUrlOpener();
        DUNLoadingScreen.Links = links;
        using var host = new HostScope();
        Scenes.Load(WelcomeScene.SceneName);
        Assert.True(host.StepUntil(() => LoadingScreen is { loadingDone: true }));

        foreach (string name in WelcomeScene.LinkNames)
            SceneObject.Find(name)!.GetComponent<Stage.Widgets.Button>()!.Clicked.Execute();

        string website = OnlineSettings.Get(OnlineSettings.WebsiteKey);
        Assert.Equal(
            [OnlineSettings.Get(OnlineSettings.FacebookUrlKey), OnlineSettings.Get(OnlineSettings.TwitterUrlKey), website, website + "/privacy-policy/", website + "/terms-of-service/"],
            links.Opened);
        Assert.All(links.Opened, url => Assert.StartsWith("https://", url, StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Entries, e => e.Type is LogType.Error or LogType.Exception);

        // An opener that cannot open the page leaves the player on the screen, with the failure in the log.
        DUNLoadingScreen.Links = new Device.Links.DesktopUrlOpener("/nonexistent/opener");
        LoadingScreen!.OnPrivacyClick();
        Assert.Contains(_log.Of(LogType.Error), m => m == "The loading screen's link " + website + "/privacy-policy/ could not be opened.");
        Assert.Equal(WelcomeScene.SceneName, Scenes.ActiveScene.Name);
    }

    string CloudFile => Path.Combine(_folder.Path, "cloud", SavedGamesCloudStorage.SavedGameName);

    static Dictionary<string, object?> GameOfLevel(int level, string town) => new()
    {
        ["GameState"] = new Dictionary<string, object?> { ["fields"] = new Dictionary<string, object?>(), ["dictionary"] = new Dictionary<string, object?> { ["Level"] = level } },
        ["Town"] = town,
    };

    /// <summary>What another install pushed: its game of that level and town, with its identifiers.</summary>
    void WriteCloud(int level, string town, string install, string state)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CloudFile)!);
        File.WriteAllText(CloudFile, VARNE.Storage.Storage.DictToString(new Dictionary<string, object?>
        {
            ["Game"] = GameOfLevel(level, town),
            ["GameVersion"] = "1.8.2",
            ["Level"] = level,
            ["SaveStateGuid"] = state,
            ["SaveGuid"] = "line-1",
            ["InstallGuid"] = install,
        }));
    }

    Dictionary<string, object?> CloudRecord() => VARNE.Storage.Storage.StringToDict(File.ReadAllText(CloudFile))!;

    /// <summary>The game this install played and saved in an earlier run, after it last pushed <paramref name="lastPush"/>.</summary>
    static void SaveLocalGame(int level, string town, string install, string lastPush)
    {
        foreach ((string key, object? value) in GameOfLevel(level, town))
            VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Game)!.Root[key] = value;
        VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Forever)!.Root[CloudStorage.CloudStorageKey] =
            new Dictionary<string, object?> { ["SaveGuid"] = "line-1", ["SaveStateGuid"] = lastPush, ["InstallGuid"] = install };
        VARNE.Storage.Storage.SaveAll();
        VARNE.Storage.Storage.UseDataFolder(DataFolders.PersistentDataPath);
    }

    /// <summary>Plays from the loading screen into the game, saves as the minute's save does, and quits.</summary>
    static void PlayAndSave(HostScope host)
    {
        Assert.True(host.StepUntil(() => LoadingScreen is { loadingDone: true }));
        LoadingScreen!.OnPlayClick();
        Assert.True(host.StepUntil(() => DUNIslandsManager.InstanceIfAvailable?.CurrentIslandObject != null));
        host.Step(3);
        StorageController.SaveAll();
    }

    static string SavedLevel() => FreshProcess.LoadGameMap(DataFolders.PersistentDataPath, "GameState/dictionary")!["Level"];

    [Fact]
    public void A_second_install_on_a_shared_cloud_plays_the_cloud_game_and_pushes_that_game_back()
    {
        WriteCloud(5, "first town", "install-1", "state-1");
        using (var host = new HostScope())
        {
            Scenes.Load(WelcomeScene.SceneName);
            PlayAndSave(host);
            Assert.Equal(5, DUNGameState.Instance!.Level);
        }

        Dictionary<string, object?> pushed = CloudRecord();
        Assert.Equal((5, "first town"), (pushed["Level"], ((Dictionary<string, object?>)pushed["Game"]!)["Town"]));
        Assert.NotEqual("install-1", pushed["InstallGuid"]);
        Assert.NotEqual("state-1", pushed["SaveStateGuid"]);
        Assert.Equal("5", SavedLevel());
        Assert.Contains("[SceneCloudSaveResolver] OnConflictResolutionComplete: PickCloud", _log.Of(LogType.Log));
    }

    [Theory]
    [InlineData("cloud", 5, 5)]
    [InlineData("local", 6, 6)]
    [InlineData("closed", 6, 5)]
    public void An_install_whose_cloud_game_another_install_changed_asks_before_Play_and_plays_and_pushes_what_was_chosen(string answer, int played, int cloudAfter)
    {
        // Install 1 pushed state-1 and played on to level 6; install 2 took that cloud game and pushed it at level 5.
        SaveLocalGame(6, "first town, later", "install-1", "state-1");
        WriteCloud(5, "first town", "install-2", "state-2");
        using (var host = new HostScope())
        {
            Scenes.Load(WelcomeScene.SceneName);
            LoadingScreenCloudSaveResolver resolver = null!;
            Assert.True(host.StepUntil(() => (resolver = SceneObject.FindObjectOfType<LoadingScreenCloudSaveResolver>()!)?.Question is CloudSaveQuestion { IsOpen: true }));
            CloudSaveConflictPopupState question = ((CloudSaveQuestion)resolver.Question!).Popup;
            Assert.Equal((6, 5), (question.LocalLevel, question.CloudLevel));
            host.Step(60);
            Assert.False(LoadingScreen!.loadingDone);
            if (answer == "cloud")
                question.OnCloudButtonPressed();
            else if (answer == "local")
                question.OnLocalButtonPressed();
            else
                question.DismissPopup();
            PlayAndSave(host);
            Assert.Equal(played, DUNGameState.Instance!.Level);
            Assert.DoesNotContain(SceneObject.FindObjectsOfType<CloudSaveConflictPopupState>(), p => p.Fsm?.CurrentState == p);
        }

        Dictionary<string, object?> cloud = CloudRecord();
        Assert.Equal(cloudAfter, cloud["Level"]);
        Assert.Equal(answer == "closed" ? "install-2" : "install-1", cloud["InstallGuid"]);
        Assert.Equal(played.ToString(System.Globalization.CultureInfo.InvariantCulture), SavedLevel());
    }

    public void Dispose()
    {
        DUNLoadingScreen.Links = new Device.Links.DesktopUrlOpener();
        ServiceSeams.Called -= OnCall;
        DUN.Analytics.EventRecorded -= OnEvent;
        Device.Consent.TermsConsentDevice.View = _viewWas;
        AdLayerReset.All();
        DUNLoadingScreen.Clock = () => Time.RealtimeSinceStartupAsDouble;
        StorageController.Reset();
        DUNCrossPromo.Reset();
        // The consent package's runner lives on an object of this test's host.
        Velmora.Consent.ConsentRequester.Reset();
        InstallId.ResetCache();
        Localization.Reset();
        AdjustController.Reset();
        FirebaseManager.Reset();
        Device.AnalyticsService.AnalyticsServiceSdk.ResetInstance();
        Device.Attribution.AttributionSdk.ResetInstance();
        DUNFirst.ResetProcess();
        InstallVersion.ResetProcess();
        PersistentManager.SceneWasLoaded = false;
        ServiceLocator.UnregisterServiceObject<IScheduler>();
        ServiceLocator.UnregisterServiceObject<Pell.DLC.DLCManager>();
        ForgetRatingServices();
        GameStartup.End();
        Device.Android.DeviceBridge.Current = null;
        VelmoraNativeBindings.NativeBindings.Instance = null;
        FennickAnalyticsPackage.FennickAnalytics.Release();
        InstallId.ResetCache();
        VelmoraPackageBootstrapper.PackagesBootstrapper.Reset();
        SavedGames.UseFolder(null);
        VARNE.Storage.Storage.UseDataFolder(null);
        DataFolders.Configure(_foldersNameWas, _foldersRootWas);
        BuildingCatalogue.Unregister(BuildingCatalogue.Entries);
        _log.Dispose();
        _folder.Dispose();
        OnlineSettings.Reload();
    }

    // The loading and game scenes register the rating request's services for the process.
    static void ForgetRatingServices()
    {
        if (ServiceLocator.WasRegistered<Messenger>())
            ServiceLocator.UnregisterServiceObject<Messenger>();
        if (ServiceLocator.WasRegistered<VARNEEngine.IRatingRequestManager>())
            ServiceLocator.UnregisterServiceObject<VARNEEngine.IRatingRequestManager>();
        if (ServiceLocator.WasRegistered<DUNInterestingEventFlagging>())
            ServiceLocator.UnregisterServiceObject<DUNInterestingEventFlagging>();
        if (ServiceLocator.WasRegistered<VARNE.Scheduling.Scheduler>())
            ServiceLocator.UnregisterServiceObject<VARNE.Scheduling.Scheduler>();
    }

    /// <summary>A saved-games service whose sign-in never answers until told to.</summary>
    sealed class StalledSavedGames : ISavedGamesService
    {
        public bool Answers { get; set; }

        public int SignIns { get; private set; }

        public bool IsSignedIn => false;

        public void SignIn(Action<bool, string> answer)
        {
            SignIns++;
            if (Answers)
                answer(false, "offline");
        }

        public void Open(string name, Action<SavedGameStatus, SavedGame?> answer) => answer(SavedGameStatus.Failed, null);

        public void Read(SavedGame game, Action<SavedGameStatus, byte[]?> answer) => answer(SavedGameStatus.Failed, null);

        public void Commit(SavedGame game, byte[] data, Action<SavedGameStatus> answer) => answer(SavedGameStatus.Failed);
    }
}
