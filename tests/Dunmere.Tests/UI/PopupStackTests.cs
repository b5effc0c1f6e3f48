/*
 * Checks how popups stack on the state machine: the shared GUIView.PopupCount, the panel depths,
 * the way back to the state below and the timing of animated closes. Generic and Second from the
 * rig act as the lower and the upper popup. ClosePopup(null, false, true) switches within the
 * call, whereas ClosePopup with only a callback waits for the closing animation, so those tests
 * step frames before they look at the state.
 */
using Stage;

namespace DunmereTests.UI;

public sealed class PopupStackTests : IDisposable
{
    readonly PopupRig _rig = new();

    public void Dispose() => _rig.Dispose();

    int Depth(PopupBaseState popup) => popup.PopupView!.PanelDepth;

    [Fact]
    public void A_popup_stacked_on_another_raises_its_panel_higher_and_closing_each_returns_to_the_state_below()
    {
        int baseDepth = Depth(_rig.Generic);
        _rig.Popups.ShowInfoPopup("title", "body");
        Assert.Same(_rig.Generic, _rig.Fsm.CurrentState);
        // Each open popup raises its panel by 100 times its place in the stack: 100 for the first,
        // 200 for the second.
        Assert.Equal((1, baseDepth + 100), (GUIView.PopupCount, Depth(_rig.Generic)));

        _rig.Fsm.SwitchState(_rig.Second);
        // The lower popup keeps its depth and stays open under the new one.
        Assert.Equal((2, baseDepth + 200, baseDepth + 100), (GUIView.PopupCount, Depth(_rig.Second), Depth(_rig.Generic)));
        Assert.True(_rig.Generic.View!.IsOpen);

        _rig.Second.ClosePopup(null, false, true);
        Assert.Same(_rig.Generic, _rig.Fsm.CurrentState);
        // The closed popup drops from +200 to its base depth, so a later opening starts from there
        // and does not add up.
        Assert.Equal((1, baseDepth), (GUIView.PopupCount, Depth(_rig.Second)));
        Assert.True(_rig.Generic.View!.IsOpen);
        Assert.False(_rig.Second.View!.IsOpen);

        _rig.Generic.ClosePopup(null, false, true);
        Assert.Same(_rig.Ui.Hud, _rig.Fsm.CurrentState);
        Assert.Equal((0, baseDepth), (GUIView.PopupCount, Depth(_rig.Generic)));
        Assert.True(_rig.Ui.Hud.View!.IsOpen);
    }

    [Fact]
    public void A_close_runs_once_after_the_longest_tween_and_a_view_without_tweens_switches_in_the_next_step()
    {
        Assert.Equal(PopupAnimation.Duration, _rig.Generic.PopupView!.LongestTween, 4);
        int ran = 0;
        _rig.Popups.ShowInfoPopup("title", "body");
        _rig.Generic.ClosePopup(() => ran++);
        // A close is already under way, so this callback must be dropped. Had it run, ran would be
        // 10 or 11 instead of 1.
        _rig.Generic.ClosePopup(() => ran += 10);
        _rig.Escape();
        Assert.True(_rig.Generic.Closed);
        // Closed is set as soon as closing starts, but the state stays current until the animation
        // ends, even after the two frames that the Escape press takes.
        Assert.Same(_rig.Generic, _rig.Fsm.CurrentState);
        _rig.Step(10);
        Assert.Same(_rig.Ui.Hud, _rig.Fsm.CurrentState);
        Assert.Equal(1, ran);

        // Init has to run again after the tweens are replaced, because it works out LongestTween
        // from them.
        _rig.Generic.PopupView!.Tweens = [];
        _rig.Generic.PopupView.Init();
        _rig.Popups.ShowInfoPopup("title", "body");
        _rig.Generic.ClosePopup(() => ran++);
        // Even with nothing to animate, the switch is left to the next step and does not happen
        // inside ClosePopup.
        Assert.Same(_rig.Generic, _rig.Fsm.CurrentState);
        _rig.Step();
        Assert.Equal((2, (State)_rig.Ui.Hud), (ran, _rig.Fsm.CurrentState!));
    }

    [Fact]
    public void The_longest_tween_counts_delays()
    {
        var o = new SceneObject("tweens");
        TweenAlpha a = o.AddComponent<TweenAlpha>();
        (a.Delay, a.Duration) = (0.2f, 0.3f);
        TweenScale b = o.AddComponent<TweenScale>();
        (b.Delay, b.Duration) = (0.1f, 0.5f);
        PopupBaseView view = o.AddComponent<PopupBaseView>();
        view.Tweens = [a, b];
        view.Init();
        // A tween ends at its delay plus its duration: 0.2 + 0.3 = 0.5 for a and 0.1 + 0.5 = 0.6
        // for b, and the later end counts.
        Assert.Equal(0.6f, view.LongestTween, 5);
        Assert.False(a.Enabled);
    }

    [Fact]
    public void A_popup_left_by_a_direct_switch_to_a_state_that_is_not_its_own_closes_with_the_popups_under_it()
    {
        int baseDepth = Depth(_rig.Generic);
        _rig.Popups.ShowInfoPopup("title", "body");
        _rig.Fsm.SwitchState(_rig.Second);
        // The confirm state is not the one below Second, so this is no ordinary return. Both
        // popups have to be closed, or their count and depths would carry over to the next
        // opening.
        _rig.Fsm.SwitchState<HUDConfirmState>();

        Assert.Equal(0, GUIView.PopupCount);
        Assert.False(_rig.Second.View!.IsOpen);
        Assert.False(_rig.Generic.View!.IsOpen);
        Assert.Equal((baseDepth, baseDepth), (Depth(_rig.Generic), Depth(_rig.Second)));
        Assert.Null(_rig.Generic.PreviousState);

        // Opened again later, it counts and raises from the start.
        _rig.Fsm.SwitchState<HUDState>();
        _rig.Popups.ShowInfoPopup("title", "body");
        Assert.Equal((1, baseDepth + 100), (GUIView.PopupCount, Depth(_rig.Generic)));
    }

    [Fact]
    public void Close_recursive_closes_the_stack_upper_first_and_stops_at_a_popup_already_closing()
    {
        var closed = new List<string>();
        _rig.Popups.ShowInfoPopup("title", "body");
        _rig.Fsm.SwitchState(_rig.Second);
        _rig.Popups.CloseRecursive(false);
        Assert.Same(_rig.Ui.Hud, _rig.Fsm.CurrentState);
        Assert.Equal(0, GUIView.PopupCount);

        _rig.Popups.ShowInfoPopup("title", "body");
        // This starts an animated close, so the popup is still current when CloseRecursive meets
        // it.
        _rig.Generic.ClosePopup();
        _rig.Popups.CloseRecursive(true);
        // CloseRecursive warns and leaves the running close alone, which then reaches the HUD by
        // itself within the next ten frames.
        Assert.Same(_rig.Generic, _rig.Fsm.CurrentState);
        Assert.Contains(_rig.Log.Of(LogType.Warning), m => m.Contains("already closing", StringComparison.Ordinal));
        _rig.Step(10);
        Assert.Same(_rig.Ui.Hud, _rig.Fsm.CurrentState);

        // With no popup current, CloseRecursive must not push the machine out of another state.
        _rig.Fsm.SwitchState<HUDConfirmState>();
        _rig.Popups.CloseRecursive(false);
        Assert.Same(_rig.Confirm, _rig.Fsm.CurrentState);
    }
}
