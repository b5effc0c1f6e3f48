/*
 * Follows a sale from its text to its end: the flags it sets, how it is stored and announced, when
 * it runs out and what the shop then shows. SaleTests calls ApplyPulled on DUNSaleManager
 * directly, ServerSaleTests lets the sale arrive from an in-process game server through the web
 * service, and SaleButtonTests checks which shop tab it opens. The manager notices an ended sale
 * only while time passes, so tests move the clock first and then call Pass. SaleChanged reports
 * changes with the old and the new sale.
 */
using DunmereTests.Online;
using DunmereTests.Persistence;
using DunmereTests.Simulation;
using VARNE.Storage;

namespace DunmereTests.Shop;

public sealed class SaleTests : IDisposable
{
    readonly CityFixture _city = new();

    public void Dispose() => _city.Dispose();

    /// <summary>
    /// Entries are split at commas and compared exactly, with case and spaces: in "cash, gold" the
    /// second entry is " gold" and sets nothing. An empty entry is ignored. "unit.house" sets Items
    /// but does not count as a sale for HasSale.
    /// </summary>
    [Theory]
    [InlineData("cash,gold", true, true, false, false, false, true)]
    [InlineData("cash, gold", true, false, false, false, false, true)]
    [InlineData("unit.house", false, false, false, false, true, false)]
    [InlineData("offerwall,,expansions", false, false, true, true, false, true)]
    [InlineData("", false, false, false, false, false, false)]
    [InlineData("Cash", false, false, false, false, false, false)]
    public void A_sale_text_sets_the_flags_of_its_exact_entries(string text, bool cash, bool gold, bool offerwall, bool expansions, bool items, bool hasSale)
    {
        var sale = new DUNSaleManager.Sale(text);
        Assert.Equal((cash, gold, offerwall, expansions, items, hasSale), (sale.Cash, sale.Gold, sale.Offerwall, sale.Expansions, sale.Items, sale.HasSale));
    }

    [Fact]
    public void The_text_form_names_the_entries_and_the_time_left()
    {
        Assert.Equal("[Sale: empty (Expires in: never)]", DUNSaleManager.Sale.Empty.ToString());
        // The entries are joined with commas as they are, so "cash," and "gold" give two commas in
        // a row, and the null adds nothing.
        Assert.Equal("[Sale: cash,,gold (Expires in: never)]", new DUNSaleManager.Sale("cash,", "gold", null).ToString());
        var ending = new DUNSaleManager.Sale(_city.Wall.UtcNow.AddSeconds(90), "gold");
        Assert.StartsWith("[Sale: gold (Expires in: ", ending.ToString());
        // The wording of the time left is not fixed here, only that an ending sale does not say
        // "never".
        Assert.DoesNotContain("never", ending.ToString());
    }

    [Fact]
    public void A_pulled_sale_is_stored_announced_and_ends_once_on_the_clock()
    {
        DUNSaleManager sales = _city.Rig.Clocks.Add<DUNSaleManager>("Sales");
        var changes = new List<(DUNSaleManager.Sale Old, DUNSaleManager.Sale New)>();
        sales.SaleChanged += (o, n) => changes.Add((o, n));

        sales.ApplyPulled("cash,gold", _city.Wall.UtcNow.AddSeconds(3600));
        DUNSaleManager.Sale running = sales.CurrentSale;
        Assert.True(running.Cash && running.Gold);
        // Two entries in one text still make a single change.
        Assert.Single(changes);
        Dictionary<string, object?> state = (Dictionary<string, object?>)Storage.Get(StorageLifecycle.Game)!.Root[DUNSaleManager.StorageKey]!;
        Assert.Equal("cash,gold", state[DUNSaleManager.SaleTypeKey]);
        // The end is stored as ticks, the form Restore reads.
        Assert.Equal(_city.Wall.UtcNow.AddSeconds(3600).Ticks, state[DUNSaleManager.SaleExpirationKey]);

        // One second before the end the very same sale object is still current. The next second
        // makes exactly 3600, and the sale ends on that instant.
        _city.Wall.AdvanceSeconds(3599);
        _city.Pass(3);
        Assert.Same(running, sales.CurrentSale);
        _city.Wall.AdvanceSeconds(1);
        _city.Pass(3);
        Assert.Equal(2, changes.Count);
        Assert.Same(running, changes[1].Old);
        Assert.False(changes[1].New.HasSale);
        // The empty sale that takes over has the latest possible date as its end, so it does not
        // run out itself.
        Assert.Equal(DateTime.MaxValue, sales.CurrentSale.Expiration);

        // A pull that brings nothing new still tells its listeners.
        sales.ApplyPulled("cash,gold", _city.Wall.UtcNow.AddSeconds(-1));
        _city.Pass(2);
        // The sale pulled here had already ended a second ago. It adds two changes, from 2 to 4,
        // and leaves no sale running.
        Assert.Equal(4, changes.Count);
        Assert.False(sales.CurrentSale.HasSale);
    }

    [Fact]
    public void A_stored_sale_comes_back_in_a_fresh_process_until_it_has_run_out()
    {
        DUNSaleManager sales = _city.Rig.Clocks.Add<DUNSaleManager>("Sales");
        DateTime ends = _city.Wall.UtcNow.AddHours(2);
        sales.ApplyPulled("gold", ends);
        // The other process reads from the data folder, so the sale has to be saved there first.
        Storage.SaveLifecycle(StorageLifecycle.Game);

        Dictionary<string, string>? saved = FreshProcess.LoadGameMap(_city.DataFolder, DUNSaleManager.StorageKey);
        Assert.NotNull(saved);
        Assert.Equal("gold", saved![DUNSaleManager.SaleTypeKey]);
        var read = new Dictionary<string, object?>
        {
            [DUNSaleManager.SaleTypeKey] = saved[DUNSaleManager.SaleTypeKey],
            [DUNSaleManager.SaleExpirationKey] = long.Parse(saved[DUNSaleManager.SaleExpirationKey], System.Globalization.CultureInfo.InvariantCulture),
        };
        DUNSaleManager.Sale back = DUNSaleManager.Restore(read, _city.Wall.UtcNow);
        Assert.True(back.Gold);
        Assert.Equal(ends, back.Expiration);
        // At the exact end the sale no longer counts as running.
        Assert.False(DUNSaleManager.Restore(read, ends).HasSale);
        // An unreadable end with no sale type gives an empty sale and does not throw.
        Assert.False(DUNSaleManager.Restore(new Dictionary<string, object?> { [DUNSaleManager.SaleExpirationKey] = "garbled" }, _city.Wall.UtcNow).HasSale);
    }
}

/// <summary>The sale the operator sets on the game server, as the game hears of it.</summary>
public sealed class ServerSaleTests
{
    [Fact]
    public void The_operator_sale_comes_with_the_pull_picks_the_sale_packs_and_ends_on_the_game_clock()
    {
        using var server = new InProcessGameServer();
        server.Operator("set-sale", "cash", "3600");
        using var rig = new WebServiceRig(server.WebServiceAddress);
        DUNSaleManager sales = rig.Scheduler.Clocks.Add<DUNSaleManager>("Sales");
        DUNWebService service = rig.Start();
        // The manager follows the service before the pull is forced, so it cannot miss the answer.
        sales.Follow(service);
        int changes = 0;
        sales.SaleChanged += (_, _) => changes++;
        service.ForcePullRequest();
        // The answer comes from a server, so the rig steps until it has arrived.
        Assert.True(rig.StepUntil(() => sales.CurrentSale.Cash));
        Assert.False(sales.CurrentSale.Gold);
        // Both packs cost 0.99. During the cash sale only the shopSale pack is offered, and
        // afterwards only the ordinary one.
        List<KORALStoreProduct> packs = StoreProducts.ByPrice(
            StoreProducts.Pack("c1", 0.99m, cash: 1_000_000m), StoreProducts.Pack("cs1", 0.99m, cash: 1_500_000m, category: "shopSale"));
        Assert.Equal(["cs1"], ShopStore.CurrencyPacks(packs, DUNEnums.ShopType.shop_cash, sales.CurrentSale).Select(p => p.Identifier));
        // The number of changes during the pull is left open; what matters is that the end adds
        // exactly one.
        int afterPull = changes;

        // One second more than the 3600 the operator set.
        rig.Advance(3601);
        rig.Pass(3);
        Assert.False(sales.CurrentSale.HasSale);
        Assert.Equal(afterPull + 1, changes);
        Assert.Equal(["c1"], ShopStore.CurrencyPacks(packs, DUNEnums.ShopType.shop_cash, sales.CurrentSale).Select(p => p.Identifier));
    }
}

/// <summary>The HUD's sale button in the running interface.</summary>
public sealed class SaleButtonTests
{
    /// <summary>
    /// The cash tab opens only for a sale of cash without gold. Gold wins when both are on sale,
    /// and it is also the fallback for other sales and for none.
    /// </summary>
    [Theory]
    [InlineData("cash", DUNEnums.ShopType.shop_cash)]
    [InlineData("cash,gold", DUNEnums.ShopType.shop_gold)]
    [InlineData("expansions", DUNEnums.ShopType.shop_gold)]
    [InlineData("", DUNEnums.ShopType.shop_gold)]
    public void The_HUD_sale_button_opens_the_tab_of_the_sale(string text, DUNEnums.ShopType tab)
    {
        using var rig = new ShopRig();
        DUNSaleManager sales = rig.City.Rig.Clocks.Add<DUNSaleManager>("Sales");
        // Gives the new manager time to start before a sale is applied to it.
        rig.City.Pass(2);
        sales.ApplyPulled(text, rig.City.Wall.UtcNow.AddHours(1));
        rig.Ui.Hud.OpenSalePopup();
        rig.Settle();
        var shop = Assert.IsType<ShopItemsPopupState>(rig.Ui.Fsm.CurrentState);
        Assert.Equal(tab, shop.LastShopType);
    }
}
