/*
 * Checks the shop at three depths: which products ShopStore picks from a made catalogue, how the
 * tab strip reacts to a tap, and where the pack cards stand over the main island. The first needs
 * little more than the catalogue and, for cranes, a ShopRig. The other two open the shop through
 * PopupManager and must let the rig run before they read the view.
 */
using static DunmereTests.Shop.StoreProducts;

namespace DunmereTests.Shop;

public sealed class StoreTabsTests
{
    /// <summary>
    /// Shared by the tests of this class and only read. "both" holds cash and gold in the plain
    /// shop category, so the rows can show that it is in the cash tab without a sale, in the gold
    /// tab under a gold sale, and in neither under a cash sale.
    /// </summary>
    static readonly List<KORALStoreProduct> Catalogue = ByPrice(
        Pack("c1", 0.99m, cash: 1_000_000m), Pack("c2", 4.99m, cash: 5_500_000m),
        Pack("cs1", 0.99m, cash: 1_500_000m, category: "shopSale"),
        Pack("g1", 0.99m, gold: 50m), Pack("gs1", 0.99m, gold: 75m, category: "shopSale"),
        Pack("both", 2.99m, cash: 100m, gold: 10m),
        Pack("crane12", 0.99m, category: "crane", from: 1, to: 2), Pack("crane35", 1.99m, category: "crane", from: 3, to: 5),
        Pack("pack", 0.99m, gold: 5m, category: "pack"));

    [Theory]
    [InlineData(DUNEnums.ShopType.shop_cash, "", "c1 both c2")]
    [InlineData(DUNEnums.ShopType.shop_cash, "cash", "cs1")]
    [InlineData(DUNEnums.ShopType.shop_gold, "cash", "g1")]
    [InlineData(DUNEnums.ShopType.shop_gold, "gold", "gs1 both")]
    [InlineData(DUNEnums.ShopType.shop_gold, "cash,gold", "gs1")]
    public void A_currency_tab_lists_the_packs_the_sale_picks(DUNEnums.ShopType tab, string sale, string expected)
    {
        List<KORALStoreProduct> packs = ShopStore.CurrencyPacks(Catalogue, tab, new DUNSaleManager.Sale(sale));
        Assert.Equal(expected, string.Join(" ", packs.Select(p => p.Identifier)));
    }

    /// <summary>
    /// The range from..to is matched against the number of the next store crane, not the total:
    /// with 2 bought, the third is next and falls in 3 to 5. After 5 bought, the sixth fits no
    /// range. In the last row crane12 would fit the second, but with 15 cranes nothing is offered.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "crane12")]
    [InlineData(7, 2, "crane35")]
    [InlineData(10, 5, null)]
    [InlineData(15, 1, null)]
    public void The_store_crane_fits_the_next_crane_bought_in_the_store(int cranes, int bought, string? expected)
    {
        using var rig = new ShopRig();
        // Store cranes go first, then gold ones fill up to the wanted total, so only the first
        // loop sets how many count as bought in the store.
        for (int i = 0; i < bought; i++)
            rig.Cranes.AddCrane(DUNBuilderManager.CranePurchaseType.Iap);
        while (rig.Cranes.MaxBuildCount < cranes)
            rig.Cranes.AddCrane(DUNBuilderManager.CranePurchaseType.Gold);
        Assert.Equal(expected, ShopStore.StoreCrane(Catalogue, rig.Cranes)?.Identifier);
    }
}

/// <summary>The shop's tab strip in the running interface.</summary>
public sealed class ShopTabStripTests
{
    [Fact]
    public void The_shown_tab_looks_selected_and_a_tap_on_another_shows_it()
    {
        using var rig = new ShopRig();
        PopupManager.Instance!.OpenShopMenu(DUNEnums.ShopType.shop_gold);
        rig.Settle();
        var shop = Assert.IsType<ShopItemsPopupState>(rig.Ui.Fsm.CurrentState);
        TabView tabs = shop.ShopView!._tabView!;
        Assert.Equal("tab_selected", tabs._orderedTabButtonViews[0]._uiSprite!.SpriteName);
        Assert.Equal("tab", tabs._orderedTabButtonViews[1]._uiSprite!.SpriteName);

        // Calls the click handler directly in place of a tap. The strip must also take the
        // selected sprite off the first tab, hence the check of both.
        tabs.OnTabButtonClicked(tabs._orderedTabButtonViews[1]);
        Assert.Equal(DUNEnums.ShopType.shop_cash, shop.LastShopType);
        Assert.Equal(["tab", "tab_selected"], tabs._orderedTabButtonViews.Take(2).Select(t => t._uiSprite!.SpriteName));
    }
}

/// <summary>The store's pack cards over the real main island.</summary>
public sealed class StoreCardsTests
{
    /// <summary>
    /// Card centres in world coordinates, as value tuples, so two openings can be compared element
    /// by element and without tolerance.
    /// </summary>
    static (float X, float Y)[] Places(ShopItemsPopupView view) =>
        [.. view.StoreEntries.Select(e => HUDView.WorldRect(e.GetComponent<Stage.Widgets.Widget>()!).Center).Select(c => (c.X, c.Y))];

    /// <summary>
    /// Waits for the shop state, then runs 20 more steps so that positions are not read straight
    /// after the state change.
    /// </summary>
    static ShopItemsPopupState Open(DunmereTests.Shell.Islands.GameRig rig)
    {
        PopupManager.Instance!.OpenShopMenu(DUNEnums.ShopType.shop_gold);
        rig.Run.StepUntil(() => PopupManager.Instance.Fsm!.CurrentState is ShopItemsPopupState, 30);
        rig.Run.Step(20);
        return (ShopItemsPopupState)PopupManager.Instance.Fsm!.CurrentState!;
    }

    [Fact]
    public void The_pack_cards_stand_in_the_same_places_inside_the_list_each_time_the_store_opens()
    {
        using var rig = new DunmereTests.Shell.Islands.GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        rig.Map.HideWorldMap(Island.MainIsland, animated: false);
        rig.Run.Step(3);
        ShopItemsPopupState shop = Open(rig);
        ShopItemsPopupView view = shop.ShopView!;
        Assert.Equal(5, view.StoreEntries.Count);
        (float X, float Y)[] first = Places(view);
        Stage.Rect list = HUDView.WorldRect(view.SceneObject.GetComponentsInChildren<Stage.Widgets.SpriteWidget>(includeInactive: true).First(w => w.SceneObject.Name == "list background"));
        Assert.All(view.StoreEntries, e => Assert.True(list.Contains(HUDView.WorldRect(e.GetComponent<Stage.Widgets.Widget>()!).Center)));

        // The HUD state must be back before the second opening, or Open would find the old shop
        // state still current and return at once. The state object is the same one again, so the
        // view taken at the first opening is measured twice.
        shop.ClosePopup();
        rig.Run.StepUntil(() => PopupManager.Instance!.Fsm!.CurrentState is HUDState, 60);
        Assert.Same(shop, Open(rig));
        Assert.Equal(5, view.StoreEntries.Count);
        Assert.Equal(first, Places(view));
        Assert.DoesNotContain(rig.Run.Log.Of(Stage.LogType.Warning), m => m.Contains("No scroll view", StringComparison.Ordinal));
    }
}
