/*
 * Builds a screen of four titled cards, each showing one kind of widget at work, then queues test
 * steps that exercise three of them. BuildScene places the cards from the root's size and keeps
 * the two lists and the counter in properties, which the steps read when they run. The Build
 * methods share Card for the frame and title, and place their content relative to the card's
 * centre. Both lists follow the same order: clipping panel and scroll view, then the item
 * template, then Initialize with a fill callback, and HookScrollView last.
 */
using System.Globalization;
using System.Numerics;
using DUN.Art.UI;
using Stage;
using Stage.Testing;
using Stage.Widgets;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The game's own widgets on one screen: the layout containers (a pivot grid, a centred row in a
/// stretched background, a stacking column), a vertical recycling list of 10,000 rows and a horizontal
/// one, both scrolled with the mouse, and a currency label counting to a goal. A test scene: open it
/// with <c>--scene WidgetGallery</c>; its steps jump the long list and check that it stays sound.
/// </summary>
public sealed class WidgetGalleryScene : TestScene
{
    public const string SceneName = "WidgetGallery";
    public const int LongListCount = 10000;
    public const int CardCount = 300;

    public override string Name => SceneName;

    /// <summary>The long list, for the steps and tests.</summary>
    public RecyclerView? LongList { get; private set; }

    /// <summary>The horizontal list.</summary>
    public RecyclerView? Cards { get; private set; }

    /// <summary>The counting label's helper.</summary>
    public CurrencyTweenHelper? Counter { get; private set; }

    /// <summary>
    /// The widgets are built before any step is added, because the step lambdas read LongList,
    /// Cards and Counter. The steps depend on their order: each check looks at the state left by
    /// the jump, count or drag before it.
    /// </summary>
    protected override void BuildScene(Scene scene)
    {
        ShellScreen screen = ShellScreen.Create();
        ShellKit kit = screen.Kit;
        UIRoot root = screen.Root;

        // The columns hang from the screen's side edges, so a wider screen only widens the gap in
        // the middle. On the left, the 340 wide card at 190 spans 20 to 360 from the edge and the
        // 300 wide one at 520 spans 370 to 670. On the right, both 600 wide cards end 10 from the
        // edge.
        Vector2 size = root.Size;
        BuildContainers(kit, root.Transform, (-size.X / 2f) + 190f);
        LongList = BuildLongList(kit, root.Transform, (-size.X / 2f) + 520f);
        Cards = BuildCards(kit, root.Transform, (size.X / 2f) - 310f, 150f);
        Counter = BuildCounter(kit, root.Transform, (size.X / 2f) - 310f, -215f);

        AddWaitStep("let the containers lay out", 2);
        // Shows that rows are recycled: the list reports all 10,000 entries while the live objects
        // stay within what MaxLiveItems works out from view size, row size, spacing and spares.
        AddAssert("the long list keeps at most its slots and spares", () => LongList.VisibleItems.Count <= MaxLiveItems(LongList) && LongList.Count == LongListCount);
        AddStep("jump the long list to 40 %", () => LongList.ScrollPosition = 0.4f);
        AddWaitStep("the list re-fills in its late update", 2);
        // Forty per cent of 10,000 rows is about index 4,000. The check accepts 3,901 to 4,099,
        // since the height of the view and the spare rows shift the first live row a little.
        AddAssert("the rows around 40 % are shown", () => LongList.FirstVisibleElement!.global_index is > 3900 and < 4100);
        AddStep("count the cash to its goal", () => Counter.TweenTo(1234567m, 1.5f));
        AddUntilStep("the count reaches its goal", () => !Counter.Running);
        // A card and its gap take 160 + 12 = 172, so a move of 700 to the left carries about four
        // cards past the edge, enough for the first index to leave 0.
        AddStep("drag the cards a little", () => Cards.scrollView!.MoveRelative(new Vector2(-700f, 0f)));
        AddAssert("the cards moved on", () => Cards.FirstVisibleElement!.global_index > 0);
    }

    /// <summary>The items a list may keep alive: as many as fill its view, and its spares.</summary>
    public static int MaxLiveItems(RecyclerView list) =>
        (int)MathF.Ceiling(list.ScrollViewSize / (float)(list.ItemSize + list.itemSpacing)) + list.offScreenItems;

    /// <summary>
    /// Returns the card's transform, so callers position their content from the card's centre. The
    /// ribbon is centred 35 below the top edge and is 60 high, which leaves 5 above it. Its width
    /// is capped at 300 and otherwise keeps 30 free on each side: a 340 wide card gets 280, a 600
    /// wide one gets 300.
    /// </summary>
    static Transform Card(ShellKit kit, Transform root, string title, float x, float y, int width, int height)
    {
        Transform card = kit.Sliced(root, "panel_large", x, y, width, height).Transform;
        Transform ribbon = kit.Sliced(card, "panel_header", 0, (height / 2f) - 35f, Math.Min(300, width - 60), 60, depth: 1).Transform;
        kit.Text(ribbon, title, 0, 4, UITheme.TitleSize - 8, UITheme.TextLightColor, bold: true, outline: UITheme.OutlineColor);
        return card;
    }

    static void BuildContainers(ShellKit kit, Transform root, float x)
    {
        Transform card = Card(kit, root, "Layout", x, 0, 340, 730);

        kit.Text(card, "Pivot grid, 3 a row", 0, 280, UITheme.SmallSize, UITheme.TextMutedColor);
        // A wrapped grid's centre pivot stands half a cell right of the block's middle.
        SceneObject gridObject = ShellKit.Node("pivot grid", card, 42, 150);
        PivotGrid grid = gridObject.AddComponent<PivotGrid>();
        grid.pivot = PivotGrid.Pivot.MiddleCenter;
        grid.maxPerLine = 3;
        // The node's x of 42 is half of this width, so the two have to change together to keep the
        // block centred in the card.
        grid.cellWidth = 84;
        grid.cellHeight = 76;
        string[] icons = ["cash", "gold", "crane", "smiley_happy", "power", "market", "thumbsup"];
        // The icons are all created at (0, 0), as the grid assigns their places. Seven icons at
        // three a row give rows of 3, 3 and 1.
        foreach (string icon in icons)
            kit.Sprite(gridObject.Transform, icon, 0, 0, 60, 60, depth: 2);

        kit.Text(card, "Centred row in a stretched frame", 0, 22, UITheme.SmallSize, UITheme.TextMutedColor);
        // The frame is a child of the card and not of the row, so it is not among the widgets the
        // row centres. Its 100 by 60 is only a starting size, which the scaler replaces.
        SpriteWidget frame = kit.Sliced(card, "panel_inner", 0, -32, 100, 60, depth: 1);
        SceneObject rowObject = ShellKit.Node("centred row", card, 0, -32);
        CenteredContainer row = rowObject.AddComponent<CenteredContainer>();
        row.padding = new Vector2(12, 0);
        kit.Sprite(rowObject.Transform, "cash_small", 0, 0, 32, 32, depth: 2);
        kit.Text(rowObject.Transform, "1,500", 0, 0, UITheme.SmallSize, UITheme.TextColor, bold: true);
        kit.Sprite(rowObject.Transform, "gold_small", 0, 0, 32, 32, depth: 2);
        kit.Text(rowObject.Transform, "25", 0, 0, UITheme.SmallSize, UITheme.TextColor, bold: true);
        EncapsulatingScaler scaler = rowObject.AddComponent<EncapsulatingScaler>();
        scaler.SpriteToStretch = frame;
        scaler.EncapsulatedContainer = row;
        scaler.padding = new Vector2(18, 10);
        scaler.MinimumSize = new Vector2(160, 56);
        // Ties the frame to the row's layout: when the row has repositioned its widgets, the
        // scaler fits the frame around them with its padding, down to the minimum of 160 by 56.
        row.onReposition = scaler.Reposition;

        kit.Text(card, "Stacking column", 0, -100, UITheme.SmallSize, UITheme.TextMutedColor);
        SceneObject stackObject = ShellKit.Node("stack", card, 0, -320);
        AdvancedContainer stack = stackObject.AddComponent<AdvancedContainer>();
        stack.arrangement = AdvancedContainer.Arrangement.Vertical;
        stack.Pivot = Pivot.Bottom;
        stack.SpaceBetweenWidgets = new Vector2(0, 8);
        stack.Sorted = true;
        stack.Background = kit.Sliced(stackObject.Transform, "panel_inner", 0, 0, 10, 10, depth: 1);
        stack.PadLeft = stack.PadRight = 14;
        stack.PadTop = stack.PadBottom = 10;
        string[] lines = ["1 People", "2 Profit", "3 Happiness"];
        string[] faces = ["button_blue", "button_green", "button_yellow"];
        for (int i = 0; i < lines.Length; i++)
        {
            // The widths shrink by 30 a line (240, 210, 180), so the column is seen to handle
            // widgets of unequal width.
            SpriteWidget line = kit.Sliced(stackObject.Transform, faces[i], 0, 0, 240 - (i * 30), 44, depth: 2);
            // The object's name keeps the leading number, while the label cuts the first two
            // characters: "1 People" is shown as "People". An entry therefore needs exactly one
            // digit and one space in front.
            line.SceneObject.Name = lines[i];
            kit.Text(line.Transform, lines[i][2..], 0, 3, UITheme.SmallSize, UITheme.TextLightColor, bold: true, outline: UITheme.OutlineColor);
        }
        // Laid out at once and not left to a later frame, because the background's shift reads
        // stack.Height straight afterwards.
        stack.RepositionContent();
        // The stack grows upward from its bottom pivot; its background is centred on the stack's own box.
        stack.Background.Transform.LocalPosition += new Vector3(0, stack.Height / 2f, 0);
    }

    /// <summary>
    /// The inner panel sits 10 left of the card's centre, which makes room for the scroll bar: the
    /// panel ends at x = 115 and the 16 wide track starts at 120.
    /// </summary>
    static RecyclerView BuildLongList(ShellKit kit, Transform root, float x)
    {
        Transform card = Card(kit, root, "10,000 rows", x, 0, 300, 730);
        kit.Sliced(card, "panel_inner", -10, -25, 250, 620, depth: 1);
        SceneObject listObject = ShellKit.Node("long list", card, -10, -25);
        Panel panel = listObject.AddComponent<Panel>();
        panel.Depth = 10;
        panel.Clipping = PanelClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 240, 606);
        panel.ClipSoftness = new Vector2(0, 8);
        ScrollView view = listObject.AddComponent<ScrollView>();
        view.Movement = ScrollMovement.Vertical;
        // Places the first row's centre: 303 is half the clip height of 606, 8 keeps the row clear
        // of the soft edge, and 27 is half the row height of 54. A change to any of those sizes
        // has to be carried over here.
        SceneObject content = ShellKit.Node("rows", listObject.Transform, 0, 303 - 8 - 27);

        SpriteWidget track = kit.Sliced(card, "scrollbar_track", 128, -25, 16, 600, depth: 2);
        SpriteWidget thumb = kit.Sliced(track.Transform, "scrollbar_thumb", 0, 0, 16, 60, depth: 3);
        ScrollBar bar = track.SceneObject.AddComponent<ScrollBar>();
        bar.Thumb = thumb;
        bar.Vertical = true;
        view.VerticalScrollBar = bar;

        RecyclerView list = listObject.AddComponent<RecyclerView>();
        list.scrollView = view;
        list.clippingPanel = panel;
        list.itemParent = content.Transform;
        list.itemSpacing = 4;
        // Builds one blank row. The order of the children matters, because the fill callback finds
        // the icon as child 0 and the text as child 1.
        list.itemTemplate = parent =>
        {
            SpriteWidget rowFace = kit.Sliced(parent, "panel_card", 0, 0, 228, 54, depth: 1);
            rowFace.SceneObject.Name = "row";
            rowFace.SceneObject.AddComponent<DragScrollView>();
            kit.Sprite(rowFace.Transform, "cash_small", -88, 0, 32, 32, depth: 2).SceneObject.Name = "icon";
            Label text = kit.Text(rowFace.Transform, "Row", -62, 2, UITheme.SmallSize, UITheme.TextColor, bold: true);
            text.Pivot = Pivot.Left;
            text.SceneObject.Name = "text";
            return rowFace.SceneObject;
        };
        string[] iconNames = ["cash_small", "gold_small", "xp_small"];
        // The callback gets a row that may have shown another index before, so it has to set
        // everything that varies by index. Index 3999 gives 3999 % 3 = 0, the cash icon, and the
        // text "Row 4,000". The divisor 3 has to match the length of iconNames.
        list.Initialize(LongListCount, (item, index) =>
        {
            Transform t = item.Transform;
            t.GetChild(0).SceneObject.GetComponent<SpriteWidget>()!.SpriteName = iconNames[index % 3];
            t.GetChild(1).SceneObject.GetComponent<Label>()!.Text = "Row " + (index + 1).ToString("N0", CultureInfo.InvariantCulture);
        });
        list.HookScrollView();
        return list;
    }

    static RecyclerView BuildCards(ShellKit kit, Transform root, float x, float y)
    {
        Transform card = Card(kit, root, "Cards", x, y, 600, 420);
        kit.Sliced(card, "panel_inner", 0, -30, 560, 300, depth: 1);
        SceneObject listObject = ShellKit.Node("card list", card, 0, -30);
        Panel panel = listObject.AddComponent<Panel>();
        panel.Depth = 10;
        panel.Clipping = PanelClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 548, 290);
        panel.ClipSoftness = new Vector2(10, 0);
        ScrollView view = listObject.AddComponent<ScrollView>();
        view.Movement = ScrollMovement.Horizontal;
        // Half the clip width of 548 is 274 and half a card is 80, so the first card starts flush
        // with the left edge of the view.
        SceneObject content = ShellKit.Node("cards", listObject.Transform, -274 + 80, 0);

        RecyclerView list = listObject.AddComponent<RecyclerView>();
        list.scrollView = view;
        list.clippingPanel = panel;
        list.itemParent = content.Transform;
        list.itemSpacing = 12;
        // For a view of 548, 548 / 172 is 3.19, rounded up to 4; with these two spares
        // MaxLiveItems allows 6 live cards out of 300.
        list.offScreenItems = 2;
        list.itemTemplate = parent =>
        {
            SpriteWidget face = kit.Sliced(parent, "panel_card", 0, 0, 160, 260, depth: 1);
            face.SceneObject.Name = "card";
            face.SceneObject.AddComponent<DragScrollView>();
            kit.Sprite(face.Transform, "cash", 0, 40, 96, 96, depth: 2).SceneObject.Name = "picture";
            Label text = kit.Text(face.Transform, "Card", 0, -70, UITheme.SmallSize, UITheme.TextColor, bold: true);
            text.SceneObject.Name = "text";
            return face.SceneObject;
        };
        string[] pictures = ["cash", "gold", "crane", "smiley_happy", "power", "market", "thumbsup", "free_gold"];
        // Like the rows, a reused card is overwritten in full, with children found by their order
        // in the template. Index 10 shows picture 10 % 8 = 2, the crane, with the text "Card 11".
        list.Initialize(CardCount, (item, index) =>
        {
            Transform t = item.Transform;
            t.GetChild(0).SceneObject.GetComponent<SpriteWidget>()!.SpriteName = pictures[index % pictures.Length];
            t.GetChild(1).SceneObject.GetComponent<Label>()!.Text = "Card " + (index + 1).ToString(CultureInfo.InvariantCulture);
        });
        list.HookScrollView();
        return list;
    }

    static CurrencyTweenHelper BuildCounter(ShellKit kit, Transform root, float x, float y)
    {
        Transform card = Card(kit, root, "Counting", x, y, 600, 300);
        kit.Sprite(card, "cash", -150, -20, 64, 64, depth: 2);
        Label amount = kit.Text(card, "0", -100, -16, UITheme.TitleSize, UITheme.TextColor, bold: true);
        // With a left pivot the amount grows to the right as digits are added, and does not spread
        // over the cash icon beside it.
        amount.Pivot = Pivot.Left;
        CurrencyTweenHelper counter = amount.SceneObject.AddComponent<CurrencyTweenHelper>();
        counter.label = amount;
        counter.tweenTime = 1.5f;
        // A zero-length count puts the helper at 0 before the first button press or test step.
        counter.TweenTo(0m, 0f);
        kit.Button(card, "green", "Count", 160, -95, 170, () => counter.TweenTo(counter.CurrentValue + 250000m));
        // The goal is worked out from CurrentValue at the moment of the click and held at zero:
        // from 250,000, spending 400,000 would give -150,000, so the count goes to 0.
        kit.Button(card, "red", "Spend", -40, -95, 170, () => counter.TweenTo(Math.Max(0m, counter.CurrentValue - 400000m)));
        return counter;
    }
}
