using DUN;
using Stage;
using Stage.Widgets;
using VARNEEngine;

/// <summary>
/// One payment button of the more-cash-or-gold popup, bound to one offer: a store pack, or a payment in
/// gold (with the cash at hand). It shows the first amount with its price text, and the gold after a
/// plus when the offer holds both.
/// </summary>
public class BuyMoreCurrencyButton : Component
{
    /// <summary>One offer: a store pack (with its product and price text) or a payment of the amounts.</summary>
    public sealed class BuyMoreCurrency
    {
        public bool IAP { get; init; }

        public StoreProduct? StoreProduct { get; init; }

        public Currencies Currency { get; init; } = new();

        /// <summary>Shown right after the first amount: " (0,99 €)" for a pack, empty for a payment.</summary>
        public string Price { get; init; } = string.Empty;

        public Action<BuyMoreCurrency>? Callback { get; init; }
    }

    BuyMoreCurrency? _data;

    public Label? Amount1Label { get; set; }

    public ToggleImages? Icon1Toggle { get; set; }

    public Label? Amount2Label { get; set; }

    public SpriteWidget? Icon2 { get; set; }

    public Label? Plus { get; set; }

    public BuyMoreCurrency? Data
    {
        get => _data;
        set
        {
            if (ReferenceEquals(value, _data))
                return;
            _data = value;
            if (value != null)
                Show(value);
        }
    }

    void Show(BuyMoreCurrency offer)
    {
        bool hasGold = offer.Currency.Contains(DUNGameState.GoldCurrency);
        bool hasCash = offer.Currency.Contains(DUNGameState.CashCurrency);
        string first = Formatter.Instance.GameCurrency(offer.Currency.GetValue(hasCash ? DUNGameState.CashCurrency : DUNGameState.GoldCurrency));
        if (Amount1Label != null)
            PopupKit.SetText(Amount1Label, first + offer.Price);
        Icon1Toggle?.Toggle(!hasCash);
        if (hasGold && Amount2Label != null)
            PopupKit.SetText(Amount2Label, Formatter.Instance.GameCurrency(offer.Currency.GetValue(DUNGameState.GoldCurrency)));
        bool both = hasGold && hasCash;
        Amount2Label?.SceneObject.SetActive(both);
        Icon2?.SceneObject.SetActive(both);
        if (Plus != null)
            PopupKit.SetText(Plus, both ? "+" : string.Empty);
    }

    public void OnButtonClicked()
    {
        if (_data is { Callback: { } callback } offer)
            callback(offer);
    }
}
