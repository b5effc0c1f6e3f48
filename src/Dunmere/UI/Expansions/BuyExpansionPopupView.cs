/*
 * Shows the price that the state's Block setter pushes in through SetPrice, and sends each
 * button's tap back to BuyWith with the matching currency.
 */
using System.Globalization;
using Stage.Widgets;
using VARNEEngine;

/// <summary>The buy-expansion popup's window: the land's picture and the two buttons, for gold and for cash.</summary>
public class BuyExpansionPopupView : PopupBaseView
{
    public Label? GoldLabel;
    public Label? CashLabel;

    public void SetPrice(Currencies price)
    {
        ArgumentNullException.ThrowIfNull(price);
        Formatter f = Formatter.Instance;
        // The localized text is the template, and the formatted gold amount fills its placeholder.
        if (GoldLabel != null)
            PopupKit.SetText(GoldLabel, string.Format(CultureInfo.CurrentCulture, Localization.GetText("buy_with_gold"), f.GameCurrency(price.GetValue(DUNGameState.GoldCurrency))));
        if (CashLabel != null)
            PopupKit.SetText(CashLabel, string.Format(CultureInfo.CurrentCulture, Localization.GetText("buy_with_cash"), f.GameCurrency(price.GetValue(DUNGameState.CashCurrency))));
    }

    public void OnBuyWithGoldClicked()
    {
        // A tap arriving once the popup counts as closed is dropped, because BuyWith itself closes
        // the popup and spends afterwards.
        if (State is BuyExpansionPopupState { Closed: false } popup)
            popup.BuyWith(DUNGameState.GoldCurrency);
    }

    public void OnBuyWithCashClicked()
    {
        if (State is BuyExpansionPopupState { Closed: false } popup)
            popup.BuyWith(DUNGameState.CashCurrency);
    }
}
