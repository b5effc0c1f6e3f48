/*
 * Runs the web-service scene against a server inside the test process: the first pull is awaited
 * under the device spinner, then gold queued by the operator has to reach the balance. The server
 * address, device bridge and native bindings are static, so they are replaced before the scene
 * loads and set again in the finally block. StepUntil does the waiting, bounded by real time,
 * while the storage clock is moved by hand.
 */
using Device.Android;
using DUN;
using DunmereTests.Core;
using DunmereTests.Online;
using DunmereTests.Persistence;
using Stage;
using VelmoraNativeBindings;

namespace DunmereTests.SceneContent;

public class WebServiceSceneTests
{
    [Fact]
    public void A_new_player_waits_under_the_spinner_for_the_first_pull_and_queued_gold_raises_the_balance()
    {
        using var folders = new DataFolderScope();
        using var storage = new StorageFolder();
        using var server = new InProcessGameServer();
        string addressBefore = ZedrinServerUrl.ServerAddress;
        INativeBindings? bindingsBefore = NativeBindings.Instance;
        var device = new FakeDeviceBridge();
        DeviceBridge.Current = device;
        NativeBindings.Instance = null;
        ZedrinServerUrl.ServerAddress = server.WebServiceAddress;
        try
        {
            using var run = new HeadlessRun();
            ShowcaseScenes.RegisterAll();
            Stage.Scenes.Load(WebServiceScene.SceneName);
            run.Step(3);
            DUNWebService service = DUNWebService.Instance!;
            WebServicePanel panel = SceneObject.FindObjectOfType<WebServicePanel>()!;
            // Read before the first pull, so the later checks are relative: a start of 100 would
            // have to become 150.
            decimal goldAtStart = DUNGameState.Instance!.Balance.GetValue("Gold");
            Assert.True(device.SpinnerShown);
            Assert.Contains("waiting for the first pull", panel.Lines);

            // StepUntil moves no storage clock itself, so the ten seconds are added here before
            // waiting.
            storage.Clock.Advance(TimeSpan.FromSeconds(10));
            Assert.True(StepUntil(run, () => service.HasPulled));
            Assert.False(device.SpinnerShown);
            server.Operator("queue", service.UserKey, "G50");
            service.ForcePullRequest();
            Assert.True(StepUntil(run, () => DUNGameState.Instance!.Balance.GetValue("Gold") == goldAtStart + 50));
            // One more frame lets the panel's lines catch up with the new balance.
            run.Step();

            Assert.True(service.Undelivered.IsEmpty());
            Assert.Contains(panel.Lines, l => l.StartsWith("gold " + (goldAtStart + 50), StringComparison.Ordinal));
            Assert.Contains(panel.Lines, l => l.Contains(service.UserKey, StringComparison.Ordinal));
            Assert.Empty(run.Log.Of(LogType.Exception));
        }
        finally
        {
            ZedrinServerUrl.ServerAddress = addressBefore;
            DeviceBridge.Current = null;
            NativeBindings.Instance = bindingsBefore;
        }
    }

    /// <summary>
    /// Tests the condition before stepping, so one that already holds costs no frame. The short
    /// sleep leaves the server time to answer between frames, and after 15 real seconds the result
    /// is false.
    /// </summary>
    static bool StepUntil(HeadlessRun run, Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 15)
                return false;
            run.Step();
            Thread.Sleep(2);
        }
        return true;
    }
}
