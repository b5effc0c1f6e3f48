using System.Collections;
using Device.AnalyticsService;
using Device.Attribution;
using DunmereTests.Core;

namespace DunmereTests.Analytics;

/// <summary>
/// The analytics package over its scripted collector, with a recording analytics service and attribution
/// service of the test's script in their place, the service's start-up not yet run.
/// </summary>
public sealed class ServiceRig : IDisposable
{
    public ServiceRig(DependencyCheckScript? check = null, AttributionScript? attribution = null, bool? consent = true)
    {
        DUN.FirebaseManager.Reset();
        AdjustController.Reset();
        Service = new AnalyticsServiceSdk(check);
        AnalyticsServiceSdk.Instance = Service;
        Attribution = new AttributionSdk(attribution);
        AttributionSdk.Instance = Attribution;
        Package = new AnalyticsRig(consent: consent);
    }

    public AnalyticsServiceSdk Service { get; }

    public AttributionSdk Attribution { get; }

    public AnalyticsRig Package { get; }

    public HeadlessRun Run => Package.Run;

    /// <summary>The events the package holds for the collector, oldest first.</summary>
    public IEnumerable<FennickAnalyticsPackage.Internal.StoredEvent> PackageEvents => Package.Queue.Snapshot();

    /// <summary>
    /// Runs the service's start-up to its end, a frame between its steps; then, unless told, the player's
    /// ad consent arrives as the ad layer reports it, since the desktop's own consent is none.
    /// </summary>
    public int StartService(bool grantConsent = true)
    {
        int frames = Drive(DUN.FirebaseManager.InitFirebaseApp());
        if (grantConsent)
            DUN.AdConsentManager.RaiseConsentChanged(true);
        return frames;
    }

    /// <summary>Runs a routine that waits frame by frame (<c>yield return null</c>) to its end, stepping the host between its steps; the frames it waited.</summary>
    public int Drive(IEnumerator routine, int maxFrames = 10_000)
    {
        int frames = 0;
        while (routine.MoveNext())
        {
            Assert.True(frames++ < maxFrames, "the routine did not end");
            Run.Step();
        }
        return frames;
    }

    public void Dispose()
    {
        DUN.FirebaseManager.Reset();
        AdjustController.Reset();
        AnalyticsServiceSdk.ResetInstance();
        AttributionSdk.ResetInstance();
        Package.Dispose();
    }
}
