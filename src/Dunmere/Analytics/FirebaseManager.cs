using System.Collections;
using System.Globalization;
using Device.AnalyticsService;
using Stage;

namespace DUN;

/// <summary>
/// Starts the analytics service once per process and says whether it may be used. When the start ends,
/// however it ends, the service's consent is set from the ad consent and kept in step with it.
/// </summary>
public static class FirebaseManager
{
    sealed class RunState
    {
        public bool _initialized;
        public bool _consentHooked;
        public bool IsInitializing;
        public bool IsAnalyticsEnabled;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref bool _initialized => ref InScope._initialized;
    static ref bool _consentHooked => ref InScope._consentHooked;

    public static bool IsInitializing
    {
        get => InScope.IsInitializing;
        private set => InScope.IsInitializing = value;
    }

    public static bool IsAnalyticsEnabled
    {
        get => InScope.IsAnalyticsEnabled;
        private set => InScope.IsAnalyticsEnabled = value;
    }

    /// <summary>The service the game reports to (the desktop's recording one unless a test sets its own).</summary>
    public static AnalyticsServiceSdk Sdk => AnalyticsServiceSdk.Instance;

    /// <summary>True once the start has succeeded and the service still has its default app.</summary>
    public static bool IsAvailable
    {
        get
        {
            if (!_initialized)
                return false;
            try
            {
                return Sdk.GetInstance(AnalyticsServiceSdk.DefaultAppName) != null;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                return false;
            }
        }
    }

    /// <summary>The start-up routine; a second call, after success or during a start, ends at once.</summary>
    public static IEnumerator InitFirebaseApp()
    {
        ServiceSeams.Record("FirebaseManager.InitFirebaseApp");
        if (_initialized || IsInitializing)
            yield break;
        IsInitializing = true;
        _initialized = false;
        AnalyticsServiceSdk sdk = Sdk;
        DependencyCheck? check = null;
        try
        {
            check = sdk.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[Firebase] Failed to Check & Fix Dependencies Async: {0}", e));
        }
        if (check != null)
        {
            while (!check.IsCompleted)
                yield return null;
            EndCheck(sdk, check);
        }
        IsInitializing = false;
        Analytics.SetConsent(AdConsentManager.HasConsent);
        if (!_consentHooked)
        {
            _consentHooked = true;
            AdConsentManager.ConsentChangedEvent += OnAdConsentChanged;
        }
    }

    public static void OnAdConsentChanged(bool hasConsent) => Analytics.SetConsent(hasConsent);

    static void EndCheck(AnalyticsServiceSdk sdk, DependencyCheck check)
    {
        if (check.IsCanceled)
        {
            Log.Warning("[Firebase] Check & Fix Dependencies Task was canceled!");
        }
        else if (check.IsFaulted)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[Firebase] Failed to Check & Fix Dependencies.{0}{1}", "\n", check.Exception));
        }
        else if (check.Result != DependencyStatus.Available)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "[Firebase] FirebaseApp dependencies are unavailable (Deps Status: {0}). -> Not initializing Firebase.", check.Result));
        }
        else
        {
            try
            {
                IsAnalyticsEnabled = true;
                Log.Info("[FirebaseManager] Initializing: " + sdk.DefaultInstance.Name);
                sdk.SetAnalyticsCollectionEnabled(IsAnalyticsEnabled);
                _initialized = true;
            }
            catch (Exception e)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[FirebaseManager] Failed to Init: {0}", e));
            }
        }
    }

    /// <summary>As a new process starts: not started, no consent hook. For tests.</summary>
    internal static void Reset()
    {
        if (_consentHooked)
            AdConsentManager.ConsentChangedEvent -= OnAdConsentChanged;
        _consentHooked = false;
        _initialized = false;
        IsInitializing = false;
        IsAnalyticsEnabled = false;
    }
}
