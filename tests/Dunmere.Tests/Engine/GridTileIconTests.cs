/*
 * Checks how GridTileIcon chooses the one icon shown above a tile. Callers register entries under
 * a key with a priority, and the highest priority is shown; removing it brings back the next. The
 * chosen template is instantiated under the tile, and the icon then follows the tile's mirroring
 * and hiding. `Icon` gives the object on display and `currentIconInfo` the entry behind it, which
 * can exist without an object.
 */
using Stage;
using VARNEEngine;

namespace DunmereTests.Engine;

public class GridTileIconTests
{
    static SceneObject IconTemplate(IslandRig rig, string name) => rig.AddTemplate(name, serializing: false);

    [Fact]
    public void The_highest_priority_shows_and_removing_it_shows_the_next()
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 3), 10, 10);
        rig.AddTemplate("house", 2, 2);
        SceneObject low = IconTemplate(rig, "iconLow");
        SceneObject high = IconTemplate(rig, "iconHigh");
        GridTile house = rig.Build("house", 5, 5);
        GridTileIcon icons = GridTileIcon.Instance(house);
        // The tile and its scene object lead to the same component, so separate callers share one
        // set of entries.
        Assert.Same(icons, GridTileIcon.Instance(house.SceneObject));

        icons.SetIcon("road", DUNEnums.BuildingIcon.NoRoad, low, GridTileIcon.HighPriority);
        SceneObject? lowShown = icons.Icon;
        Assert.Equal("iconLow", lowShown!.Name);
        Assert.Same(house.Transform, lowShown.Transform.Parent);

        icons.SetIcon("upgrade", DUNEnums.BuildingIcon.Upgrading, high, GridTileIcon.HighestPriority);
        Assert.Equal("iconHigh", icons.Icon!.Name);
        rig.Run.Step();
        // The variable still holds a reference, so this relies on the `==` of scene objects, which
        // treats a destroyed one as null; Assert.Null would look at the reference itself. The step
        // comes first to let the destruction take effect.
        Assert.True(lowShown == null);

        icons.RemoveIcon("upgrade");
        Assert.Equal("iconLow", icons.Icon!.Name);
        SceneObject shown = icons.Icon;
        // Setting the same key with the same values must keep the existing object rather than
        // build a new one.
        icons.SetIcon("road", DUNEnums.BuildingIcon.NoRoad, low, GridTileIcon.HighPriority);
        Assert.Same(shown, icons.Icon);
        Assert.Equal(DUNEnums.BuildingIcon.NoRoad, icons.currentIconInfo!.IconType);
    }

    [Fact]
    public void Equal_priorities_keep_the_first_with_a_warning()
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 3), 10, 10);
        rig.AddTemplate("house");
        SceneObject a = IconTemplate(rig, "iconA");
        SceneObject b = IconTemplate(rig, "iconB");
        GridTileIcon icons = GridTileIcon.Instance(rig.Build("house", 1, 1));
        icons.SetIcon("a", DUNEnums.BuildingIcon.Currency, a, 0);
        // On a tie the newcomer loses, so the order of the calls decides which icon is seen.
        icons.SetIcon("b", DUNEnums.BuildingIcon.Demolish, b, 0);
        Assert.Equal("iconA", icons.Icon!.Name);
        Assert.Contains("Multiple icons with the same priority are set on tile house (1,1)", rig.Log.Of(LogType.Warning));
    }

    [Fact]
    public void A_best_entry_without_a_template_shows_nothing_but_hides_lower_ones()
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 3), 10, 10);
        rig.AddTemplate("house");
        SceneObject a = IconTemplate(rig, "iconA");
        GridTileIcon icons = GridTileIcon.Instance(rig.Build("house", 1, 1));
        icons.SetIcon("a", DUNEnums.BuildingIcon.Currency, a, 0);
        // Priority 10 beats 0 even though there is nothing to show, so iconA disappears and the
        // entry "none" becomes the current one.
        icons.SetIcon("none", DUNEnums.BuildingIcon.ShowLevel, null, 10);
        Assert.Null(icons.Icon);
        Assert.Equal("none", icons.currentIconInfo!.Key);
        // Assert.Throws accepts the exact type only, so a derived exception such as
        // ArgumentNullException would fail for the null key too.
        Assert.Throws<ArgumentException>(() => icons.RemoveIcon(string.Empty));
        Assert.Throws<ArgumentException>(() => icons.SetIcon(null!, DUNEnums.BuildingIcon.Currency, a, 0));
    }

    [Fact]
    public void Icons_follow_the_tile_hiding_flip_with_a_mirrored_tile_and_forward_clicks()
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 3), 10, 10);
        rig.AddTemplate("house");
        SceneObject a = IconTemplate(rig, "iconA");
        GridTile house = rig.Build("house", 3, 3, mirrored: true);
        GridTileIcon icons = GridTileIcon.Instance(house);
        SceneObject? clicked = null;
        icons.SetIcon("a", DUNEnums.BuildingIcon.Currency, a, 0, o => clicked = o);
        SpriteRenderer iconRenderer = icons.Icon!.GetComponent<SpriteRenderer>()!;
        Assert.True(iconRenderer.FlipX);
        Assert.Equal(SortingLayers.World, iconRenderer.SortingLayerName);
        // Both share the World layer, so the order within it is what keeps the icon in front of
        // its tile.
        Assert.True(iconRenderer.SortingOrder > house.spriteRenderer!.SortingOrder);
        house.Hidden = true;
        Assert.False(iconRenderer.Enabled);
        house.Hidden = false;
        Assert.True(iconRenderer.Enabled);
        icons.Icon.GetComponent<Clickable>()!.OnClick(house.SceneObject);
        // The callback receives the tile's scene object, not that of the icon that was clicked.
        Assert.Same(house.SceneObject, clicked);
    }

    [Fact]
    public void An_icon_on_an_object_with_a_profit_icon_manages_its_own_hiding()
    {
        using var rig = new IslandRig(IslandRig.Uniform(10, 10, 3), 10, 10);
        rig.AddTemplate("shop", extra: o => o.AddComponent<CashProfitIcon>());
        SceneObject a = IconTemplate(rig, "iconA");
        GridTile shop = rig.Build("shop", 3, 3);
        GridTileIcon icons = GridTileIcon.Instance(shop);
        icons.SetIcon("cash", DUNEnums.BuildingIcon.Currency, a, 0);
        // The CashProfitIcon on the shop turns this flag on, so hiding the tile leaves the icon's
        // renderer enabled, unlike for the plain house.
        Assert.True(icons.currentIconInfo!.ManageOwnHiddenState);
        shop.Hidden = true;
        Assert.True(icons.Icon!.GetComponent<SpriteRenderer>()!.Enabled);
    }
}
