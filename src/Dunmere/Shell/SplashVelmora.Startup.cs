using System.Collections;
using System.Globalization;
using DUN;
using Stage;

/// <summary>
/// The splash's start-up routine: consent in turn, the online-services core, the analytics service, the
/// load of "Welcome" held until the splash animation has ended, then attribution and the install's
/// analytics, and "Welcome" takes the splash's place.
/// </summary>
public partial class SplashVelmora
{
    /// <summary>The environment the online-services core is started in.</summary>
    public const string Environment = "production";

    bool _isVelmoraSplashAnimationDone;

    /// <summary>Whether the splash animation has ended.</summary>
    public bool IsAnimationDone => _isVelmoraSplashAnimationDone;

    protected override void OnStarted()
    {
        base.OnStarted();
        // The language was picked by the game's start-up already, before the packages started, so that
        // even the first frame speaks it.
        StartRoutine(LoadWelcomeSceneAfterFirstFrame());
    }

    // The packages' start and the first consent take a tenth of a second and more; run in the splash's
    // first frame they held its picture back, while the animation they wait for only runs once shown.
    IEnumerator LoadWelcomeSceneAfterFirstFrame()
    {
        yield return null;
        LoadWelcomeScene();
    }

    /// <summary>Called by the end of the splash animation.</summary>
    public void FinishedPlaying() => _isVelmoraSplashAnimationDone = true;

    public void LoadWelcomeScene()
    {
        PackagesStartup.OnHostRunning();
        VelmoraPackageBootstrapper.PackagesBootstrapper.Initialize();
        StartRoutine(DoLoadWelcomeSceneRoutine());
    }

    public IEnumerator DoLoadWelcomeSceneRoutine()
    {
        MainThreadDispatcher.Initialize();
        yield return RequestConsentRoutine();
        yield return InitializeOnlineServices();
        yield return FirebaseManager.InitFirebaseApp();

        AsyncOperation? welcome = Scenes.LoadAsync(WelcomeScene.SceneName);
        if (welcome != null)
            welcome.AllowSceneActivation = false;
        while (!_isVelmoraSplashAnimationDone)
            yield return null;

        AdjustController.Initialize();
        SendAnalyticsAfterInitialization();
        MainThreadDispatcher.StartRoutineOnMainThread(AdjustController.SetAdjustUserPropertiesRoutine());
        if (welcome != null)
            welcome.AllowSceneActivation = true;
    }

    /// <summary>The three consents, each to its end before the next: the maker's terms, tracking, ads.</summary>
    public static IEnumerator RequestConsentRoutine()
    {
        yield return VelmoraConsentManager.RequestConsentRoutine();
        yield return AppleATTManager.RequestATTIfRequiredRoutine();
        yield return AdConsentManager.RequestConsentRoutine();
    }

    static IEnumerator InitializeOnlineServices()
    {
        if (OnlineServicesCore.State != OnlineServicesState.Uninitialized)
            yield break;
        Task task;
        try
        {
            task = OnlineServicesCore.InitializeAsync(new OnlineServicesOptions(Environment));
        }
        catch (Exception e)
        {
            task = Task.FromException(e);
        }
        yield return new WaitForAsyncTask(task);
        if (task.IsFaulted)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[{0}] {1} failed.\n{2}", OnlineServicesCore.Name, OnlineServicesCore.InitializeCallName, task.Exception));
        else if (task.IsCanceled)
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[{0}] {1} was cancelled.", OnlineServicesCore.Name, OnlineServicesCore.InitializeCallName));
    }

    public static void SendAnalyticsAfterInitialization()
    {
        VelmoraNativeBindings.INativeBindings? bindings = VelmoraNativeBindings.NativeBindings.Instance;
        Analytics.SendAndroidInstallReferrerEvent(bindings?.Referrer);
        if (InstallId.UniqueInstallId is { } installId)
            UserProperties.SetInstallId(installId);
        if (bindings != null)
            UserProperties.SetVendorId(bindings.VendorID);
        UserProperties.SetNotificationsEnabled(DUNSettings.Instance.NotificationsEnabled);
        FennickAnalyticsPackage.FennickAnalytics.TrySendFirstOpen();
    }

    /// <summary>Makes a neutral current culture (a language without a region) specific, for this thread and new ones.</summary>
    public static void FixCulture()
    {
        CultureInfo current = CultureInfo.CurrentCulture;
        if (!current.IsNeutralCulture)
            return;
        CultureInfo specific = CultureInfo.CreateSpecificCulture(current.Name);
        CultureInfo.CurrentCulture = specific;
        CultureInfo.DefaultThreadCurrentCulture = specific;
    }
}
