/*
 * Runs the shop, its store and the popup for missing money inside a running game, and compares
 * what they offer with the game's state. The tests reach the main island through GameRig, open the
 * shop or start a building, and then call the handlers that clicks would reach instead of moving a
 * mouse. Popup changes go through the one PopupManager, so a test steps frames until its state
 * machine shows the expected state before it casts that state. The purchase test also swaps the
 * static device store and has to put it back.
 */
using DunmereTests.Shell.Islands;
using Stage;
using VARNEEngine;

namespace DunmereTests.Shop;

/// <summary>The shop over the real main island of a new game: what each tab holds, and what a building's ground allows.</summary>
public sealed class ShopTabsTests
{
    /// <summary>
    /// Asks for the shop and waits up to 30 frames for it, as the cast is valid only once the state
    /// machine has arrived there.
    /// </summary>
    static ShopItemsPopupState OpenShop(GameRig rig, DUNEnums.ShopType tab)
    {
        PopupManager.Instance!.OpenShopMenu(tab);
        rig.Run.StepUntil(() => PopupManager.Instance.Fsm!.CurrentState is ShopItemsPopupState, 30);
        return (ShopItemsPopupState)PopupManager.Instance.Fsm!.CurrentState!;
    }

    /// <summary>
    /// Uses one open shop throughout, so each change of tab also shows that nothing of the former
    /// tab stays behind in the list, the message or the background.
    /// </summary>
    [Fact]
    public void Each_tab_lists_its_kind_the_store_tabs_list_the_store_packs_and_the_cranes_tab_sells_cranes_until_fifteen()
    {
        using var rig = GameRig.OnMainIsland();
        ShopItemsPopupState shop = OpenShop(rig, DUNEnums.ShopType.shop_residential);
        ShopItemsPopupView view = shop.ShopView!;
        foreach ((DUNEnums.ShopType tab, Type kind) in new[]
        {
            (DUNEnums.ShopType.shop_residential, typeof(DUNResidentialBuilding)),
            (DUNEnums.ShopType.shop_commercial, typeof(DUNCommercialBuilding)),
            (DUNEnums.ShopType.shop_community, typeof(DUNCommunityBuilding)),
            (DUNEnums.ShopType.shop_decorations, typeof(DUNDecoration)),
        })
        {
            shop.EnterShopType(tab);
            Assert.NotEmpty(shop.SourceItems);
            Assert.All(shop.SourceItems, b => Assert.IsAssignableFrom(kind, b));
            // The items before FirstLockedIndex are the available ones, so each of them must be
            // unlocked.
            Assert.All(shop.SourceItems.Take(shop.FirstLockedIndex), b => Assert.True(((DUNBuilding)b).IsUnlocked));
            // Two buildings share a column and an odd one gets its own: 7 items make 4 columns.
            Assert.True(view.RecyclerView!.Count == (shop.NumberOfItems + 1) / 2);
            Assert.Null(view.LoadingKey);
            Assert.Equal(ShopItemsPopupView.BuildingBackgroundHeight, view.BackgroundHeight);
        }

        // Each building tab comes back where the player left it.
        shop.EnterShopType(DUNEnums.ShopType.shop_residential);
        rig.Run.Step(2);
        view.RecyclerView!.ScrollPosition = 0.5f;
        // The position is read back and this value is the one expected on return. The later check
        // that it is above 0 matters because a list that cannot scroll would stay at 0 and pass
        // without remembering anything.
        float left = view.RecyclerView.ScrollPosition;
        shop.EnterShopType(DUNEnums.ShopType.shop_commercial);
        // A tab not scrolled before starts at its beginning and does not inherit the position of
        // the tab just left.
        Assert.Equal(0f, view.RecyclerView.ScrollPosition);
        shop.EnterShopType(DUNEnums.ShopType.shop_residential);
        Assert.True(left > 0f);
        Assert.Equal(left, view.RecyclerView.ScrollPosition, 3);

        // The store's regular gold packs, cheapest first, each drawn as its pack.
        shop.EnterShopType(DUNEnums.ShopType.shop_gold);
        Assert.Equal(["pack_gold_small", "pack_gold_medium", "pack_gold_large", "pack_gold_huge", "pack_gold_giant"],
            shop.SourceItems.Cast<KORALStoreProduct>().Select(p => p.Identifier));
        Assert.Equal(["gold_pack1", "gold_pack2", "gold_pack3", "gold_pack4", "gold_pack5"], view.StoreEntries.Select(e => e.Pack!.IconName));
        Assert.Null(view.LoadingKey);
        Assert.Equal(ShopItemsPopupView.IAPBackgroundHeight, view.BackgroundHeight);

        DUNBuilderManager cranes = DUNBuilderManager.Instance!;
        shop.EnterShopType(DUNEnums.ShopType.shop_cranes);
        // Two ways to pay make two entries: gold first, then the store. The gold offer has no
        // price text, and the store offer has a gold cost of 0.
        Assert.Equal(2, shop.SourceItems.Count);
        var offer = Assert.IsType<ShopItem.ShopItemInfo>(shop.SourceItems[0]);
        Assert.Equal((30m, (string?)null, "crane"), (offer.GoldCost, offer.Price, offer.Icon));
        // The label holds markup for bold type, which is taken off to compare the bare number.
        Assert.Equal("30", view.StoreEntries[0].Price!.Text.Replace("[b]", "").Replace("[/b]", ""));
        var store = Assert.IsType<ShopItem.ShopItemInfo>(shop.SourceItems[1]);
        Assert.Equal((0m, "crane"), (store.GoldCost, store.Icon));
        // Only the amount is looked for, so the currency sign and its place are left open.
        Assert.Contains("0.99", store.Price);
        // Each added crane must raise MaxBuildCount, or this loop would not end. The tab is
        // entered again afterwards because its items are made up on entry; at the limit they are
        // replaced by a message.
        while (cranes.MaxBuildCount < ShopItemsPopupState.MostCranes)
            cranes.AddCrane(DUNBuilderManager.CranePurchaseType.Iap);
        shop.EnterShopType(DUNEnums.ShopType.shop_cranes);
        Assert.Empty(shop.SourceItems);
        Assert.Equal("maxed_out", view.LoadingKey);
        Assert.DoesNotContain(rig.Run.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Checks the names twice, in the list behind the tab and on the entries drawn from it, because
    /// a repeated title could arise in either.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(20)]
    public void Every_building_tab_of_the_main_island_lists_each_name_once_at_any_level(int level)
    {
        using var rig = GameRig.OnMainIsland();
        // Set before the shop opens, since the level decides which buildings are available.
        DUNGameState.Instance!.Level = level;
        ShopItemsPopupState shop = OpenShop(rig, DUNEnums.ShopType.shop_residential);
        foreach (DUNEnums.ShopType tab in new[] { DUNEnums.ShopType.shop_residential, DUNEnums.ShopType.shop_commercial, DUNEnums.ShopType.shop_community, DUNEnums.ShopType.shop_decorations })
        {
            shop.EnterShopType(tab);
            rig.Run.Step();
            string[] names = [.. shop.SourceItems.Cast<DUNBuilding>().Select(b => b.LocalName)];
            Assert.NotEmpty(names);
            // Distinct keeps the first of each name in order, so the arrays are equal only without
            // repeats: a, b, a would shrink to a, b.
            Assert.Equal(names.Distinct().ToArray(), names);
            // What the entries show: no title twice among those drawn either.
            string[] drawn = [.. shop.ShopView!.RecyclerView!.SceneObject.GetComponentsInChildren<ShopItem>().Where(e => e.SceneObject.ActiveInHierarchy && e.Item is DUNBuilding).Select(e => e.Title!.Text)];
            // Without this check a tab that drew nothing would pass the comparison below.
            Assert.NotEmpty(drawn);
            Assert.Equal(drawn.Distinct().ToArray(), drawn);
        }
    }

    /// <summary>
    /// Covers three answers: null for a house that can stand here, the islands that have the ground
    /// when this one lacks it, and a note that the ground is not unlocked when it is merely
    /// unbought.
    /// </summary>
    [Fact]
    public void A_building_whose_ground_the_island_lacks_or_has_not_bought_is_refused_with_where_it_can_stand()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        rig.Run.Step(3);
        global::Dunmere island = global::Dunmere.Current!;
        // Finds a building of the island by its exact name and throws if there is none.
        DUNBuilding Template(string name) => island.Buildings.First(t => t.Name == name).GetComponent<DUNBuilding>()!;

        Assert.Null(ShopItemsPopupState.GroundRefusal(Template("small_house")));
        string snow = ShopItemsPopupState.GroundRefusal(Template("igloo"))!;
        string ground = "[b]" + Localization.GetText("surfacetype_snow") + "[/b]";
        // The expected text is put together from the same translations, with the ground in bold
        // and each island on a line led by a dash; for snow that is one island.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("cannot_build_here"), ground, "- " + Island.Snow.GetDisplayName()), snow);
        // The port needs beach, which the main island has but a new game has not bought.
        string beach = ShopItemsPopupState.GroundRefusal(Template("port"))!;
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("type_not_unlocked"), "[b]" + Localization.GetText("surfacetype_beach") + "[/b]"), beach);

        // Tapping it opens the refusal, not the preview.
        ShopItemsPopupState shop = OpenShop(rig, DUNEnums.ShopType.shop_commercial);
        // No frame passes between the click and the check, so the refusal has to be the current
        // state as soon as the call returns.
        shop.OnItemClicked(Template("port"));
        GenericPopupState popup = Assert.IsType<GenericPopupState>(PopupManager.Instance!.Fsm!.CurrentState);
        Assert.Equal(beach, popup.Body);
    }
}

/// <summary>A pack bought from the shop's gold tab of the real game, through the store's dialog.</summary>
public sealed class ShopPackPurchaseTests
{
    /// <summary>
    /// Follows the pack from the click through the store's dialog to the popup, and compares the
    /// gold before and after.
    /// </summary>
    [Fact]
    public void A_pack_tapped_in_the_gold_tab_is_bought_through_the_dialog_granted_and_shown_in_the_balance()
    {
        // The device store is static and outlives the rig, so the present one is kept here and put
        // back at the end, also after a failure.
        Device.Store.IDeviceStore before = DUNStoreManager.DeviceStore;
        // The script holds a single answer, to buy, for the one dialog expected.
        var dialog = new Device.Store.ScriptedStoreDialog(Device.Store.StoreDialogAnswer.Buy);
        try
        {
            // Declared inside the try block, so the rig is disposed before the finally block puts
            // the former store back.
            using var rig = new GameRig();
            DUNStoreManager.DeviceStore = new Device.Store.DesktopStore(dialog, VARNE.Storage.Storage.StoragePath);
            rig.StepUntilIsland(Island.MainIsland);
            rig.Map.HideWorldMap(Island.MainIsland, animated: false);
            rig.Run.Step(3);
            PopupManager.Instance!.OpenShopMenu(DUNEnums.ShopType.shop_gold);
            rig.Run.StepUntil(() => PopupManager.Instance.Fsm!.CurrentState is ShopItemsPopupState, 30);
            var shop = (ShopItemsPopupState)PopupManager.Instance.Fsm!.CurrentState!;
            decimal gold = DUNGameState.Instance!.Balance.GetValue("Gold");

            shop.ShopView!.StoreEntries[0].OnClicked();
            // Waits for a popup that has a green button text, because a GenericPopupState without
            // one could not be confirmed by the call below.
            rig.Run.StepUntil(() => PopupManager.Instance.Fsm!.CurrentState is GenericPopupState { GreenButtonText: not null }, 120);
            // The whole list is compared, so the dialog must have been shown once and for this
            // pack only.
            Assert.Equal(["pack_gold_small"], dialog.Shown);
            ((GenericPopupState)PopupManager.Instance.Fsm!.CurrentState!).GreenButton();
            // Any rise ends the wait; the next line then holds the grant to exactly 50.
            rig.Run.StepUntil(() => DUNGameState.Instance!.Balance.GetValue("Gold") > gold, 60);
            Assert.Equal(gold + 50m, DUNGameState.Instance!.Balance.GetValue("Gold"));
            Assert.DoesNotContain(rig.Run.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        }
        finally
        {
            DUNStoreManager.DeviceStore = before;
        }
    }
}

/// <summary>A house the player cannot pay in cash, paid with gold from the more-cash-or-gold popup in the real game.</summary>
public sealed class NeedMoreInGameTests
{
    /// <summary>
    /// The 100 cash do not cover the house, so the OK leads to the popup with offers instead of
    /// placing it, and accepting the gold offer completes the same order.
    /// </summary>
    [Fact]
    public void A_house_short_of_cash_is_built_once_gold_pays_for_it()
    {
        using var rig = GameRig.OnMainIsland();
        DUNGameState state = DUNGameState.Instance!;
        // Gold and cash are set on the earned side and the gifted side is emptied, so the total
        // starts at exactly 100 cash and 5 gold.
        state.EarnedBalance = new Currencies("Cash", 100m, "Gold", 5m);
        state.GiftedBalance = new Currencies();
        global::Dunmere island = global::Dunmere.Current!;
        var built = new List<GridTile>();
        // Collects every tile the builder reports, so the last check can tell one building from
        // none or two.
        island.isometricIsland!.builder!.OnTileBuild += built.Add;

        island.StartBuilding(island.residentialTemplates[0], false);
        rig.Run.Step(2);
        PopupManager.Instance!.Fsm!.GetState<HUDConfirmState>()!.OKClicked();
        rig.Run.StepUntil(() => PopupManager.Instance.Fsm!.CurrentState is MoreCashGoldPopupState, 60);
        var popup = (MoreCashGoldPopupState)PopupManager.Instance.Fsm!.CurrentState!;
        // The offers also include store purchases; Single fails unless just one of them is paid in
        // gold.
        CurrencyOffer gold = Assert.Single(popup.Offers, o => !o.IAP);
        Assert.Equal(new Currencies("Gold", 1m), gold.Currency);

        var cards = ((MoreCashGoldPopupView)popup.View!).instances;
        // The cards stand in the same order as the offers, so the index of the gold offer picks
        // its card.
        cards[popup.Offers.ToList().IndexOf(gold)].GetComponent<BuyMoreCurrencyButton>()!.OnButtonClicked();
        rig.Run.StepUntil(() => PopupManager.Instance.Fsm!.CurrentState is HUDState, 60);
        // The offer costs 1 of the 5 gold. The cash stays at 100, which shows that gold pays for
        // the house outright and does not merely top up the missing cash.
        Assert.Equal(4m, state.Balance.GetValue("Gold"));
        Assert.Equal(100m, state.Balance.GetValue("Cash"));
        Assert.Single(built);
    }
}
