using Stage.Widgets;

/// <summary>
/// Builds the more-cash-or-gold popup: its state on the designed offer view, each offer a payment card
/// whose tap pays with that offer.
/// </summary>
public static class MoreCashGoldPopupStateBuilder
{
    public static MoreCashGoldPopupState Build(FiniteStateMachine fsm, UIRoot root)
    {
        MoreCashGoldPopupState state = MoreCashGoldPopupBuilder.Build<MoreCashGoldPopupState>(fsm, root);
        MoreCashGoldPopupState.ShowInView ??= static popup =>
        {
            if (popup.View is MoreCashGoldPopupView view)
                view.UpdateInfo(popup.Title, null, null, Cards(popup));
        };
        return state;
    }

    /// <summary>The popup's offers as the view's payment cards, in order.</summary>
    public static List<BuyMoreCurrencyButton.BuyMoreCurrency> Cards(MoreCashGoldPopupState popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        return [.. popup.Offers.Select(offer => new BuyMoreCurrencyButton.BuyMoreCurrency
        {
            IAP = offer.IAP,
            StoreProduct = offer.StoreProduct,
            Currency = offer.Currency,
            Price = offer.Price,
            Callback = _ =>
            {
                if (!popup.Closed)
                    popup.TryBuyAndClosePopup(offer);
            },
        })];
    }
}
