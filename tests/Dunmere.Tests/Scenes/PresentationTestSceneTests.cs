using DUN;
using Stage;
using Stage.Testing;

namespace DunmereTests.SceneContent;

public class PresentationTestSceneTests
{
    [Fact]
    public void The_presentation_test_scene_runs_headless_and_passes_its_own_checks()
    {
        var logged = new List<LogEntry>();
        void Capture(LogEntry e) => logged.Add(e);
        bool console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        Log.MessageLogged += Capture;
        var backend = new HeadlessBackend();
        // Half the desktop size keeps the managed rasteriser quick and still shows the whole island.
        int width = Screen.Width, height = Screen.Height;
        Screen.SetSize(640, 360);
        try
        {
            using var host = new Host(backend);
            host.Start();
            ShowcaseScenes.RegisterAll();
            Scenes.Load(PresentationTestScene.SceneName);
            Assert.True(backend.StepUntil(() => TestSceneRunner.Current is { Finished: true }, PresentationTestScene.CheckFrame + 20));
            TestSceneRunner steps = TestSceneRunner.Current!;
            Assert.True(steps.Failure == null, string.Join("\n", logged.Select(e => e.Message)));
            Assert.Equal(steps.Steps.Count, steps.PassedSteps);
            Assert.DoesNotContain(logged, e => e.Type is LogType.Error or LogType.Exception);

            // The picture itself: sea around the island, the island's ground in the middle.
            SoftwareRenderDevice frame = backend.Renderer;
            Color32 sea = frame.GetPixel(5, 5), land = frame.GetPixel(Screen.Width / 2, (Screen.Height / 2) - 60);
            Assert.True(sea.B > sea.G && sea.B > sea.R, $"sea {sea}");
            Assert.NotEqual(sea, land);
        }
        finally
        {
            Screen.SetSize(width, height);
            Log.MessageLogged -= Capture;
            Log.WriteToConsole = console;
        }
    }
}
