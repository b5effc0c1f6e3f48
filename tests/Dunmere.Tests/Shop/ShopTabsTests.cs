using DunmereTests.Shell.Islands;
using Stage;

namespace DunmereTests.Shop;

/// <summary>The shop over the real main island of a new game: what each tab holds, and what a building's ground allows.</summary>
public sealed class ShopTabsTests
{
    static ShopItemsPopupState OpenShop(GameRig rig, DUNEnums.ShopType tab)
    {
        PopupManager.Instance!.OpenShopMenu(tab);
        rig.Run.StepUntil(() => PopupManager.Instance.Fsm!.CurrentState is ShopItemsPopupState, 30);
        return (ShopItemsPopupState)PopupManager.Instance.Fsm!.CurrentState!;
    }

    [Fact]
    public void Each_tab_lists_its_kind_the_store_tabs_wait_for_the_store_and_the_cranes_tab_sells_cranes_until_fifteen()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        rig.Map.HideWorldMap(Island.MainIsland, animated: false);
        rig.Run.Step(3);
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
            Assert.All(shop.SourceItems.Take(shop.FirstLockedIndex), b => Assert.True(((DUNBuilding)b).IsUnlocked));
            Assert.True(view.RecyclerView!.Count == (shop.NumberOfItems + 1) / 2);
            Assert.Null(view.LoadingKey);
            Assert.Equal(ShopItemsPopupView.BuildingBackgroundHeight, view.BackgroundHeight);
        }

        // Each building tab comes back where the player left it.
        shop.EnterShopType(DUNEnums.ShopType.shop_residential);
        rig.Run.Step(2);
        view.RecyclerView!.ScrollPosition = 0.5f;
        float left = view.RecyclerView.ScrollPosition;
        shop.EnterShopType(DUNEnums.ShopType.shop_commercial);
        Assert.Equal(0f, view.RecyclerView.ScrollPosition);
        shop.EnterShopType(DUNEnums.ShopType.shop_residential);
        Assert.True(left > 0f);
        Assert.Equal(left, view.RecyclerView.ScrollPosition, 3);

        // The store's packs come with the store's catalogue; until then the tabs say there is no connection.
        shop.EnterShopType(DUNEnums.ShopType.shop_gold);
        Assert.Empty(shop.SourceItems);
        Assert.Equal("no_internet_connection", view.LoadingKey);
        Assert.Equal(ShopItemsPopupView.IAPBackgroundHeight, view.BackgroundHeight);

        DUNBuilderManager cranes = DUNBuilderManager.Instance!;
        shop.EnterShopType(DUNEnums.ShopType.shop_cranes);
        var offer = Assert.IsType<ShopItem.ShopItemInfo>(Assert.Single(shop.SourceItems));
        Assert.Equal((30m, (string?)null, "crane"), (offer.GoldCost, offer.Price, offer.Icon));
        Assert.Equal("30", Assert.Single(view.StoreEntries).Price!.Text.Replace("[b]", "").Replace("[/b]", ""));
        while (cranes.MaxBuildCount < ShopItemsPopupState.MostCranes)
            cranes.AddCrane(DUNBuilderManager.CranePurchaseType.Iap);
        shop.EnterShopType(DUNEnums.ShopType.shop_cranes);
        Assert.Empty(shop.SourceItems);
        Assert.Equal("maxed_out", view.LoadingKey);
        Assert.DoesNotContain(rig.Run.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_building_whose_ground_the_island_lacks_or_has_not_bought_is_refused_with_where_it_can_stand()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        rig.Run.Step(3);
        global::Dunmere island = global::Dunmere.Current!;
        DUNBuilding Template(string name) => island.Buildings.First(t => t.Name == name).GetComponent<DUNBuilding>()!;

        Assert.Null(ShopItemsPopupState.GroundRefusal(Template("small_house")));
        string snow = ShopItemsPopupState.GroundRefusal(Template("igloo"))!;
        string ground = "[b]" + Localization.GetText("surfacetype_snow") + "[/b]";
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("cannot_build_here"), ground, "- " + Island.Snow.GetDisplayName()), snow);
        // The port needs beach, which the main island has but a new game has not bought.
        string beach = ShopItemsPopupState.GroundRefusal(Template("port"))!;
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("type_not_unlocked"), "[b]" + Localization.GetText("surfacetype_beach") + "[/b]"), beach);

        // Tapping it opens the refusal, not the preview.
        ShopItemsPopupState shop = OpenShop(rig, DUNEnums.ShopType.shop_commercial);
        shop.OnItemClicked(Template("port"));
        GenericPopupState popup = Assert.IsType<GenericPopupState>(PopupManager.Instance!.Fsm!.CurrentState);
        Assert.Equal(beach, popup.Body);
    }
}
