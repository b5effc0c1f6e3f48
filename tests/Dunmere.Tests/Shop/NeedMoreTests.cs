/*
 * Covers what the player is offered when a purchase costs more than the balance. NeedMoreTests
 * calls ComputeOffers directly with prices, balances and packs. NeedMorePopupTests goes through
 * SpendCurrencies in a running interface, where the popup's outcome comes back through the
 * callback. In both, an offer is either a payment mixing gold and cash or a store pack, and
 * Describe turns the offers into text for comparison.
 */
using DunmereTests.Simulation;
using VARNEEngine;
using static DunmereTests.Shop.StoreProducts;

namespace DunmereTests.Shop;

public sealed class NeedMoreTests : IDisposable
{
    readonly CityFixture _city = new();
    readonly DUNVariables _variables;

    public NeedMoreTests() => _variables = _city.Rig.Clocks.Add<DUNVariables>("Variables");

    public void Dispose() => _city.Dispose();

    static Currencies C(decimal cash, decimal gold) => new("Cash", cash, "Gold", gold);

    /// <summary>
    /// The packs hold 20, 50 and 100 gold, so a shortfall of 40 has one pack too small and two
    /// large enough.
    /// </summary>
    static readonly List<KORALStoreProduct> Gold3 = ByPrice(Pack("g20", 0.49m, gold: 20m), Pack("g50", 0.99m, gold: 50m), Pack("g100", 1.99m, gold: 100m));

    /// <summary>
    /// A pack is named by its identifier alone, any other offer by its amounts. The invariant
    /// culture keeps the text equal to the expected strings on machines with other number formats.
    /// </summary>
    internal static string Describe(IEnumerable<CurrencyOffer> offers) => string.Join("; ", offers.Select(o =>
        o.IAP ? "pack " + o.StoreProduct!.Identifier : "gold " + o.Currency.GetValue("Gold").ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " cash " + o.Currency.GetValue("Cash").ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>
    /// In the first row the missing 20,000 cash costs 1 gold and the whole 50,000 costs 2, so the
    /// player may keep the cash or spend it. In the last row the price's own 3 gold is added to
    /// both choices: 3 + 2 for the missing 40,000, or 3 + 3 for all 60,000.
    /// </summary>
    public static TheoryData<string, decimal, decimal, decimal, decimal, bool, string> Cases => new()
    {
        // what, price cash, price gold, balance cash, balance gold, gold may replace, offers
        { "cash short, gold allowed", 50_000m, 0m, 30_000m, 5m, true, "gold 1 cash 30000; gold 2 cash 0" },
        { "cash at hand below one gold's worth", 50_000m, 0m, 15_000m, 5m, true, "gold 2 cash 0" },
        { "gold not allowed", 50_000m, 0m, 30_000m, 5m, false, "" },
        { "not enough gold for either", 50_000m, 0m, 30_000m, 0m, true, "" },
        { "gold short: 40 missing, the 50 pack", 0m, 45m, 0m, 5m, true, "pack g50" },
        // Mended: a gold price is not turned into a one-gold offer paying it all.
        { "gold short on a mixed price", 10_000m, 45m, 30_000m, 5m, true, "pack g50" },
        // Mended: gold pays the cash part, the gold part is paid as it stands.
        { "mixed price, cash short", 60_000m, 3m, 20_000m, 10m, true, "gold 5 cash 20000; gold 6 cash 0" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_offers_cover_the_shortfall(string what, decimal priceCash, decimal priceGold, decimal cash, decimal gold, bool goldMayReplace, string expected)
    {
        // A price in a single currency is built without naming the other one; only the mixed rows
        // have both parts.
        Currencies price = priceCash == 0m ? new Currencies("Gold", priceGold) : priceGold == 0m ? new Currencies("Cash", priceCash) : C(priceCash, priceGold);
        List<CurrencyOffer> offers = MoreCashGoldPopupState.ComputeOffers(price, C(cash, gold), goldMayReplace, Gold3, DUNSaleManager.Sale.Empty, _variables);
        // Assert.True is used for its message, which names the failing row and shows the offers
        // actually computed.
        Assert.True(expected == Describe(offers), what + ": " + Describe(offers));
    }

    /// <summary>
    /// The shortfall is 45 - 5 = 40 gold. A pack of exactly 40 is passed over for g100, so the pack
    /// must exceed the shortfall. Pack s75 is always in the list but is offered only while the gold
    /// sale runs; a cash sale leaves g50.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20, 50, 100 }, "", "g50")]
    [InlineData(new[] { 40, 100 }, "", "g100")]
    [InlineData(new[] { 20, 50, 100 }, "gold", "s75")]
    [InlineData(new[] { 20, 50, 100 }, "cash", "g50")]
    public void The_smallest_pack_above_the_shortfall_of_the_sale_in_force_is_offered(int[] packs, string sale, string offered)
    {
        var products = packs.Select(g => Pack("g" + g, g / 50m, gold: g)).Append(Pack("s75", 0.99m, gold: 75m, category: "shopSale")).ToArray();
        List<CurrencyOffer> offers = MoreCashGoldPopupState.ComputeOffers(new Currencies("Gold", 45m), C(0m, 5m), true, ByPrice(products), new DUNSaleManager.Sale(sale), _variables);
        Assert.Equal(offered, Assert.Single(offers).StoreProduct!.Identifier);
    }
}

/// <summary>The popup in the running interface: payments, refusals and the bank.</summary>
public sealed class NeedMorePopupTests
{
    static Currencies C(decimal cash, decimal gold) => new("Cash", cash, "Gold", gold);

    static string Describe(IEnumerable<CurrencyOffer> offers) => NeedMoreTests.Describe(offers);

    [Fact]
    public void Paying_with_gold_answers_the_purchase_once_with_what_was_paid()
    {
        using var rig = new ShopRig();
        rig.State.EarnedBalance = C(30_000m, 5m);
        var answers = new List<(bool Ok, Currencies Paid)>();
        // False means the price was not paid on the spot. The popup opens once the rig has
        // settled, and the callback gives the answer later.
        Assert.False(rig.State.SpendCurrencies(new Currencies("Cash", 50_000m), true, (ok, paid) => answers.Add((ok, paid))));
        rig.Settle();
        var popup = Assert.IsType<MoreCashGoldPopupState>(rig.Ui.Fsm.CurrentState);
        Assert.Equal("gold 1 cash 30000; gold 2 cash 0", Describe(popup.Offers));
        var view = Assert.IsType<MoreCashGoldPopupView>(popup.View);
        Assert.Equal(popup.Offers.Select(o => o.Currency), view.paymentButtons.Select(b => b.Currency));

        // The first payment card, tapped.
        view.instances[0].GetComponent<BuyMoreCurrencyButton>()!.OnButtonClicked();
        rig.Settle();
        (bool ok, Currencies paid) = Assert.Single(answers);
        Assert.True(ok);
        // The callback reports what was really taken, 30,000 cash and 1 gold, not the asked price
        // of 50,000 cash. The balance of 5 gold therefore ends at 4.
        Assert.Equal(C(30_000m, 1m), paid);
        Assert.Equal(C(0m, 4m), rig.State.Balance);
        Assert.Equal(1, DUNGameStats.InstanceIfAvailable!.GoldSpent_CashExchange);
        Assert.IsNotType<MoreCashGoldPopupState>(rig.Ui.Fsm.CurrentState);
    }

    [Fact]
    public void Closing_without_paying_refuses_the_purchase_exactly_once()
    {
        using var rig = new ShopRig();
        rig.State.EarnedBalance = C(100m, 0m);
        var answers = new List<bool>();
        rig.State.SpendCurrencies(new Currencies("Cash", 50_000m), true, (ok, _) => answers.Add(ok));
        rig.Settle();
        var popup = Assert.IsType<MoreCashGoldPopupState>(rig.Ui.Fsm.CurrentState);
        popup.ClosePopup();
        rig.Settle();
        // A late completion after closing must not reach the caller, who has already been refused
        // and would otherwise be answered twice.
        popup.PurchaseDone(true, false);
        Assert.Equal([false], answers);
    }

    [Fact]
    public void The_bank_button_opens_the_gold_tab_after_refusing()
    {
        using var rig = new ShopRig();
        var answers = new List<bool>();
        rig.State.SpendCurrencies(new Currencies("Gold", 10m), false, (ok, _) => answers.Add(ok));
        rig.Settle();
        Assert.IsType<MoreCashGoldPopupState>(rig.Ui.Fsm.CurrentState).OpenBank();
        rig.Settle();
        // Leaving for the bank refuses the pending purchase, so buying gold there does not
        // complete it by itself.
        Assert.Equal([false], answers);
        Assert.Equal(DUNEnums.ShopType.shop_gold, Assert.IsType<ShopItemsPopupState>(rig.Ui.Fsm.CurrentState).LastShopType);
    }
}
