/*
 * Lets the popup gallery play its own steps headless at 1280 x 720 and then reads the outcome from
 * its runner. Screen size and popup count are static, so both are put back in the finally block
 * even when a check fails.
 */
using CollectionScopes;
using DUN;
using Stage;
using Stage.Testing;

namespace DunmereTests.SceneContent;

[LongRun(95)]
public class PopupGallerySceneTests
{
    [Fact]
    public void The_gallery_taps_open_every_popup_and_closes_each_back_to_the_hud_without_errors()
    {
        using var run = new DunmereTests.Core.HeadlessRun();
        GUIView.PopupCount = 0;
        int width = Screen.Width, height = Screen.Height;
        Screen.SetSize(1280, 720);
        try
        {
            ShowcaseScenes.RegisterAll();
            Scenes.Load(PopupGalleryScene.SceneName);
            run.Step();
            // The island behind the popups is a test scene of its own, loaded after the gallery.
            TestSceneRunner gallery = SceneObject.FindObjectsOfType<TestSceneRunner>().Single(r => r.SceneName == PopupGalleryScene.SceneName);
            run.StepUntil(() => gallery.Finished, 1200);
            Assert.Null(gallery.Failure);
            // One step stands alone and each entry adds five, so ten entries would make 51; a
            // skipped entry shows up here.
            Assert.Equal(1 + (5 * PopupGalleryScene.Entries.Count), gallery.PassedSteps);
            Assert.DoesNotContain(run.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        }
        finally
        {
            Screen.SetSize(width, height);
            GUIView.PopupCount = 0;
        }
    }
}
