/*
 * Plays the tutorial scene from load to finish on the headless host, then checks the scene
 * runner's verdict and the log. Every pass of the loop moves the storage folder's clock on before
 * stepping the host, so the wall clock and the frames advance together until the runner finishes.
 */
using CollectionScopes;
using DUN;
using DunmereTests.Persistence;
using Stage;
using Stage.Testing;

namespace DunmereTests.SceneContent;

[LongRun(30)]
public class TutorialSceneTests
{
    [Fact]
    public void A_new_game_follows_the_tutorial_to_its_end_claims_its_first_quests_and_collects_the_login_reward_with_the_mouse_alone()
    {
        using var folder = new StorageFolder();
        using var run = new DunmereTests.Core.HeadlessRun();
        GUIView.PopupCount = 0;
        int width = Screen.Width, height = Screen.Height;
        Screen.SetSize(1280, 720);
        try
        {
            ShowcaseScenes.RegisterAll();
            Scenes.Load(TutorialScene.SceneName);
            run.Step();
            TestSceneRunner runner = SceneObject.FindObjectsOfType<TestSceneRunner>().Single(r => r.SceneName == TutorialScene.SceneName);
            // The cap is 9000 frames of 1/30 s, 300 seconds of game clock, so a stuck tutorial
            // fails the assertion below instead of looping for good.
            for (int frame = 0; frame < 9000 && !runner.Finished; frame++)
            {
                folder.Clock.Advance(TimeSpan.FromSeconds(1.0 / 30.0));
                run.Step();
            }

            Assert.True(runner.Finished, "the steps did not finish");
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
