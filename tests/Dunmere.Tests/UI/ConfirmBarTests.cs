/*
 * Drives the confirm bar through its real buttons and checks which state the state machine is in
 * afterwards. Each test enters the bar through Enter, attaches handlers where it needs them, and
 * clicks. A handler's answer decides whether the bar stays, and a new entry must begin without
 * anything left from the last one.
 */
using Stage.Widgets;

namespace DunmereTests.UI;

public sealed class ConfirmBarTests : IDisposable
{
    readonly PopupRig _rig = new();

    public void Dispose() => _rig.Dispose();

    HUDConfirmView View => (HUDConfirmView)_rig.Confirm.View!;

    HUDConfirmState Enter()
    {
        HUDConfirmState bar = _rig.Fsm.SwitchState<HUDConfirmState>()!;
        Assert.NotNull(bar);
        return bar;
    }

    [Fact]
    public void OK_stays_while_its_handler_answers_false_and_returns_to_the_hud_on_true()
    {
        HUDConfirmState bar = Enter();
        Assert.Equal(HUDViewState.Confirm, _rig.Ui.Hud.ViewState);
        Assert.True(bar.IsHUDState);
        // The first OK click gets false and must leave the bar up, the second gets true and must
        // close it. A third call would throw on the empty queue.
        var answers = new Queue<bool>([false, true]);
        int flips = 0;
        bar.OKEvent += () => answers.Dequeue();
        bar.FlipEvent += () =>
        {
            flips++;
            return false;
        };

        View.FlipButton!.Click();
        View.OkButton!.Click();
        Assert.Same(bar, _rig.Fsm.CurrentState);
        // Still one after the OK click, so OK does not run the flip handler as well.
        Assert.Equal(1, flips);
        View.OkButton.Click();
        Assert.Same(_rig.Ui.Hud, _rig.Fsm.CurrentState);
        Assert.Equal(HUDViewState.Island, _rig.Ui.Hud.ViewState);
        Assert.False(View.IsOpen);
    }

    [Fact]
    public void Each_button_shows_a_picture_of_its_own_and_flip_is_not_the_tutorial_pointer()
    {
        // Inactive children are searched too, because the flip button is hidden until it is asked
        // for. Single fails the test if a button has no "icon" sprite or more than one.
        string Picture(Button b) => b.SceneObject.GetComponentsInChildren<SpriteWidget>(includeInactive: true)
            .Single(s => s.SceneObject.Name == "icon").SpriteName;
        var pointer = (SpriteWidget)((HUDView)_rig.Ui.Hud.View!).AttentionArrow!;
        string[] pictures = [Picture(View.OkButton!), Picture(View.CancelButton!), Picture(View.FlipButton!)];
        Assert.Equal(3, pictures.Distinct().Count());
        Assert.DoesNotContain(pointer.SpriteName, pictures);
        Assert.All(pictures, name => Assert.True(pointer.HasSprite(name), name + " is not in the atlas"));
    }

    [Fact]
    public void Every_entry_starts_without_handlers_flip_button_or_hint_and_escape_does_nothing()
    {
        HUDConfirmState bar = Enter();
        bar.ShowFlipButton();
        bar.SetHintText("Place it");
        // This handler would keep the bar open on Cancel. It is attached only to show, after the
        // second entry, that it is gone: Cancel then returns to the HUD.
        bar.CancelEvent += () => false;
        Assert.True(View.FlipButton!.SceneObject.ActiveInHierarchy);
        Assert.True(View.HintLabel!.SceneObject.ActiveInHierarchy);
        _rig.Escape();
        Assert.Same(bar, _rig.Fsm.CurrentState);
        _rig.Fsm.SwitchState<HUDState>();

        Enter();
        Assert.False(View.FlipButton.SceneObject.ActiveInHierarchy);
        Assert.False(View.HintLabel.SceneObject.ActiveInHierarchy);
        View.CancelButton!.Click();
        Assert.Same(_rig.Ui.Hud, _rig.Fsm.CurrentState);
    }

    [Fact]
    public void A_popup_asked_for_while_the_bar_is_up_waits_until_the_bar_returns_to_the_hud()
    {
        Enter();
        _rig.Popups.ShowInfoPopup("Title", "body");
        Assert.Same(_rig.Confirm, _rig.Fsm.CurrentState);
        // With no OK handler attached the click returns to the HUD, and the waiting popup takes
        // over within the same click, as no frame is stepped before the check.
        View.OkButton!.Click();
        Assert.Same(_rig.Generic, _rig.Fsm.CurrentState);
    }
}
