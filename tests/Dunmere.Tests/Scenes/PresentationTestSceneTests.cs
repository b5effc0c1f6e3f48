using DUN;
using Stage;
using Stage.Testing;

namespace DunmereTests.SceneContent;

public class PresentationTestSceneTests
{
    [Fact]
    public void The_presentation_test_scene_runs_headless_and_passes_its_own_checks()
    {
        // Half the desktop size keeps the managed rasteriser quick and still shows the whole island.
        using var showcase = new ShowcaseRun(PresentationTestScene.SceneName, 640, 360);
        Assert.True(showcase.Backend.StepUntil(() => TestSceneRunner.Current is { Finished: true }, PresentationTestScene.CheckFrame + 20));
        TestSceneRunner steps = TestSceneRunner.Current!;
        Assert.True(steps.Failure == null, string.Join("\n", showcase.Logged.Select(e => e.Message)));
        Assert.Equal(steps.Steps.Count, steps.PassedSteps);
        Assert.DoesNotContain(showcase.Logged, e => e.Type is LogType.Error or LogType.Exception);

        // The picture itself: sea around the island, the island's ground in the middle.
        SoftwareRenderDevice frame = showcase.Backend.Renderer;
        Color32 sea = frame.GetPixel(5, 5), land = frame.GetPixel(Screen.Width / 2, (Screen.Height / 2) - 60);
        Assert.True(sea.B > sea.G && sea.B > sea.R, $"sea {sea}");
        Assert.NotEqual(sea, land);
    }
}
