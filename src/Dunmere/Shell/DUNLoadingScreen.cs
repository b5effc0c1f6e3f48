using System.Collections;
using System.Globalization;
using DUN;
using Stage;
using Stage.Widgets;
using VARNE.Core;
using VARNE.Storage;
using VARNEEngine;

/// <summary>
/// The loading screen of "Welcome": starts a new game when asked, shows the friend code and the version,
/// checks the free disk space, loads "Game" in the background with its activation held and shows how far
/// it is, and enters "Game" when the player presses Play. Its widgets are set by the scene.
/// </summary>
public partial class DUNLoadingScreen : Component
{
    public const string LoadingScreenShowCountKey = "LoadingSceenShowCount";

    /// <summary>The game dictionary that keeps the screen's state.</summary>
    public const string StorageKey = "DUNLoadingScreen";

    /// <summary>Seconds Play waits for the saved game before the screen says so and offers a retry.</summary>
    public const double StorageTimeout = 10;

    const int InfoLineHeight = 34;

    static bool startNewGame;
    static bool returningToLoadingScreen;

    /// <summary>The overlay object, set by the scene.</summary>
    public SceneObject? overlay;

    public SceneObject? DiskSpaceLowMessage;
    public Label? DiskSpaceLowText;
    public Label? DiskSpaceLowOkayText;
    public SceneObject? StorageMessage;
    public Label? StorageMessageText;
    public Label? StorageRetryText;
    public Label? VersionLabel;
    public Label? FriendcodeLabel;
    public SceneObject? PlayButton;
    public Label? PlayLabel;
    public Label? ProgressLabel;
    public SceneObject? progressBackground;
    public ProgressBar? progressBar;
    public Widget? infoBoxBackground;

    /// <summary>The resolver that asks the player which game to keep; Play waits while it asks. Set by the scene.</summary>
    public LoadingScreenCloudSaveResolver? cloudQuestion;

    public AsyncOperation? loadOperation;
    public bool loadingDone;
    public string? userKey;
    int _loadingScreenShownCount;
    double _storageWaitStart;
    bool _proceeding;

    /// <summary>The clock the storage wait is measured on, in seconds; a test may set its own.</summary>
    public static Func<double> Clock { get; set; } = () => Time.RealtimeSinceStartupAsDouble;

    /// <summary>The application's identifier, its package's id in the store (a setting).</summary>
    public static string VelmoGamesApplicationId => OnlineSettings.Get(OnlineSettings.ApplicationIdKey);

    public static bool IsNewGameMarked => startNewGame;

    public static bool IsReturnMarked => returningToLoadingScreen;

    public static void MarkNewGame() => startNewGame = true;

    public static void MarkReturnToLoadingScreen() => returningToLoadingScreen = true;

    /// <summary>How many times a loading screen has loaded its state; setting it saves at once.</summary>
    public int LoadingScreenShownCount
    {
        get => _loadingScreenShownCount;
        set
        {
            _loadingScreenShownCount = value;
            OnSerialize(State());
            Storage.SaveLifecycle(StorageLifecycle.Game);
        }
    }

    /// <summary>Whether the storage message with its retry is showing.</summary>
    public bool IsStorageMessageShown => StorageMessage is { ActiveSelf: true };

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ServiceLocator.WasRegistered<IGameInterface>())
            ServiceLocator.RegistorServiceObject<IGameInterface>(GameInterface.Instance);
        Formatter.Instance.Reset(DUNSettings.Instance.Language.LocaleIdentifier);
        DUNCrossPromo.Init(new CrossPromo.CrossPromoConfig(VelmoGamesApplicationId, Interstitials: true, Banners: false, Icons: true, SmallAssets: false));
        DUNCrossPromo.TimeBetweenPromoPopup = TimeSpan.FromHours(1);
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        if (ProgressLabel != null)
            ProgressLabel.Text = "0%";
        bool newGame = startNewGame;
        bool returning = returningToLoadingScreen;
        if (newGame)
        {
            Storage.NewGame();
            startNewGame = false;
        }
        returningToLoadingScreen = false;
        OnDeserialize(State());
        OnDeserialized();
        FillInfoBox();
        loadingDone = false;
        PlayButton?.SetActive(false);
        PlayLabel?.SceneObject.SetActive(false);
        StorageMessage?.SetActive(false);
        _storageWaitStart = Clock();
        Analytics.ScreenView("welcome_scene");
        StartRoutine(BeginLoad(newGame || returning));
        FPSCounter.Create();
        Log.Info("The loading screen is shown.");
    }

    protected override void OnDestroyed()
    {
        Analytics.ScreenView("none");
        base.OnDestroyed();
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        if (!paused)
            Storage.NewSession();
    }

    void FillInfoBox()
    {
        Dictionary<string, object?> player = Storage.Get(StorageLifecycle.Player)!.Root;
        if (player.TryGetValue("userKey", out object? key))
        {
            userKey = key as string;
            if (FriendcodeLabel != null)
                FriendcodeLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", Localization.GetText("social_your_friendcode"), userKey);
        }
        else
        {
            userKey = null;
            if (FriendcodeLabel != null)
                FriendcodeLabel.Text = string.Empty;
        }
        if (VersionLabel != null)
            VersionLabel.Text = string.Format(CultureInfo.CurrentCulture, Localization.GetText("your_game_version"), NativeGameVersion.Version + " (" + NativeGameVersion.Build.ToString(CultureInfo.InvariantCulture) + ")");
        if (infoBoxBackground != null && VersionLabel != null && FriendcodeLabel != null)
        {
            Label wider = FriendcodeLabel.MeasuredWidth < VersionLabel.MeasuredWidth ? VersionLabel : FriendcodeLabel;
            infoBoxBackground.Width = (int)MathF.Round(wider.MeasuredWidth) + (2 * DUN.Art.UI.UITheme.PanelPadding);
            // Without a friend code the version sits alone in the middle of a one-line box.
            bool oneLine = string.IsNullOrEmpty(FriendcodeLabel.Text);
            infoBoxBackground.Height = oneLine ? InfoLineHeight + (2 * DUN.Art.UI.UITheme.Spacing) : (2 * InfoLineHeight) + (2 * DUN.Art.UI.UITheme.Spacing);
            System.Numerics.Vector3 at = VersionLabel.Transform.LocalPosition;
            VersionLabel.Transform.LocalPosition = at with { Y = oneLine ? 0 : InfoLineHeight / 2f };
            at = FriendcodeLabel.Transform.LocalPosition;
            FriendcodeLabel.Transform.LocalPosition = at with { Y = -InfoLineHeight / 2f };
        }
    }

    IEnumerator BeginLoad(bool returning)
    {
        if (!DiskSpaceChecker.CanSaveFileOfSize(1024))
        {
            if (DiskSpaceLowText != null)
                DiskSpaceLowText.Text = Localization.GetText("low_disk_space");
            if (DiskSpaceLowOkayText != null)
                DiskSpaceLowOkayText.Text = Localization.GetText("ok_will_do");
            DiskSpaceLowMessage?.SetActive(true);
        }
        yield return new WaitForSeconds(0.1f);
        if (!returning && !ServiceLocator.WasRegistered<Pell.DLC.DLCManager>())
            ServiceLocator.RegistorServiceObject(new Pell.DLC.DLCManager("dlc.properties"));
        loadOperation = Scenes.LoadAsync(GameScene.SceneName);
        if (loadOperation != null)
            loadOperation.AllowSceneActivation = false;
    }

    public void DismissLowDiskSpaceMessage() => DiskSpaceLowMessage?.SetActive(false);

    /// <summary>Play: saves everything, then lets "Game" take the screen's place.</summary>
    public void OnPlayClick()
    {
        if (!loadingDone || _proceeding)
            return;
        _proceeding = true;
        PlayButton?.SetActive(false);
        PlayLabel?.SceneObject.SetActive(false);
        progressBackground?.SetActive(true);
        if (ProgressLabel != null)
        {
            ProgressLabel.SceneObject.SetActive(true);
            ProgressLabel.Text = Localization.GetText("synchronizing");
        }
        StartRoutine(Proceed());
    }

    IEnumerator Proceed()
    {
        VelmoraNativeBindings.NativeBindings.Instance?.ShowSpinner();
        StorageController.SaveAll();
        yield return new WaitForSeconds(0.1f);
        if (loadOperation != null)
            loadOperation.AllowSceneActivation = true;
    }

    /// <summary>The storage message's retry: the sign-in starts again and the wait with it.</summary>
    public void OnRetryStorageClick()
    {
        StorageMessage?.SetActive(false);
        _storageWaitStart = Clock();
        StorageController.RetryInitialize();
    }

    public void ShowOverlay() => overlay?.SetActive(true);

    public void HideOverlay()
    {
        if (overlay == null)
            return;
        overlay.SetActive(false);
        foreach (Tween tween in overlay.GetComponents<Tween>())
        {
            tween.ResetToBeginning();
            tween.Enabled = true;
        }
    }

    public void OnSerialize(Dictionary<string, object?> state) => state[LoadingScreenShowCountKey] = _loadingScreenShownCount;

    public void OnDeserialize(Dictionary<string, object?> state) =>
        _loadingScreenShownCount = state.TryGetValue(LoadingScreenShowCountKey, out object? count) && count is int n ? n : 0;

    public void OnDeserialized()
    {
        InstallVersion.Initialise(isNewInstall: _loadingScreenShownCount == 0);
        LoadingScreenShownCount = _loadingScreenShownCount + 1;
    }

    static Dictionary<string, object?> State() => Storage.Get(StorageLifecycle.Game)!.GetDictionary(StorageKey);
}
