using DunmereTests.Core;
using FennickAnalyticsPackage;
using FennickAnalyticsPackage.Internal;
using Stage;

namespace DunmereTests.Analytics;

/// <summary>
/// The analytics package started over a scripted collector in a fresh data folder, on a headless host whose
/// clock moves a fixed step per frame; the trusted clock follows the host's real-time clock.
/// </summary>
public sealed class AnalyticsRig : IDisposable
{
    public static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    readonly DataFolderScope? _ownFolder;

    public AnalyticsRig(FennickAnalyticsSettings? settings = null, bool? consent = true, DataFolderScope? folder = null, FakeCollector? collector = null, IAnalyticsTransport? transport = null)
    {
        _ownFolder = folder == null ? new DataFolderScope() : null;
        Folder = folder ?? _ownFolder!;
        Run = new HeadlessRun(0.1);
        Utilities.UtcNow = () => Start.AddSeconds(Time.RealtimeSinceStartupAsDouble);
        Collector = collector ?? new FakeCollector();
        Transport = transport ?? Collector;
        Settings = settings ?? new FennickAnalyticsSettings { TablePrefix = "dunmere_test" };
        Restart(consent);
    }

    public DataFolderScope Folder { get; }

    public HeadlessRun Run { get; }

    public FakeCollector Collector { get; }

    /// <summary>What the package posts through: the scripted collector unless the test gave the network.</summary>
    public IAnalyticsTransport Transport { get; }

    public FennickAnalyticsSettings Settings { get; }

    public FennickAnalyticsPackage.Internal.Analytics Client => FennickAnalytics.Client!;

    public EventQueue Queue => Client.EventQueue;

    /// <summary>Releases the package and starts it again from its file, as the next start of the game would.</summary>
    public void Restart(bool? consent = true)
    {
        FennickAnalytics.Release();
        FennickAnalytics.Initialize(Transport, Settings);
        FennickAnalytics.SetTermsConsent(consent);
    }

    /// <summary>Runs frames for that many seconds of the host's clock.</summary>
    public void Seconds(double seconds) => Run.Step((int)Math.Round(seconds / Run.Backend.FrameStep));

    public void Log(int count, string name = "e")
    {
        for (int i = 0; i < count; i++)
            FennickAnalytics.LogEvent(name, new Dictionary<string, object?> { ["i"] = i });
    }

    public void Dispose()
    {
        FennickAnalytics.Release();
        Utilities.UtcNow = () => ACDT.AntiCheatDateTime.UtcNow;
        EndPoint.Address = EndPoint.DefaultAddress;
        Run.Dispose();
        _ownFolder?.Dispose();
    }
}
