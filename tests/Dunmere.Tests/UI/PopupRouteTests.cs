/*
 * Checks that a popup requested by its state class reaches the matching state in the machine, and
 * that a class the machine does not hold fails visibly. A failed request runs its failure callback
 * instead of its open callback, logs an error and leaves the HUD current. The last test follows
 * the same route from the settings popup and the account menu.
 */
using DUN;
using Stage;

namespace DunmereTests.UI;

/// <summary>Popups are asked for by their state's class, all the way from the button to the machine.</summary>
public sealed class PopupRouteTests : IDisposable
{
    readonly PopupRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Declared only here and never added to the machine, so a lookup by this class finds nothing.
    /// </summary>
    sealed class NotInTheGamePopupState : PopupBaseState
    {
    }

    [Fact]
    public void A_registered_screen_opens_with_its_callback_and_a_class_the_machine_lacks_opens_nothing_and_says_so()
    {
        GalleryPopupState? opened = null;
        _rig.Popups.RequestFirstPopup<GalleryPopupState>(s => opened = s);
        Assert.Same(_rig.Second, _rig.Fsm.CurrentState);
        Assert.Same(_rig.Second, opened);
        _rig.Popups.CloseRecursive(false);

        bool failed = false;
        // The open callback would set opened to null, so the NotNull check below proves that it
        // did not run.
        _rig.Popups.RequestFirstPopup(typeof(NotInTheGamePopupState), _ => opened = null, () => failed = true);
        Assert.IsType<HUDState>(_rig.Fsm.CurrentState);
        Assert.NotNull(opened);
        Assert.True(failed);
        Assert.Contains("Requested state NotInTheGamePopupState does not exist.", _rig.Log.Of(LogType.Error));
    }

    [Fact]
    public void A_queued_request_for_a_missing_screen_fails_when_its_turn_comes_and_the_next_waits_for_the_next_HUD_entry()
    {
        _rig.Fsm.SwitchState<HUDConfirmState>();
        bool failed = false;
        _rig.Popups.RequestPopup<GalleryPopupState>();
        // Being a first request, this goes ahead of the gallery and is the one taken on the next
        // HUD entry.
        _rig.Popups.RequestFirstPopup(typeof(NotInTheGamePopupState), null, () => failed = true);
        Assert.Equal(2, _rig.Popups.Queue.Count);

        _rig.Confirm.CancelClicked();
        Assert.True(failed);
        Assert.IsType<HUDState>(_rig.Fsm.CurrentState);
        // The failed request used up this HUD entry, so the gallery is still waiting although the
        // HUD is current.
        Assert.Equal(typeof(GalleryPopupState), Assert.Single(_rig.Popups.Queue).StateType);
    }

    [Fact]
    public void The_settings_and_the_account_menu_lead_to_the_other_games_by_its_class()
    {
        Assert.True(_rig.Popups.HasPopupState<OtherGamesPopupState>());
        Assert.False(_rig.Popups.HasPopupState<NotInTheGamePopupState>());

        _rig.Popups.OpenSettingsPopup();
        _rig.Fsm.GetState<SettingsPopupState>()!.OpenOtherGames();
        Assert.IsType<OtherGamesPopupState>(_rig.Fsm.CurrentState);
        _rig.Popups.CloseRecursive(false);

        _rig.Popups.RequestFirstPopup<VelmoMenuPopupState>();
        _rig.Fsm.GetState<VelmoMenuPopupState>()!.OpenMoreGamesPopup();
        // The settings route above is checked at once, while this one is given frames to finish
        // its switch first.
        _rig.Step(30);
        Assert.IsType<OtherGamesPopupState>(_rig.Fsm.CurrentState);
        Assert.Empty(_rig.Log.Of(LogType.Error));
    }
}
