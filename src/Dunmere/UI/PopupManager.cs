using VARNE.Core;
using VARNEEngine;

/// <summary>
/// The scene singleton through which popups are opened. Until the UI state machine exists, requests wait
/// in the queue in the order the popup rules give them.
/// </summary>
public class PopupManager : SingletonComponent<PopupManager>
{
    /// <summary>One waiting popup: its state type and the action run when it opens.</summary>
    public sealed record PopupRequest(Type StateType, Action<object>? Opened);

    readonly List<PopupRequest> _queue = [];

    /// <summary>The waiting requests, first to open first.</summary>
    public IReadOnlyList<PopupRequest> Queue => _queue;

    /// <summary>Queues a popup at the end of the queue.</summary>
    public void RequestPopup(Type stateType, Action<object>? opened) => _queue.Add(new PopupRequest(stateType, opened));

    /// <summary>Queues a popup ahead of all waiting ones.</summary>
    public void RequestFirstPopup(Type stateType, Action<object>? opened) => _queue.Insert(0, new PopupRequest(stateType, opened));

    /// <summary>Asks for the more-cash-or-gold popup for the missing price, first in the queue.</summary>
    public void OpenYouNeedMore(Currencies missing, bool goldMayReplaceCash, Action<bool, Currencies>? purchaseCallback)
    {
        DUN.Analytics.ScreenView(goldMayReplaceCash ? "buy_for_gold" : "go_to_bank");
        RequestFirstPopup(typeof(YouNeedMorePopupState), state =>
        {
            if (state is YouNeedMorePopupState popup)
                popup.Show(missing, goldMayReplaceCash, purchaseCallback);
        });
    }
}
