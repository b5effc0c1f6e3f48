using Stage;
using VARNE.Core;
using VARNEEngine;

/// <summary>
/// The popup manager (scene singleton) through which popups are opened; its full-screen overlay can be
/// shown above the popups. Until the UI state machine exists, requests wait in the queue in the order
/// the popup rules give them.
/// </summary>
public class PopupManager : SingletonComponent<PopupManager>
{
    /// <summary>One waiting popup: its state type and the action run when it opens.</summary>
    public sealed record PopupRequest(Type StateType, Action<object>? Opened);

    /// <summary>
    /// How many OK popups or crane offers wait at most: nothing shows them yet, and a player who keeps
    /// asking would otherwise pile them up; past this the oldest one goes, with a warning.
    /// </summary>
    public const int MaxPending = 4;

    readonly List<PopupRequest> _queue = [];
    readonly List<(string PictureName, string Title, string Body, Action? Closed)> _pendingOkPopups = [];
    readonly List<ParallelBuildsOffer> _pendingParallelBuildsOffers = [];

    /// <summary>The overlay object, set by the scene.</summary>
    public SceneObject? overlay;

    /// <summary>The waiting requests, first to open first.</summary>
    public IReadOnlyList<PopupRequest> Queue => _queue;

    /// <summary>
    /// OK popups asked for and not yet closed, the first one ahead of the others: picture, title, body and
    /// the action to run when the popup is closed, which also takes it off this list. The popup states
    /// show them from here.
    /// </summary>
    public IReadOnlyList<(string PictureName, string Title, string Body, Action? Closed)> PendingOkPopups => _pendingOkPopups;

    public void ShowOverlay() => overlay?.SetActive(true);

    public void HideOverlay() => overlay?.SetActive(false);

    /// <summary>Queues a popup at the end of the queue.</summary>
    public void RequestPopup(Type stateType, Action<object>? opened) => _queue.Add(new PopupRequest(stateType, opened));

    /// <summary>Queues a popup ahead of all waiting ones.</summary>
    public void RequestFirstPopup(Type stateType, Action<object>? opened) => _queue.Insert(0, new PopupRequest(stateType, opened));

    /// <summary>Queues at the end a generic popup with these texts and actions; no red text hides the red button.</summary>
    public void RequestGenericPopup(string? spriteName, string? title, string? body, string? greenText, string? redText,
        Action? greenAction, Action? redAction, Action? closeAction, bool dismissable) =>
        RequestPopup(typeof(GenericPopupState), state =>
        {
            if (state is GenericPopupState popup)
                popup.UpdateInfo(spriteName, null, title, body, greenText, redText, greenAction, redAction, closeAction, dismissable);
        });

    /// <summary>Asks for a popup with one "ok" button ahead of the waiting ones; closing it runs <paramref name="closed"/>.</summary>
    public void ShowOkPopup(string pictureName, string title, string body, Action? closed)
    {
        (string, string, string, Action?) popup = default;
        void Closed()
        {
            _pendingOkPopups.Remove(popup);
            closed?.Invoke();
        }
        popup = (pictureName, title, body, Closed);
        AddFirst(_pendingOkPopups, popup, "OK popup");
    }

    /// <summary>Asks, first in the queue, for the more-cash-or-gold popup for the given amount.</summary>
    public void OpenYouNeedMore(Currencies missing, bool goldMayReplaceCash, Action<bool, Currencies>? purchaseCallback)
    {
        DUN.Analytics.ScreenView(goldMayReplaceCash ? "buy_for_gold" : "go_to_bank");
        RequestFirstPopup(typeof(YouNeedMorePopupState), state =>
        {
            if (state is YouNeedMorePopupState popup)
                popup.Show(missing, goldMayReplaceCash, purchaseCallback);
        });
    }
    /// <summary>One offer of an extra crane for a build or upgrade that found every crane busy.</summary>
    public sealed record ParallelBuildsOffer(Action Accept, Action? Cancel, VARNEEngine.Currencies ExtraCost);

    /// <summary>The crane offers waiting for the player's answer, newest first; an answered offer leaves the list.</summary>
    public IReadOnlyList<ParallelBuildsOffer> PendingParallelBuildsOffers => _pendingParallelBuildsOffers;

    /// <summary>Offers to hire a crane for the extra cost; accepting runs <paramref name="accept"/>.</summary>
    public void ShowTooMuchParallelBuildsPopup(Action accept, Action? cancel, VARNEEngine.Currencies extraCost)
    {
        ParallelBuildsOffer? offer = null;
        offer = new ParallelBuildsOffer(
            () =>
            {
                _pendingParallelBuildsOffers.Remove(offer!);
                accept();
            },
            () =>
            {
                _pendingParallelBuildsOffers.Remove(offer!);
                cancel?.Invoke();
            },
            extraCost);
        AddFirst(_pendingParallelBuildsOffers, offer, "crane offer");
    }

    static void AddFirst<T>(List<T> pending, T entry, string kind)
    {
        pending.Insert(0, entry);
        if (pending.Count <= MaxPending)
            return;
        pending.RemoveAt(pending.Count - 1);
        Log.Warning("More than " + MaxPending + " " + kind + "s wait unanswered; the oldest one is dropped.");
    }
}
