using DUN;
using DunmereTests.Persistence;
using Stage;
using Stage.Testing;

namespace DunmereTests.SceneContent;

public class BuildFlowSceneTests
{
    [Fact]
    public void A_house_is_placed_from_the_advisor_built_tapped_and_demolished_with_the_mouse_alone()
    {
        using var folder = new StorageFolder();
        using var run = new DunmereTests.Core.HeadlessRun();
        GUIView.PopupCount = 0;
        int width = Screen.Width, height = Screen.Height;
        Screen.SetSize(1280, 720);
        try
        {
            ShowcaseScenes.RegisterAll();
            Scenes.Load(BuildFlowScene.SceneName);
            run.Step();
            TestSceneRunner runner = SceneObject.FindObjectsOfType<TestSceneRunner>().Single(r => r.SceneName == BuildFlowScene.SceneName);
            // The wall clock moves with the frames, as a real one would, so constructions and demolitions end.
            for (int frame = 0; frame < 6000 && !runner.Finished; frame++)
            {
                folder.Clock.Advance(TimeSpan.FromSeconds(1.0 / 30.0));
                run.Step();
            }

            Assert.Null(runner.Failure);
            Assert.DoesNotContain(run.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        }
        finally
        {
            Screen.SetSize(width, height);
            GUIView.PopupCount = 0;
        }
    }
}
