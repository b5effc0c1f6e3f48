using System.Globalization;
using Device.Ads;
using Stage;

namespace DUN;

/// <summary>
/// The game's side of the ad network: starts the network once, brings its answers onto the main thread
/// through one invoker, and hands ad-consent changes to the mediation adapters once the network runs.
/// </summary>
public static class AdMobManager
{
    public enum AdMobState
    {
        None = 0,
        Initializing = 1,
        Initialized = 2,
    }

    public delegate void StateChangedEventHandler(AdMobState oldState);

    static bool _consentHooked;

    public static AdMobState State { get; private set; }

    public static event StateChangedEventHandler? StateChangedEvent;

    /// <summary>The invoker the network's answers are brought to the main thread by; the providers' routines run on it.</summary>
    public static MainThreadInvoker? MainThreadInvoker { get; private set; }

    public static void Initialize()
    {
        if (State != AdMobState.None)
            return;
        if (MainThreadInvoker == null || !MainThreadInvoker)
        {
            var o = new SceneObject("AdMobManager");
            SceneObject.KeepAcrossLoads(o);
            MainThreadInvoker = o.AddComponent<MainThreadInvoker>();
        }
        SetState(AdMobState.Initializing);
        AdNetworkSettings.ApplyNetworkMode();
        try
        {
            AdNetworkSdk.Initialize(_ => MainThreadInvoker.InvokeOnMainThread(OnInitialized));
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[AdMobManager] Failed to Initialize AdMob. Error: {0}\r\nStacktrace:\r\n{1}", e.Message, e.StackTrace));
            SetState(AdMobState.None);
        }
    }

    static void OnInitialized()
    {
        AdMobState old = State;
        State = AdMobState.Initialized;
        AdNetworkSdk.SetRequestConfiguration(new RequestConfiguration());
        if (!_consentHooked)
        {
            _consentHooked = true;
            AdConsentManager.ConsentChangedEvent += OnConsentChanged;
        }
        // The consent decided before the network ran (at the splash) reaches the adapters here, once;
        // otherwise they would hear of it only when the player changes it.
        UpdateAdapters(AdConsentManager.HasConsent);
        StateChangedEvent?.Invoke(old);
    }

    public static void OnConsentChanged(bool hasConsent)
    {
        UpdateAdapters(hasConsent);
        AdProviderPool.InstanceIfAvailable?.ResumeCaching();
    }

    static void UpdateAdapters(bool hasConsent)
    {
        foreach (IAdMobAdapter adapter in AdMobAdapters.Adapters)
            adapter.UpdateConsent(hasConsent);
    }

    static void SetState(AdMobState state)
    {
        AdMobState old = State;
        State = state;
        StateChangedEvent?.Invoke(old);
    }

    /// <summary>As a new process starts: the network not started, no listeners. For tests.</summary>
    internal static void Reset()
    {
        if (_consentHooked)
            AdConsentManager.ConsentChangedEvent -= OnConsentChanged;
        _consentHooked = false;
        State = AdMobState.None;
        StateChangedEvent = null;
        if (Host.IsPlaying && MainThreadInvoker != null && MainThreadInvoker)
            SceneObject.Destroy(MainThreadInvoker.SceneObject);
        MainThreadInvoker = null;
    }
}
