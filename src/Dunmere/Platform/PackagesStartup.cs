using FennickAnalyticsPackage;
using Stage;

namespace DUN;

/// <summary>
/// The start-up's part in the maker's packages: the analytics package as the bootstrapper's analytics
/// step, started once the host runs, and the terms-consent dialog drawn in the window.
/// </summary>
public static class PackagesStartup
{
    sealed class RunState
    {
        public bool _analyticsWaitsForHost;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref bool _analyticsWaitsForHost => ref InScope._analyticsWaitsForHost;

    /// <summary>Hands the analytics start to the bootstrapper and the dialog to the device; call before the bootstrapper runs.</summary>
    public static void Register()
    {
        VelmoraPackageBootstrapper.PackagesBootstrapper.StartAnalyticsPackage ??= StartAnalytics;
        if (Device.Consent.TermsConsentDevice.View is Device.Consent.NoTermsConsentView)
            Device.Consent.TermsConsentDevice.View = new TermsConsentDialog();
    }

    /// <summary>
    /// Once the host runs (the splash calls it before its consent steps): the analytics package if it had
    /// to wait for the host, and the terms page the consent dialog links to.
    /// </summary>
    public static void OnHostRunning()
    {
        if (_analyticsWaitsForHost)
        {
            _analyticsWaitsForHost = false;
            StartAnalytics();
        }
        Device.Consent.TermsConsentDevice.TermsAddress = OnlineSettings.Get(OnlineSettings.ConsentApiKey).TrimEnd('/') + "/terms";
    }

    static void StartAnalytics()
    {
        // The package's routines and savers live on the host's objects: before the host runs they would never run.
        if (!Host.IsPlaying)
        {
            _analyticsWaitsForHost = true;
            return;
        }
        try
        {
            FennickAnalytics.Initialize();
        }
        catch (InvalidDataException e)
        {
            // The game runs without analytics rather than not at all, and the other packages stay started.
            Log.Error("The analytics package cannot start: " + e.Message);
        }
    }
}
