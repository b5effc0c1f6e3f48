using VARNEEngine;

namespace DUN;

/// <summary>
/// The gallery's more-cash-or-gold popup: a house of 50,000 cash with 30,000 at hand and 5 gold, so
/// the offers are a cash pack from the store, the cash at hand with 1 gold, and 2 gold alone. Every
/// button and the bank only close it.
/// </summary>
public sealed class GalleryMoreCashGoldPopupState : PopupBaseState, IMoreCashGoldPopup
{
    public MoreCashGoldPopupView? Offer => View as MoreCashGoldPopupView;

    /// <inheritdoc/>
    public override void Enter(global::State? oldState, bool openView)
    {
        base.Enter(oldState, openView);
        var pack = new StoreProduct(new Dictionary<string, object?>
        {
            [StoreProduct.IdentifierKey] = "gallery.cash.pack1",
            [StoreProduct.PriceKey] = 0.99m,
            [StoreProduct.FormattedPriceKey] = "$0.99",
        });
        Action<BuyMoreCurrencyButton.BuyMoreCurrency> close = _ => ClosePopup();
        Offer?.UpdateInfo(
            string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.GetText("you_need_more_cash"), Formatter.Instance.GameCurrency(20000m)),
            "cash",
            null,
            [
                new() { IAP = true, StoreProduct = pack, Currency = new Currencies("Cash", 1000000m), Price = " ($0.99)", Callback = close },
                new() { Currency = new Currencies("Gold", 1m, "Cash", 30000m), Callback = close },
                new() { Currency = new Currencies("Gold", 2m), Callback = close },
            ]);
    }

    public void OpenBank() => ClosePopup();
}
