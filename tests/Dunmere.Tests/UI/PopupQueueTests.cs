/*
 * Checks the order and timing with which the popup queue hands requests to the state machine. A
 * request made on the HUD opens at once; one made in another state waits, and each entry into the
 * HUD takes at most one from the front. The tests therefore leave and re-enter the HUD to drive
 * the queue, and record in _opened which requests ran their callbacks.
 */
using DUN;
using Stage;

namespace DunmereTests.UI;

public sealed class PopupQueueTests : IDisposable
{
    readonly PopupRig _rig = new();
    readonly List<string> _opened = [];

    public void Dispose() => _rig.Dispose();

    void RequestFirst(string name) => _rig.Popups.RequestFirstPopup<GalleryPopupState>(_ => _opened.Add(name));

    /// <summary>
    /// With these arguments the switch happens inside the call, so the state can be checked without
    /// stepping a frame.
    /// </summary>
    void Close() => ((PopupBaseState)_rig.Fsm.CurrentState!).ClosePopup(null, false, true);

    [Fact]
    public void Requests_while_a_popup_is_open_wait_first_ones_in_front_and_open_one_per_return_to_the_hud()
    {
        // This popup opens at once from the HUD, so it is not among the four requests counted in
        // the queue below.
        _rig.Popups.ShowInfoPopup("title", "body");
        _rig.Popups.RequestPopup<GalleryPopupState>(_ => _opened.Add("last"));
        RequestFirst("1");
        RequestFirst("2");
        RequestFirst("3");
        Assert.Equal(4, _rig.Popups.Queue.Count);

        var order = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // The first pass closes the info popup, and each later pass closes the request opened
            // before it. The HUD is entered in between and opens the next one within the same
            // call.
            Close();
            order.Add(_opened[^1]);
            Assert.Same(_rig.Second, _rig.Fsm.CurrentState);
        }
        // Each first request goes in front of the earlier ones, so 1, 2, 3 come out as 3, 2, 1,
        // and the ordinary request stays behind them.
        Assert.Equal(["3", "2", "1", "last"], order);
        Close();
        Assert.Same(_rig.Ui.Hud, _rig.Fsm.CurrentState);
        Assert.Empty(_rig.Popups.Queue);
    }

    [Fact]
    public void A_request_for_the_current_popup_runs_nothing()
    {
        RequestFirst("open");
        // OpenPopupNow goes past the queue. As the popup is already current, neither its callback
        // nor the popup count may change.
        _rig.Popups.OpenPopupNow(new PopupManager.PopupRequest(typeof(GalleryPopupState), _ => _opened.Add("again")));
        Assert.Equal(["open"], _opened);
        Assert.Same(_rig.Second, _rig.Fsm.CurrentState);
        Assert.Equal(1, GUIView.PopupCount);
    }

    [Fact]
    public void A_suppressed_queue_counts_its_attempts_warns_from_the_third_and_still_lets_requests_from_the_hud_open()
    {
        _rig.Popups.SuppressQueue = true;
        RequestFirst("from the hud");
        Assert.Equal(["from the hud"], _opened);
        Close();

        // Away from the HUD the next two requests have to wait, so the suppressed queue has
        // something to hold back.
        _rig.Fsm.SwitchState<HUDConfirmState>();
        RequestFirst("a");
        RequestFirst("b");
        // Each entry into the HUD is one suppressed attempt. Two requests wait but three entries
        // are made, so the count of 3 below is of attempts, not of requests, and only the third
        // one warns.
        for (int i = 0; i < 3; i++)
        {
            _rig.Fsm.SwitchState<HUDState>();
            _rig.Fsm.SwitchState<HUDConfirmState>();
        }
        Assert.Equal(3, _rig.Popups.SuppressedPopups);
        Assert.Single(_rig.Log.Of(LogType.Warning), m => m.StartsWith("Are you quite sure", StringComparison.Ordinal));

        _rig.Popups.SuppressQueue = false;
        // Lifting the suppression opens nothing by itself; the next HUD entry does. It takes only
        // "b", which was put in front of "a", and sets the attempt count back to 0.
        Assert.Same(_rig.Confirm, _rig.Fsm.CurrentState);
        _rig.Fsm.SwitchState<HUDState>();
        Assert.Equal(["from the hud", "b"], _opened);
        Assert.Equal(0, _rig.Popups.SuppressedPopups);
    }

    [Fact]
    public void A_request_for_a_popup_without_a_state_is_reported_and_leaves_the_hud_current()
    {
        _rig.Popups.RequestPopup<UnbuiltPopupState>(_ => _opened.Add("unbuilt"));
        Assert.Empty(_opened);
        Assert.Same(_rig.Ui.Hud, _rig.Fsm.CurrentState);
        Assert.Contains("Requested state UnbuiltPopupState does not exist.", _rig.Log.Of(LogType.Error));
        Assert.Contains("State change unsuccessfull! PopupManager may have become corrupted", _rig.Log.Of(LogType.Warning));
    }

    [Fact]
    public void A_request_whose_popup_cannot_open_runs_its_failure_once_so_a_waiting_purchase_is_refused()
    {
        int failed = 0;
        _rig.Popups.RequestFirstPopup(typeof(UnbuiltPopupState), _ => _opened.Add("unbuilt"), () => failed++);
        // The extra frames show that the failure callback is not run again later.
        _rig.Step(3);

        Assert.Empty(_opened);
        Assert.Equal(1, failed);
        Assert.Same(_rig.Ui.Hud, _rig.Fsm.CurrentState);
    }
}
