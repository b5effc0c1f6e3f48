using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The real game opened onto the shop's store tabs with the shipped packs: the gold tab with its bonus as
/// percentages, the cash tab as base amounts with a "+", the cash tab plain, both tabs during a cash and
/// gold sale (the operator's sale as a pull would bring it), and the more-cash-or-gold popup for a house
/// the player cannot pay. "StoreTabs.Gold.German" and its kin show the same in a language.
/// </summary>
public sealed class StoreTabsScene(string view, string? language = null) : GameScreenScene(SceneName, view, language)
{
    public const string SceneName = "StoreTabs";

    public static readonly string[] Views = ["Gold", "Cash", "CashPlain", "GoldSale", "CashSale", "NeedMore"];

    protected override void OpenScreen()
    {
        AddUntilStep("the store has its packs", () => ShopStore.AvailableProducts().Count > 0, 120);
        DUNEnums.StaffelType tier = View switch
        {
            "Cash" or "GoldSale" or "CashSale" => DUNEnums.StaffelType.Amount,
            "CashPlain" => DUNEnums.StaffelType.None,
            _ => DUNEnums.StaffelType.Percentage,
        };
        AddStep("the bonus display", () => StaffelPingPongManager.Instance!.Type = tier);
        // The sale is kept in the saved game: a view without one ends the sale an earlier run left running.
        if (View.EndsWith("Sale", StringComparison.Ordinal))
            AddStep("a sale of cash and gold for an hour", () => DUNSaleManager.Instance!.ApplyPulled("cash,gold", WallClock.UtcNow.AddHours(1)));
        else
            AddStep("no sale", () => DUNSaleManager.Instance!.ApplyPulled(null, WallClock.UtcNow));
        switch (View)
        {
            case "NeedMore":
                AddStep("try a house dearer than the cash at hand", () =>
                {
                    DUNGameState state = DUNGameState.Instance!;
                    decimal cash = state.Balance.GetValue(DUNGameState.CashCurrency);
                    state.SpendCurrencies(new Currencies(DUNGameState.CashCurrency, cash + 30000m), true, null);
                });
                AddUntilStep("the more-cash-or-gold popup", () => Fsm.CurrentState is MoreCashGoldPopupState, 60);
                break;
            case "GoldSale":
                AddStep("the sale button", () => Fsm.GetState<HUDState>()!.OpenSalePopup());
                AddUntilStep("the gold tab", () => Shop?.LastShopType == DUNEnums.ShopType.shop_gold, 60);
                break;
            default:
                DUNEnums.ShopType tab = View == "Gold" ? DUNEnums.ShopType.shop_gold : DUNEnums.ShopType.shop_cash;
                AddStep("the currency button", () => Fsm.GetState<HUDState>()!.OpenShopPopup(tab));
                AddUntilStep("the tab", () => Shop?.LastShopType == tab, 60);
                break;
        }
    }
}
