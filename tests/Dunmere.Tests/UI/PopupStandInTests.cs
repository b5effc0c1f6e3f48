/*
 * Checks requests that name a popup state by string and carry a text key to fall back on. If the
 * machine has the named state, that state opens with its callback; otherwise the generic popup
 * opens with the localized text as its title. Both kinds pass through the same queue.
 */
using DUN;

namespace DunmereTests.UI;

public sealed class PopupStandInTests : IDisposable
{
    readonly PopupRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_registered_screen_opens_itself_with_its_callback_and_a_missing_one_is_named_by_the_generic_popup()
    {
        object? opened = null;
        _rig.Popups.RequestFirstPopupOrStandIn(nameof(GalleryPopupState), "hud_feature_quests", s => opened = s);
        Assert.Same(_rig.Second, _rig.Fsm.CurrentState);
        Assert.Same(_rig.Second, opened);
        _rig.Popups.CloseRecursive(false);

        _rig.Popups.RequestFirstPopupOrStandIn("NoSuchPopupState", "hud_feature_quests", s => opened = null);
        Assert.Same(_rig.Generic, _rig.Fsm.CurrentState);
        Assert.Equal(Localization.GetText("hud_feature_quests"), _rig.Generic.Title);
        Assert.True(_rig.Generic.Dismissable);
        Assert.NotNull(opened);
    }

    [Fact]
    public void Stand_ins_wait_in_the_queue_like_the_popups_they_stand_for()
    {
        _rig.Fsm.SwitchState<HUDConfirmState>();
        _rig.Popups.RequestFirstPopupOrStandIn("CityAdvisorPopupState", "hud_feature_advisor");
        _rig.Popups.RequestFirstPopupOrStandIn("NoSuchPopupState", "hud_feature_quests");
        Assert.Equal(2, _rig.Popups.Queue.Count);
        _rig.Confirm.CancelClicked();
        Assert.Same(_rig.Generic, _rig.Fsm.CurrentState);
        // The later request went to the front of the queue, so its title shows first.
        Assert.Equal(Localization.GetText("hud_feature_quests"), _rig.Generic.Title);
    }
}
