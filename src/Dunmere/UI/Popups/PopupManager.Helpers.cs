using System.Globalization;
using Stage;
using VARNEEngine;

public partial class PopupManager
{
    /// <summary>
    /// How many OK popups or crane offers are remembered unanswered at most: a player who keeps asking
    /// would otherwise pile them up; past this the oldest one goes, with a warning.
    /// </summary>
    public const int MaxPending = 4;

    readonly List<(string PictureName, string Title, string Body, Action? Closed)> _pendingOkPopups = [];
    readonly List<ParallelBuildsOffer> _pendingParallelBuildsOffers = [];

    /// <summary>OK popups asked for and not yet answered, the newest first: picture, title, body and the action their closing runs.</summary>
    public IReadOnlyList<(string PictureName, string Title, string Body, Action? Closed)> PendingOkPopups => _pendingOkPopups;

    /// <summary>One offer of an extra crane for a build or upgrade that found every crane busy.</summary>
    public sealed record ParallelBuildsOffer(Action Accept, Action? Cancel, Currencies ExtraCost);

    /// <summary>The crane offers waiting for the player's answer, newest first; an answered offer leaves the list.</summary>
    public IReadOnlyList<ParallelBuildsOffer> PendingParallelBuildsOffers => _pendingParallelBuildsOffers;

    // ---- the generic popup ----

    /// <summary>Queues at the end a generic popup; an empty text hides its title or button.</summary>
    public void RequestGenericPopup(string? spriteName, string? title, string? body, string? greenText, string? redText,
        Action? greenAction, Action? redAction, Action? closeAction, bool dismissable) =>
        RequestPopup<GenericPopupState>(p => p.UpdateInfo(spriteName, null, title, body, greenText, redText, greenAction, redAction, closeAction, dismissable));

    /// <summary>Queues at the end a generic popup showing a sprite object.</summary>
    public void RequestGenericPopup(Sprite? sprite, string? title, string? body, string? greenText, string? redText,
        Action? greenAction, Action? redAction, Action? closeAction, bool dismissable) =>
        RequestPopup<GenericPopupState>(p => p.UpdateInfo(null, sprite, title, body, greenText, redText, greenAction, redAction, closeAction, dismissable));

    /// <summary>Queues ahead of the others a generic popup.</summary>
    public void RequestFirstGenericPopup(string? spriteName, string? title, string? body, string? greenText, string? redText,
        Action? greenAction, Action? redAction, Action? closeAction, bool dismissable) =>
        RequestFirstPopup<GenericPopupState>(p => p.UpdateInfo(spriteName, null, title, body, greenText, redText, greenAction, redAction, closeAction, dismissable));

    /// <summary>Queues ahead of the others a generic popup showing a sprite object.</summary>
    public void RequestFirstGenericPopup(Sprite? sprite, string? title, string? body, string? greenText, string? redText,
        Action? greenAction, Action? redAction, Action? closeAction, bool dismissable) =>
        RequestFirstPopup<GenericPopupState>(p => p.UpdateInfo(null, sprite, title, body, greenText, redText, greenAction, redAction, closeAction, dismissable));

    /// <summary>Queues ahead of the others a generic popup of advice; a building's pictures take the icon's place.</summary>
    public void RequestFirstAdvicePopup(Sprite? sprite, string? title, string? body, string? greenText, string? redText,
        Action? greenAction, Action? redAction, Action? closeAction, Building? building, bool dismissable) =>
        RequestFirstPopup<GenericPopupState>(p =>
        {
            p.UpdateInfo(null, sprite, title, body, greenText, redText, greenAction, redAction, closeAction, dismissable);
            if (building)
                p.SetBuildingSprites(building!);
        });

    /// <summary>A generic popup with OK and Cancel; closing it counts as Cancel.</summary>
    public void ShowOkCancelPopup(string? sprite, string? title, string? body, Action? okButtonAction, Action? cancelButtonAction) =>
        RequestFirstGenericPopup(sprite, title, body, Localization.GetText("ok"), Localization.GetText("cancel"),
            okButtonAction, cancelButtonAction, cancelButtonAction, true);

    /// <summary>A generic popup of information with one OK button.</summary>
    public void ShowInfoPopup(string? title, string? body) =>
        RequestFirstGenericPopup((string?)null, title, body, Localization.GetText("ok"), null, null, null, null, true);

    /// <summary>Asks, ahead of the others, for a popup with one "ok" button; any way of closing it runs <paramref name="closed"/>.</summary>
    public void ShowOkPopup(string pictureName, string title, string body, Action? closed)
    {
        (string, string, string, Action?) pending = default;
        bool answered = false;
        void Closed()
        {
            if (answered)
                return;
            answered = true;
            _pendingOkPopups.Remove(pending);
            closed?.Invoke();
        }
        pending = (pictureName, title, body, Closed);
        AddFirst(_pendingOkPopups, pending, "OK popup");
        RequestFirstGenericPopup(pictureName, title, body, Localization.GetText("ok"), null, Closed, Closed, Closed, true);
    }

    /// <summary>Offers to hire a crane for the extra cost when every crane is busy; accepting runs <paramref name="accept"/>.</summary>
    public void ShowTooMuchParallelBuildsPopup(Action accept, Action? cancel, Currencies extraCost)
    {
        ArgumentNullException.ThrowIfNull(accept);
        ParallelBuildsOffer? offer = null;
        bool answered = false;
        void Answer(Action? action)
        {
            if (answered)
                return;
            answered = true;
            _pendingParallelBuildsOffers.Remove(offer!);
            action?.Invoke();
        }
        offer = new ParallelBuildsOffer(() => Answer(accept), () => Answer(cancel), extraCost);
        AddFirst(_pendingParallelBuildsOffers, offer, "crane offer");
        int cranes = DUNBuilderManager.InstanceIfAvailable?.MaxBuildCount ?? 0;
        // "All 1 cranes" reads wrong in every language: one crane has its own sentence.
        string body = string.Format(CultureInfo.CurrentCulture, Localization.GetText(cranes == 1 ? "too_many_builds_one" : "too_many_builds"), cranes);
        string green = string.Format(CultureInfo.CurrentCulture, "{0} ({1})", Localization.GetText("hire_extra_crane"), DUNUtilities.LocalizedString(extraCost));
        RequestFirstGenericPopup((string?)null, Localization.GetText("build"), body, green, Localization.GetText("cancel"),
            offer.Accept, offer.Cancel, offer.Cancel, true);
    }

    static void AddFirst<T>(List<T> pending, T entry, string kind)
    {
        pending.Insert(0, entry);
        if (pending.Count <= MaxPending)
            return;
        pending.RemoveAt(pending.Count - 1);
        Log.Warning("More than " + MaxPending + " " + kind + "s wait unanswered; the oldest one is dropped.");
    }

    /// <summary>
    /// Shows the generic popup now, without the queue: an open generic popup is filled again in place,
    /// otherwise the machine switches to it.
    /// </summary>
    public GenericPopupState? ShowOrUpdateGenericPopup(string? atlasSpriteName, string? title, string? body, string? greenText, string? redText,
        Action? greenAction, Action? redAction, Action? closeAction, bool dismissable) =>
        ShowOrUpdate(p => p.UpdateInfo(atlasSpriteName, null, title, body, greenText, redText, greenAction, redAction, closeAction, dismissable));

    /// <summary>Shows the generic popup now with a sprite object, without the queue.</summary>
    public GenericPopupState? ShowOrUpdateGenericPopup(Sprite? sprite, string? title, string? body, string? greenText, string? redText,
        Action? greenAction, Action? redAction, Action? closeAction, bool dismissable) =>
        ShowOrUpdate(p => p.UpdateInfo(null, sprite, title, body, greenText, redText, greenAction, redAction, closeAction, dismissable));

    GenericPopupState? ShowOrUpdate(Action<GenericPopupState> fill)
    {
        GenericPopupState? popup = Fsm?.CurrentState as GenericPopupState ?? Fsm?.SwitchState<GenericPopupState>();
        if (popup != null)
            fill(popup);
        return popup;
    }

    // ---- the shop and the currency popups ----

    /// <summary>Opens the shop on a tab, ahead of the waiting popups.</summary>
    public void OpenShopMenu(DUNEnums.ShopType shopType) =>
        RequestFirstPopup<ShopItemsPopupState>(shop => shop.EnterShopType(shopType));

    /// <summary>Opens the shop on a list of the named building templates under a title key; unknown names are left out.</summary>
    public void OpenShopWithBuildings(string titleKey, IReadOnlyList<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var buildings = new List<DUNBuilding>(keys.Count);
        SceneObjectManager? templates = SceneObjectManager.InstanceIfAvailable;
        foreach (string key in keys)
        {
            if (templates?.GetTemplateWithName(key)?.GetComponent<DUNBuilding>() is { } building)
                buildings.Add(building);
            else
                Log.Warning($"The shop's list \"{titleKey}\" names no building template \"{key}\"; it is left out.");
        }
        RequestFirstPopup<ShopItemsPopupState>(shop =>
        {
            shop.EnterShopType(DUNEnums.ShopType.custom_list, buildings);
            shop.SetCustomTitle(titleKey);
        });
    }

    /// <summary>Asks, first in the queue, for the more-cash-or-gold popup for the given amount.</summary>
    public void OpenYouNeedMore(Currencies missing, bool goldMayReplaceCash, Action<bool, Currencies>? purchaseCallback)
    {
        DUN.Analytics.ScreenView(goldMayReplaceCash ? "buy_for_gold" : "go_to_bank");
        // Without the popup nobody would ever answer: the purchase would wait for good, its preview stuck on the island.
        RequestFirstPopup(typeof(MoreCashGoldPopupState), state =>
        {
            if (state is MoreCashGoldPopupState popup)
                popup.Show(missing, goldMayReplaceCash, purchaseCallback);
        }, () =>
        {
            Log.Warning("No popup to offer the missing currencies; the purchase is refused.");
            purchaseCallback?.Invoke(false, new Currencies());
        });
    }
}
