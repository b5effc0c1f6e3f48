using DUN;
using Stage;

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
            GameScenes.RegisterAll();
            Scenes.Load(PresentationTestScene.SceneName);
            backend.Step(PresentationTestCheck.CheckFrame + 1);
            PresentationTestCheck check = SceneObject.FindObjectOfType<PresentationTestCheck>()!;
            Assert.True(check.Passed, string.Join("\n", logged.Select(e => e.Message)));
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
