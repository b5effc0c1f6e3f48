/*
 * Runs the tutorial in the real game scene, from a new game on the world map to a reload after
 * quitting. The scene is stepped by hand in frames, 30 to the second. The test leaves the map,
 * waits for the welcome hint, quits, saves and loads the scene again, so the second manager can
 * know of the quit only from what was kept.
 */
using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using VARNEEngine;

namespace DunmereTests.Goals.Tutorial;

public sealed class GameSceneTutorialTests
{
    [Fact]
    public void A_new_games_tutorial_waits_on_the_map_welcomes_on_the_island_and_a_quit_one_resumes_as_finished()
    {
        // Declared before the run and therefore disposed after it, so the folder outlasts the
        // scene that uses it.
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        try
        {
            GameScenes.RegisterAll();
            Stage.Scenes.Load(GameScene.SceneName);
            run.Step(3);
            DUNTutorialManager tutorial = DUNTutorialManager.Instance!;
            Assert.NotNull(DailyRewardsManager.Instance);
            Assert.True(PopupManager.Instance!.HasPopupState<QuestListPopupState>());
            Assert.True(PopupManager.Instance.HasPopupState<DailyRewardPopupState>());
            Assert.Contains(DailyRewardsManager.Instance, DUNLocalNotificationManager.Providers);

            // The session opens on the world map: nothing of the tutorial yet.
            run.Step(8 * 30);
            Assert.Equal(DUNTutorialState.Initial, tutorial.state);

            WorldMapController.Instance!.HideWorldMap(Island.MainIsland, false);
            string welcome = Localization.GetText("tutorial_start");
            // Gives the hint up to 12 seconds. The loop ends on a match or on timeout alike, and
            // the assert after it tells the two apart.
            for (int frame = 0; frame < 12 * 30 && (PopupManager.Instance.Fsm!.CurrentState as GenericPopupState)?.Body != welcome; frame++)
                run.Step();
            Assert.Equal(welcome, (PopupManager.Instance.Fsm!.CurrentState as GenericPopupState)?.Body);
            Assert.Equal(DUNTutorialState.Welcome, tutorial.state);

            tutorial.QuitTutorial();
            // Has to come before the scene loads again, so that the finished state is in storage
            // by then.
            VARNE.Storage.Storage.SaveAll();
            Stage.Scenes.Load(GameScene.SceneName);
            run.Step(3);
            // Proves that the finished state below is read from a new manager and not from the one
            // that was quit.
            Assert.NotSame(tutorial, DUNTutorialManager.Instance);
            Assert.True(DUNTutorialManager.Instance!.IsFinished);
        }
        finally
        {
            // Runs on failure too, because the Daily instance is reached statically and would
            // otherwise stay attached for later tests.
            if (Daily.IsAvailable)
                Daily.Instance.Detach();
        }
    }
}
