/*
 * Opens the shop on one to three named buildings in a running game, then compares the bounds of
 * the drawn columns with the clip rectangle of the list's panel.
 */
using DunmereTests.Shell.Islands;
using Stage;
using Stage.Widgets;
using VARNEEngine;

namespace DunmereTests.Shop;

/// <summary>Where the building list's columns stand when the shop first opens on a short list.</summary>
public sealed class ShopListLayoutTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_list_that_fits_opens_with_its_first_column_at_the_left_edge_inside_the_clip(int buildings)
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        rig.Map.HideWorldMap(Island.MainIsland, animated: false);
        rig.Run.Step(3);
        string[] names = [.. global::Dunmere.Current!.residentialTemplates.Take(buildings).Select(t => t.Name)];
        PopupManager.Instance!.OpenShopWithBuildings("shop_residential", names);
        // Buildings given by name appear under custom_list, not under the residential tab named in
        // the call.
        rig.Run.StepUntil(() => PopupManager.Instance.Fsm!.CurrentState is ShopItemsPopupState { LastShopType: DUNEnums.ShopType.custom_list }, 30);
        rig.Run.Step(10);
        var shop = (ShopItemsPopupState)PopupManager.Instance.Fsm!.CurrentState!;
        RecyclerView list = shop.ShopView!.RecyclerView!;
        // A column holds two buildings, so the count is rounded up: three buildings need two
        // columns.
        Assert.Equal((shop.NumberOfItems + 1) / 2, list.Count);
        Panel panel = list.clippingPanel!;
        Rect clip = panel.LocalClipRect;
        Bounds columns = WidgetBounds.Calculate(panel.Transform, list.itemParent!);
        Assert.All(list.VisibleItems, item => Assert.True(list.ElementIsVisible(item)));
        // Both sides are in the panel's own space, and are compared to one decimal place.
        Assert.Equal(clip.XMin, columns.Min.X, 1);
        Assert.True(columns.Max.X <= clip.XMax);
    }
}
