using System.Collections;
using FennickAnalyticsPackage;
using Stage;

namespace VelmoraPackageBootstrapper;

/// <summary>
/// Starts the maker's packages once at start-up, then runs the consent steps one after the other and sends
/// the install's analytics. The native bindings and the install referrer join here when they exist.
/// </summary>
public static class PackagesBootstrapper
{
    static bool _initialized;
    static Routines.RoutineRunner? _runner;

    public static void Initialize()
    {
        if (_initialized)
            return;
        _initialized = true;
        if (Device.Consent.TermsConsentDevice.View is Device.Consent.NoTermsConsentView)
            Device.Consent.TermsConsentDevice.View = new DUN.TermsConsentDialog();
        try
        {
            FennickAnalytics.Initialize();
        }
        catch (InvalidDataException e)
        {
            // The game runs without analytics rather than not at all.
            Log.Error("The analytics package cannot start: " + e.Message);
        }
    }

    /// <summary>Runs the start-up's consent steps (terms consent, then tracking permission), then the install analytics.</summary>
    public static void StartConsentSteps()
    {
        _runner ??= Routines.RoutineRunner.CreateRuntime("PackagesBootstrapper");
        _runner.StartRoutine(ConsentSteps());
    }

    static IEnumerator ConsentSteps()
    {
        yield return DUN.VelmoraConsentManager.RequestConsentRoutine();
        yield return DUN.AppleATTManager.RequestATTIfRequiredRoutine();
        FennickAnalytics.TrySendFirstOpen();
        if (DUN.InstallId.UniqueInstallId is { } installId)
            DUN.UserProperties.SetInstallId(installId);
        if (VelmoraNativeBindings.NativeBindings.Instance is { } bindings)
            DUN.UserProperties.SetVendorId(bindings.VendorID);
    }
}
