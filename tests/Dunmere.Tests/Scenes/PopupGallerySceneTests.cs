using DUN;
using Stage;
using Stage.Widgets;

namespace DunmereTests.SceneContent;

public class PopupGallerySceneTests
{
    [Fact]
    public void Every_popup_of_the_gallery_opens_from_its_button_and_closes_back_to_the_hud_without_errors()
    {
        using var run = new DunmereTests.Core.HeadlessRun();
        GUIView.PopupCount = 0;
        GameScenes.RegisterAll();
        Scenes.Load(PopupGalleryScene.SceneName);
        run.Step(3);
        FiniteStateMachine fsm = SceneObject.FindObjectOfType<FiniteStateMachine>()!;
        Assert.IsType<HUDState>(fsm.CurrentState);

        foreach ((string name, _) in PopupGalleryScene.Entries)
        {
            SceneObject.Find("open " + name)!.GetComponent<Button>()!.Click();
            run.Step(10);
            Assert.False(fsm.CurrentState is HUDState, name);
            if (fsm.CurrentState is HUDConfirmState bar)
                bar.CancelClicked();
            else
                PopupManager.Instance!.CloseRecursive(false);
            run.Step();
            Assert.True(fsm.CurrentState is HUDState, name);
            Assert.Equal(0, GUIView.PopupCount);
        }
        Assert.DoesNotContain(run.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        GUIView.PopupCount = 0;
        // The gallery falls back on the popups' English texts; later tests start without a table.
        Localization.UseTable(new Dictionary<string, string>());
    }
}
