using System.Collections;
using FennickAnalyticsPackage;
using Stage;

namespace DUN;

/// <summary>
/// The start-up's part in the maker's packages: the analytics package as the bootstrapper's analytics
/// step, the terms-consent dialog drawn in the window, and the consent steps one after the other (terms
/// consent, then tracking permission), then the install's analytics.
/// </summary>
public static class PackagesStartup
{
    static Routines.RoutineRunner? _runner;
    static bool _analyticsWaitsForHost;

    /// <summary>Hands the analytics start to the bootstrapper and the dialog to the device; call before the bootstrapper runs.</summary>
    public static void Register()
    {
        VelmoraPackageBootstrapper.PackagesBootstrapper.StartAnalyticsPackage ??= StartAnalytics;
        if (Device.Consent.TermsConsentDevice.View is Device.Consent.NoTermsConsentView)
            Device.Consent.TermsConsentDevice.View = new TermsConsentDialog();
    }

    /// <summary>Once the host runs: the analytics package if it had to wait for it, then the consent steps.</summary>
    public static void StartConsentSteps()
    {
        if (_analyticsWaitsForHost)
        {
            _analyticsWaitsForHost = false;
            StartAnalytics();
        }
        Device.Consent.TermsConsentDevice.TermsAddress = OnlineSettings.Get(OnlineSettings.ConsentApiKey).TrimEnd('/') + "/terms";
        _runner ??= Routines.RoutineRunner.CreateRuntime("PackagesStartup");
        _runner.StartRoutine(ConsentSteps());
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

    static IEnumerator ConsentSteps()
    {
        yield return VelmoraConsentManager.RequestConsentRoutine();
        yield return AppleATTManager.RequestATTIfRequiredRoutine();
        FennickAnalytics.TrySendFirstOpen();
        if (InstallId.UniqueInstallId is { } installId)
            UserProperties.SetInstallId(installId);
        if (VelmoraNativeBindings.NativeBindings.Instance is { } bindings)
            UserProperties.SetVendorId(bindings.VendorID);
    }
}
