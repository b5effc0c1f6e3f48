/*
 * Assembles the shop popup's scene objects once and stores the widgets in the fields of
 * `ShopItemsPopupView`, which later fills, shows and hides them. `Build` makes the popup frame
 * first, then stacks the counters, tab strip and list area downwards, deriving each height from
 * the one above. Building entries are made two to a column through the recycling list, while store
 * offers are made on demand through `EntryTemplate`; both come from `BuildEntry`. No shop item is
 * read here: entries stay blank until the view calls `Init` on them.
 */
using System.Numerics;
using DUN;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;
using VARNEEngine;

/// <summary>
/// Builds the shop popup: the tab strip under the title, the player's cash, gold and cranes, the building
/// list that scrolls sideways in columns of two entries, the grid of store offers and the label of an
/// empty tab.
/// </summary>
public static class ShopPopupBuilder
{
    /// <summary>
    /// Positions are offsets from a parent's centre, so `Width / 2` and `Height / 2` are the
    /// window's edges. The halves are integer divisions, so an odd size would lose half a unit.
    /// </summary>
    public const int Width = 1180, Height = 660;
    /// <summary>
    /// A column is 10 units wider than an entry, which is the gap between neighbours. The store
    /// grid uses the same width for its cells.
    /// </summary>
    public const int EntryWidth = 196, EntryHeight = 204, ColumnWidth = 206;
    const int ListWidth = 1100, ListHeight = 430, TabWidth = 152;

    /// <summary>
    /// The order matters: a tab's position here is the index the view looks up in
    /// `TabIndexToShopTypeMapping`, so moving a row without changing that mapping opens the wrong
    /// shop type.
    /// </summary>
    static readonly (string Sprite, string Key)[] Tabs =
    [
        ("shop_gold", "shop_gold"), ("shop_cash", "shop_cash"), ("shop_cranes", "shop_cranes"),
        ("shop_residential", "shop_residential"), ("shop_commercial", "shop_commercial"),
        ("shop_community", "shop_community"), ("shop_decorations", "shop_decorations"),
    ];

    /// <summary>
    /// Returns the frame's state, not the view. With the present sizes the counters sit at y 290,
    /// the tabs at 214 and the list's centre at 214 - 50 - 215 = -51.
    /// </summary>
    public static ShopItemsPopupState Build(FiniteStateMachine fsm, UIRoot root)
    {
        var frame = PopupFrame<ShopItemsPopupState, ShopItemsPopupView>.Build(fsm, root, Width, Height, "shop_residential");
        ShopItemsPopupView view = frame.View;
        Transform w = frame.Window;
        view.TitleLabel = frame.Title;

        // The player's money and cranes, on the left and right of the title.
        float topY = (Height / 2) - 40;
        view.CashLabel = Counter("cash", w, "cash_small", -(Width / 2) + 130, topY);
        view.GoldLabel = Counter("gold", w, "gold_small", -(Width / 2) + 330, topY);
        view.CraneLabel = Counter("cranes", w, "crane", (Width / 2) - 200, topY);

        float tabsY = topY - 76;
        view._tabView = BuildTabs(w, tabsY, view);

        float listY = tabsY - 50 - (ListHeight / 2);
        PopupKit.Sliced("list background", w, "panel_inner", 0, listY, ListWidth + 20, ListHeight + 16, 1);
        // Shares its centre with the store container below; `SetTab` activates one and deactivates
        // the other, so they never need separate space.
        view._buildingItemContainer = PopupKit.Node("buildings", w, 0, listY);
        view.RecyclerView = BuildList(view._buildingItemContainer.Transform);
        // `Open` sets the depth of the panels in this list to one above the popup's own, so the
        // clipping panel must be registered or it would keep its old depth.
        view._panels.Add(view.RecyclerView.clippingPanel!);
        view._iapItemContainer = PopupKit.Node("store", w, 0, listY);
        view._iapItemGrid = PopupKit.Add<PivotGrid>("offers", view._iapItemContainer.Transform, 0, 0, g =>
        {
            g.pivot = PivotGrid.Pivot.MiddleCenter;
            // Five cells of 206 take 1030 of the list's 1100 units, and two rows of 214 take 428
            // of its 430. A sixth offer starts the second row; an eleventh would need a third,
            // which is taller than the area.
            g.maxPerLine = 5;
            g.cellWidth = ColumnWidth;
            g.cellHeight = EntryHeight + 10;
        });
        // The offers stand still in their grid: no list to drag.
        view.EntryTemplate = parent => BuildEntry(parent, 0, 0, dragsList: false);
        // Parented to the window rather than to either container, so it can appear on building and
        // store tabs alike.
        view.LoadingLabel = PopupKit.Text("loading", w, 0, listY, UITheme.BodySize, UITheme.TextMutedColor, 700, 80, 30);
        view.LoadingLabel.SceneObject.SetActive(false);
        return frame.State;
    }

    static Label Counter(string name, Transform parent, string icon, float x, float y)
    {
        // Icon and amount are children of the backing sprite, so their offsets are relative to it:
        // the icon ends at -54 and the text box starts at -51.
        SpriteWidget back = PopupKit.Sliced(name + " counter", parent, "hud_counter", x, y, 180, 44, 3);
        PopupKit.Sprite(name + " icon", back.Transform, icon, -72, 0, 36, 36, 5);
        return PopupKit.Text(name + " amount", back.Transform, 14, 0, UITheme.SmallSize, UITheme.TextLightColor, 130, 36, 5, bold: true);
    }

    static TabView BuildTabs(Transform window, float y, ShopItemsPopupView view)
    {
        TabView tabs = PopupKit.Add<TabView>("tabs", window, 0, y);
        // Centres the strip: seven tabs give -(6 * 152) / 2 = -456 for the first and +456 for the
        // last.
        float x0 = -((Tabs.Length - 1) * TabWidth) / 2f;
        for (int i = 0; i < Tabs.Length; i++)
        {
            (string sprite, string key) = Tabs[i];
            SpriteWidget face = PopupKit.Sliced("tab " + sprite, tabs.Transform, "tab", x0 + (i * TabWidth), 0, TabWidth - 6, 64, 3);
            TabButtonView tab = face.SceneObject.AddComponent<TabButtonView>();
            tab._uiSprite = face;
            Button button = face.SceneObject.AddComponent<Button>();
            button.HoverColor = Color.White;
            button.PressedColor = Color.White;
            // `tab` is declared inside the loop, so each handler captures its own button.
            button.Clicked.Add(() => tabs.OnTabButtonClicked(tab));
            PopupKit.Sprite("icon", face.Transform, sprite, -46, 4, 40, 40, 5);
            // The label's box starts a few units right of the icon's, so a name that fills it (and shrinks to it) never touches the icon.
            Label label = PopupKit.Text("label", face.Transform, 24, 4, UITheme.SmallSize - 2, UITheme.TextColor, TabWidth - 64, 44, 5, bold: true);
            LocalizedText.Of(label).Set(key);
            // Appended in loop order, which keeps the strip's indices in step with `Tabs`.
            tabs._orderedTabButtonViews.Add(tab);
            if (sprite == "shop_gold")
                view._goldSaleBadge = SaleBadge(face.Transform);
            if (sprite == "shop_cash")
                view._cashSaleBadge = SaleBadge(face.Transform);
        }
        return tabs;
    }

    static SpriteWidget SaleBadge(Transform tab)
    {
        SpriteWidget badge = PopupKit.Sprite("sale", tab, "badge_red", (TabWidth / 2) - 16, 26, 30, 30, 7);
        // Hidden until `SetSale` reports a sale for this currency.
        badge.SceneObject.SetActive(false);
        return badge;
    }

    static RecyclerView BuildList(Transform parent)
    {
        SceneObject listObject = PopupKit.Node("list", parent);
        ScrollView scroll = PopupKit.ClippedScroll(listObject, ListWidth, ListHeight, new Vector2(8, 0), ScrollMovement.Horizontal, depth: 10);
        // Places the first column's centre at -550 + 103 + 4 = -443, leaving its left edge 4 units
        // inside the clipped area.
        SceneObject content = PopupKit.Node("columns", listObject.Transform, -(ListWidth / 2) + (ColumnWidth / 2) + 4, 0);
        return PopupKit.RecyclingList(scroll, content.Transform, 0, BuildColumn, offScreenItems: 2);
    }

    /// <summary>
    /// Factory for the recycling list. A column may be bound to another index later, so nothing
    /// specific to an item belongs here; `BindColumn` sets that each time.
    /// </summary>
    static SceneObject BuildColumn(Transform parent)
    {
        EmptyWidget column = PopupKit.Add<EmptyWidget>("column", parent, 0, 0, c => c.SetSize(ColumnWidth, (2 * EntryHeight) + 12));
        // The column takes drags as well as its entries, so a drag begun in the gap between them
        // still scrolls.
        column.SceneObject.AddComponent<DragScrollView>();
        ShopItems holder = column.SceneObject.AddComponent<ShopItems>();
        // Upper entry first: `BindColumn` gives `itms[r]` the item at index * `NumberOfRows` + r,
        // so column 3 holds items 6 and 7. The array's length must match `NumberOfRows`, or items
        // are skipped or repeated.
        holder.itms = [BuildEntry(column.Transform, 0, (EntryHeight / 2) + 6), BuildEntry(column.Transform, 0, -(EntryHeight / 2) - 6)];
        return column.SceneObject;
    }

    /// <summary>
    /// The depths passed here are a stacking order: card 12, rays and back picture 13, front
    /// picture and icon 14, texts 15, corner badges 16, bonus art 17 and its labels 18.
    /// </summary>
    static ShopItem BuildEntry(Transform parent, float x, float y, bool dragsList = true)
    {
        SpriteWidget face = PopupKit.Sliced("entry", parent, "panel_card", x, y, EntryWidth, EntryHeight, 12);
        if (dragsList)
            face.SceneObject.AddComponent<DragScrollView>();
        ShopItem entry = face.SceneObject.AddComponent<ShopItem>();
        Transform t = face.Transform;
        entry.Background = face;
        Button button = face.SceneObject.AddComponent<Button>();
        button.HoverColor = Color.White;
        button.PressedColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        button.Clicked.Add(entry.OnClicked);
        entry.Button = button;
        entry.Title = PopupKit.Text("title", t, 0, (EntryHeight / 2) - 26, UITheme.SmallSize, UITheme.TextColor, EntryWidth - 16, 40, 15, bold: true);
        entry.BackIcon2D = PopupKit.Add<EngineSpriteWidget>("back picture", t, 0, 4, s => s.Depth = 13);
        entry.FrontIcon2D = PopupKit.Add<EngineSpriteWidget>("front picture", t, 0, 4, s => s.Depth = 14);
        entry.IconArea = new Vector2(EntryWidth - 40, EntryHeight - 100);
        entry.Icon = PopupKit.Sprite("icon", t, "crane", 0, 4, 96, 96, 14);
        entry.CashGoldToggle = PopupKit.Sprite("currency", t, "cash_small", -50, -(EntryHeight / 2) + 26, 30, 30, 15);
        entry.Price = PopupKit.Text("price", t, 14, -(EntryHeight / 2) + 26, UITheme.SmallSize, UITheme.TextColor, EntryWidth - 70, 34, 15, bold: true);
        entry.Lock = PopupKit.Sprite("lock", t, "badge_lock", (EntryWidth / 2) - 24, (EntryHeight / 2) - 56, 36, 36, 16);
        entry.IsNewBanner = PopupKit.Sprite("new", t, "badge_new", -(EntryWidth / 2) + 24, (EntryHeight / 2) - 56, 40, 40, 16);
        entry.EffectSprite = PopupKit.Sprite("effect", t, "badge_star", (EntryWidth / 2) - 24, -(EntryHeight / 2) + 60, 36, 36, 16);

        // A pack's bonus: rays behind a sale pack, the percentage badge on the corner, the ribbon below the picture.
        entry.Rays = PopupKit.Sprite("rays", t, "pack_rays", 0, 4, 150, 150, 13);
        entry.PercentageBadge = PopupKit.Sprite("percentage", t, "pack_badge", (EntryWidth / 2) - 36, 36, 68, 68, 17);
        entry.PercentageLabel = PopupKit.Text("percentage label", entry.PercentageBadge.Transform, 0, 0, UITheme.SmallSize - 4, UITheme.TextLightColor, 64, 30, 18, bold: true);
        entry.AmountBanner = PopupKit.Sprite("bonus", t, ShopItem.RegularBannerSprite, 0, -40, EntryWidth - 24, 36, 17);
        // A sibling of the banner, not its child, so the two must be switched separately; the
        // percentage label hangs under its badge and follows it.
        entry.AmountLabel = PopupKit.Text("bonus label", t, 0, -40, UITheme.SmallSize, UITheme.TextLightColor, EntryWidth - 40, 32, 18, bold: true);
        entry.Rays.SceneObject.SetActive(false);
        entry.PercentageBadge.SceneObject.SetActive(false);
        entry.AmountBanner.SceneObject.SetActive(false);
        entry.AmountLabel.SceneObject.SetActive(false);
        return entry;
    }
}
