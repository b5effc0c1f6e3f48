/*
 * Runs the consent routine, the analytics queue and the consent upload over real HTTP against an
 * in-process game server, then reads the result through the operator's analytics command. Two
 * clocks are at work: the host's moves only when the rig steps frames, while the server answers in
 * real time. The consent managers, view, server address and install id are static, so the
 * constructor and Dispose reset them around the test.
 */
extern alias server;

using Device.Consent;
using DunmereTests.Online;
using DunmereTests.Platform;
using FennickAnalyticsPackage;
using FennickAnalyticsPackage.Internal;
using server::DunmereServer;
using Velmora.Consent;

namespace DunmereTests.Analytics;

/// <summary>A new player against the real server: the terms accepted, first open, engagement and the consent record arrive and the operator lists them.</summary>
public sealed class CollectorEndToEndTests : IDisposable
{
    /// <summary>
    /// Taken before the test puts in its scripted view, so that Dispose can give the same one back.
    /// </summary>
    readonly ITermsConsentView _viewWas = TermsConsentDevice.View;

    public CollectorEndToEndTests()
    {
        ConsentRequester.Reset();
        DUN.VelmoraConsentManager.Reset();
    }

    public void Dispose()
    {
        TermsConsentDevice.View = _viewWas;
        VelmoraConsent.ConsentAPI.ServerAddress = null;
        ConsentRequester.Reset();
        DUN.VelmoraConsentManager.Reset();
        DUN.InstallId.ResetCache();
    }

    [Fact]
    public void A_new_player_reaches_the_collector_and_the_consent_api()
    {
        using var gameServer = new InProcessGameServer();
        // Cuts the web service's prefix off the end, leaving the bare address to which the
        // analytics and consent paths are added.
        string address = gameServer.WebServiceAddress[..^ServerOptions.WebPrefix.Length];
        using var storage = new Persistence.StorageFolder();
        var settings = new FennickAnalyticsSettings { TablePrefix = "dunmere", CollectorAddress = address + "/analytics/" };
        using var rig = new AnalyticsRig(settings, consent: null, transport: new WebAnalyticsTransport());
        VelmoraConsent.ConsentAPI.ServerAddress = address + "/consent";
        TermsConsentDevice.View = new ScriptedConsentView { Next = ScriptedConsentView.Script.Accept };
        DUN.InstallId.ResetCache();

        var runner = Routines.RoutineRunner.CreateRuntime("test");
        runner.StartRoutine(DUN.VelmoraConsentManager.RequestConsentRoutine());
        rig.Run.Step(3);
        FennickAnalytics.TrySendFirstOpen();
        DUN.VelmoraConsentManager.TrySendDataToServer();
        // 610 frames of 0.1 seconds, past the send interval and long enough for the engagement
        // event the report must list.
        rig.Seconds(61);

        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Steps frames so the package can go on sending, and sleeps so the server gets real time
        // to answer. After 20 seconds the loop gives up and the assertions on the report fail
        // instead.
        while ((gameServer.Database.CountAnalyticsEvents() < 3 || gameServer.Database.ListConsents().Count == 0) && watch.Elapsed.TotalSeconds < 20)
        {
            rig.Run.Step(5);
            Thread.Sleep(5);
        }
        var output = new StringWriter();
        Assert.Equal(0, OperatorCommands.Run(["analytics"], gameServer.Database, TimeProvider.System, output, TextWriter.Null));
        string report = output.ToString();
        Assert.Contains(" dunmere first_open #", report, StringComparison.Ordinal);
        Assert.Contains(" dunmere consent_changed #", report, StringComparison.Ordinal);
        Assert.Contains(" dunmere engagement #", report, StringComparison.Ordinal);
        Assert.Contains("consent records: 1", report, StringComparison.Ordinal);
        Assert.Contains("install " + DUN.InstallId.UniqueInstallId + ": given", report, StringComparison.Ordinal);
        runner.Release();
    }
}
