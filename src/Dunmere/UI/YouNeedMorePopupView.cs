using System.Globalization;
using Stage.Widgets;
using VARNEEngine;

/// <summary>
/// The more-cash-or-gold popup's window: the shortfall as its title, one payment button per offer (a
/// store pack with its price, gold with the cash at hand, gold alone) and the button to the bank.
/// </summary>
public class YouNeedMorePopupView : PopupBaseView
{
    public Label? TitleLabel;

    /// <summary>The payment buttons, in the order of the offers; the unused ones are hidden.</summary>
    public List<Button> OfferButtons = [];

    readonly List<CurrencyOffer> _shown = [];

    public IReadOnlyList<CurrencyOffer> Shown => _shown;

    /// <summary>Shows the state's title and offers.</summary>
    public void UpdateInfo(string title, IReadOnlyList<CurrencyOffer> offers)
    {
        ArgumentNullException.ThrowIfNull(offers);
        if (TitleLabel != null)
            PopupKit.SetText(TitleLabel, title);
        _shown.Clear();
        for (int i = 0; i < OfferButtons.Count; i++)
        {
            bool on = i < offers.Count;
            OfferButtons[i].SceneObject.SetActive(on);
            if (!on)
                continue;
            _shown.Add(offers[i]);
            if (PopupKit.LabelOf(OfferButtons[i]) is { } label)
                PopupKit.SetText(label, OfferText(offers[i]));
            if (offers[i].StoreProduct is { } product)
                DUN.Analytics.IAPViewed(product.Identifier);
        }
    }

    /// <summary>A button's text: the pack's amount with its price, or the amounts paid ("30,000 Cash + 1 Gold").</summary>
    public static string OfferText(CurrencyOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        Formatter f = Formatter.Instance;
        Currencies c = offer.Currency;
        var parts = new List<string>();
        if (c.Contains(DUNGameState.CashCurrency))
            parts.Add(string.Format(CultureInfo.CurrentCulture, Localization.GetText("offer_cash_amount"), f.GameCurrency(c.GetValue(DUNGameState.CashCurrency), 0)));
        if (c.Contains(DUNGameState.GoldCurrency))
            parts.Add(string.Format(CultureInfo.CurrentCulture, Localization.GetText("offer_gold_amount"), f.GameCurrency(c.GetValue(DUNGameState.GoldCurrency), 0)));
        return string.Join(" + ", parts) + offer.Price;
    }

    public void OnOfferClicked(int index)
    {
        if (State is YouNeedMorePopupState { Closed: false } popup && index < _shown.Count)
            popup.TryBuyAndClosePopup(_shown[index]);
    }

    public void OnGoToBankClicked()
    {
        if (State is YouNeedMorePopupState { Closed: false } popup)
            popup.OpenBank();
    }
}
