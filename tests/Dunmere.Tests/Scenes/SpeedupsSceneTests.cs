/*
 * Plays the speed-ups scene's own steps headless until its runner finishes. The screen size and
 * popup count are static and are restored afterwards.
 */
using DUN;
using DunmereTests.Persistence;
using Stage;
using Stage.Testing;

namespace DunmereTests.SceneContent;

public class SpeedupsSceneTests
{
    [Fact]
    public void The_queues_speed_ups_level_up_and_road_choice_are_played_with_the_mouse_alone()
    {
        using var folder = new StorageFolder();
        using var run = new DunmereTests.Core.HeadlessRun();
        GUIView.PopupCount = 0;
        int width = Screen.Width, height = Screen.Height;
        Screen.SetSize(1280, 720);
        try
        {
            ShowcaseScenes.RegisterAll();
            Scenes.Load(SpeedupsScene.SceneName);
            run.Step();
            TestSceneRunner runner = SceneObject.FindObjectsOfType<TestSceneRunner>().Single(r => r.SceneName == SpeedupsScene.SceneName);
            // The storage folder's clock only moves when told to, so each frame adds a thirtieth
            // of a second; 6000 frames give at most 200 seconds for timed work to end.
            for (int frame = 0; frame < 6000 && !runner.Finished; frame++)
            {
                folder.Clock.Advance(TimeSpan.FromSeconds(1.0 / 30.0));
                run.Step();
            }

            // Checked before Finished, so a failed step reports its own failure and not just a
            // false.
            Assert.Null(runner.Failure);
            Assert.True(runner.Finished);
            Assert.DoesNotContain(run.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        }
        finally
        {
            Screen.SetSize(width, height);
            GUIView.PopupCount = 0;
        }
    }
}
