/*
 * Plays the ads tour scene headless, frame by frame, until its runner finishes or a minute of real
 * time has gone, then checks the runner's result, the log and the counts of ads shown and watched.
 * The ad layer, the last pling time, the popup count and the screen size are shared by the
 * process. They are therefore set to known values before the scene loads, and most are put back in
 * the finally block.
 */
using Device.Ads;
using DUN;
using DunmereTests.Persistence;
using DunmereTests.Shop;
using Stage;
using Stage.Testing;

namespace DunmereTests.SceneContent;

public class AdsTourSceneTests
{
    [Fact]
    public void A_new_player_consents_sees_the_interstitial_and_gets_the_cinemas_effect_only_from_a_video_watched_to_its_end()
    {
        using var folder = new StorageFolder();
        using var run = new DunmereTests.Core.HeadlessRun();
        AdLayerReset.All();
        // The consent's answers reach the main thread through the dispatcher, whose runner belongs to the host it was made on.
        MainThreadDispatcher.RecreateRunner();
        // The last pling is the process's; one of an earlier test's later clock would hold the interstitial back.
        IconManager.LastPlingTime = DateTime.MinValue;
        GUIView.PopupCount = 0;
        int width = Screen.Width, height = Screen.Height;
        Screen.SetSize(1280, 720);
        try
        {
            ShowcaseScenes.RegisterAll();
            Scenes.Load(AdsTourScene.SceneName);
            run.Step();
            TestSceneRunner runner = SceneObject.FindObjectsOfType<TestSceneRunner>().Single(r => r.SceneName == AdsTourScene.SceneName);
            // A stopwatch measures real time, unlike the folder's clock, which the loop moves
            // itself. It bounds both loops, so a tour that hangs ends in a failed assertion with
            // details.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!runner.Finished && watch.Elapsed.TotalSeconds < 60)
            {
                run.Step();
                // The wall clock keeps pace with the frames, as in the window.
                folder.Clock.Advance(TimeSpan.FromSeconds(1.0 / 30.0));
                // Holds back the next frame while the ad SDK still has work under way, so the
                // number of frames played does not depend on how quickly it answers.
                while (!AdNetworkSdk.IsIdle && watch.Elapsed.TotalSeconds < 60)
                    Thread.Yield();
            }

            Assert.True(runner.Finished, "the tour did not finish: " + string.Join(" / ", run.Log.Entries.Where(e => e.Type != LogType.Log).Select(e => e.Message)));
            // The message is put together even when the assertion passes, so managers that may not
            // exist are read with a null-conditional.
            Assert.True(runner.Failure == null, runner.Failure + ": " + string.Join(", ", AdNetworkSdk.Calls) + "; manager " + AdMobManager.State
                + "; seconds " + DUNGameState.Instance?.SecondsPlayedInThisSession + "; popups may open " + PopupManager.Instance?.PopupsMayOpen + ", open " + PopupManager.Instance?.PopupIsOpen()
                + "; provider ready " + AdMobInterstitialAdsProvider.Instance.IsReady + "; pool " + AdProviderPool.InstanceIfAvailable?.IsReady(AdProviderType.AdMobInterstitial)
                + "; pling " + IconManager.LastPlingTime + " now " + WallClock.UtcNow + "; next " + InterstitialAdsManager.InstanceIfAvailable?.NextInGameSecondsPlayed);
            Assert.DoesNotContain(run.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
            Assert.Equal(1, InterstitialAdsManager.Instance!.InterstitialsShownCount);
            Assert.Equal(2, VideoAds2Manager.Instance!.WatchedVideoTimestamps.Count);
        }
        finally
        {
            // Reached after a failed assertion as well, so a tour that stops halfway does not
            // leave its time scale or screen size to later tests.
            Time.TimeScale = 1;
            Screen.SetSize(width, height);
            GUIView.PopupCount = 0;
            AdLayerReset.All();
        }
    }
}
