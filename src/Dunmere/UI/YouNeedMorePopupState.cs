using VARNEEngine;

/// <summary>The more-cash-or-gold popup: the amount asked for, whether gold may replace cash, and the purchase callback.</summary>
public class YouNeedMorePopupState : PopupBaseState
{
    public Currencies? Missing { get; private set; }

    public bool GoldMayReplaceCash { get; private set; }

    public Action<bool, Currencies>? PurchaseCallback { get; private set; }

    public void Show(Currencies missing, bool goldMayReplaceCash, Action<bool, Currencies>? purchaseCallback)
    {
        Missing = missing;
        GoldMayReplaceCash = goldMayReplaceCash;
        PurchaseCallback = purchaseCallback;
    }
}
