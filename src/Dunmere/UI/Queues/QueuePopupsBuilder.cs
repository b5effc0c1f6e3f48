/*
 * Lays out the two queue popups in code and stores the widgets in fields of their views, which
 * fill them while the popup is open. BuildCranes and BuildBulldozer each take a window from
 * PopupFrame and then call the same helpers for the list, the empty picture, the total and the pay
 * button. List passes Row on as a factory, so the recycling list decides when a row is made.
 * Positions are offsets from the parent's centre with y pointing up, and the list and button
 * heights derive from the shared constants.
 */
using System.Numerics;
using DUN;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;
using VARNEEngine;

/// <summary>Builds the crane and the bulldozer queue popups: a scrolling list of rows, the total time and the speed-up button.</summary>
public static class QueuePopupsBuilder
{
    /// <summary>
    /// The crane popup puts two buttons of PayWidth at x 170 and -170: at 300 wide they cover 20 to
    /// 320 and -320 to -20, inside the window's half width of 380. Above 340 they would overlap.
    /// </summary>
    const int Width = 760, Height = 640, ListWidth = 660, ListHeight = 320, RowHeight = 100, PayWidth = 300;

    public static void Build(FiniteStateMachine fsm, UIRoot root)
    {
        BuildCranes<CraneQueuePopupState>(fsm, root);
        BuildBulldozer<BulldozerQueuePopupState>(fsm, root);
    }

    /// <summary>
    /// The type parameter lets a state derived from CraneQueuePopupState reuse this layout; the new
    /// state comes back from the frame.
    /// </summary>
    public static TState BuildCranes<TState>(FiniteStateMachine fsm, UIRoot root)
        where TState : CraneQueuePopupState, new()
    {
        var frame = PopupFrame<TState, CraneQueuePopupView>.Build(fsm, root, Width, Height, "crane_queue_title");
        CraneQueuePopupView view = frame.View;
        Transform w = frame.Window;
        view.buildRecycleView = List(w, cancel: false);
        view.buildZzzzSprite = Empty(w, "crane", "crane_queue_empty");
        view.buildTimeleftLabel = Total(w);
        view.buildSpeedupTextLabel = SpeedupText(w, 170);
        // The out argument writes the price label straight into the view's field, so the button
        // and its label are wired in one call.
        view.buildSpeedupButton = PayButton(w, "green", "gold", 170, view.OnSpeedupBuildClicked, out view.buildSpeedupCostLabel);
        PopupFrame<TState, CraneQueuePopupView>.KeyButton("extra crane", w, "blue", "hire_extra_crane", -170, PayY, PayWidth, 5, view.OnExtraCraneClicked);
        return frame.State;
    }

    /// <summary>
    /// With no second button beside it, the pay button and its text sit at x 0. Rows are built with
    /// the cancel button here.
    /// </summary>
    public static TState BuildBulldozer<TState>(FiniteStateMachine fsm, UIRoot root)
        where TState : BulldozerQueuePopupState, new()
    {
        var frame = PopupFrame<TState, BulldozerQueuePopupView>.Build(fsm, root, Width, Height, "bulldozer_queue_title");
        BulldozerQueuePopupView view = frame.View;
        Transform w = frame.Window;
        view.demolishRecycleView = List(w, cancel: true);
        view.demolishZzzzSprite = Empty(w, "icon_bulldozer", "bulldozer_queue_empty");
        view.demolishTimeleftLabel = Total(w);
        view.demolishSpeedupTextLabel = SpeedupText(w, 0);
        view.demolishSpeedupButton = PayButton(w, "yellow", "cash", 0, view.OnSpeedupDemolishClicked, out view.demolishSpeedupCostLabel);
        return frame.State;
    }

    /// <summary>
    /// Centre of the list, whose top edge stays 90 below the window's top: 320 - 90 - 160 = 70, so
    /// the list covers -90 to 230.
    /// </summary>
    static float ListY => (Height / 2) - 90 - (ListHeight / 2);

    /// <summary>
    /// Measured up from the window's bottom edge; half the button's height is added because y is
    /// the button's centre.
    /// </summary>
    static float PayY => (-Height / 2) + UITheme.PanelPadding + (UITheme.ButtonHeight / 2) + 8;

    /// <summary>
    /// The background is 16 wider and 12 higher than the list, which leaves a rim of 8 at the sides
    /// and 6 above and below.
    /// </summary>
    static RecyclerView List(Transform w, bool cancel)
    {
        PopupKit.Sliced("list background", w, "panel_inner", 0, ListY, ListWidth + 16, ListHeight + 12, 1);
        SceneObject listObject = PopupKit.Node("list", w, 0, ListY);
        ScrollView scroll = PopupKit.ClippedScroll(listObject, ListWidth, ListHeight, new Vector2(0, 6), ScrollMovement.Vertical, depth: 10);
        // The node marks the centre of the first row: 160 - 50 - 4 = 106, so that row's top edge
        // is 4 below the list's top.
        SceneObject content = PopupKit.Node("rows", listObject.Transform, 0, (ListHeight / 2) - (RowHeight / 2) - 4);
        return PopupKit.RecyclingList(scroll, content.Transform, 6, parent => Row(parent, cancel));
    }

    /// <summary>One row: the building's pictures, its name, its time left and, in the bulldozer's list, the cancel button.</summary>
    static SceneObject Row(Transform parent, bool cancel)
    {
        SpriteWidget face = PopupKit.Sliced("row", parent, "panel_card", 0, 0, ListWidth - 12, RowHeight, 2);
        // Lets a drag that begins on a row scroll the list.
        face.SceneObject.AddComponent<DragScrollView>();
        BuildDemolishItem item = face.SceneObject.AddComponent<BuildDemolishItem>();
        float pictureX = (-ListWidth / 2) + 100;
        // Both pictures share one spot, and the depths 3 and 4 keep the front one on top. Their
        // sprites are not set here.
        item.backSprite = PopupKit.Add<EngineSpriteWidget>("back picture", face.Transform, pictureX, 0, s => s.Depth = 3);
        item.frontSprite = PopupKit.Add<EngineSpriteWidget>("front picture", face.Transform, pictureX, 0, s => s.Depth = 4);
        float textX = pictureX + 100;
        item.title = PopupLabels.Follow(PopupKit.Text("name", face.Transform, textX, 18, UITheme.BodySize, UITheme.TextColor, 330, 36, 5, bold: true));
        // With a left pivot, textX is the text's left edge: -130, so a name 330 wide ends at 200,
        // short of the cancel button that starts at 242.
        item.title.Pivot = Pivot.Left;
        item.title.Alignment = TextAlignment.Left;
        PopupKit.Sprite("clock", face.Transform, "icon_clock", textX + 14, -20, 30, 30, 5);
        item.timeleft = PopupLabels.Follow(PopupKit.Text("time left", face.Transform, textX + 38, -20, UITheme.BodySize, UITheme.TextMutedColor, 260, 34, 5));
        item.timeleft.Pivot = Pivot.Left;
        item.timeleft.Alignment = TextAlignment.Left;
        PopupLabels.BesideIcon(item.timeleft);
        // In crane rows item.cancelButton is not assigned.
        if (cancel)
        {
            item.cancelButton = PopupKit.Sprite("cancel", face.Transform, "button_close", (ListWidth / 2) - 60, 0, 56, 56, 6);
            item.cancelButton.SceneObject.AddComponent<Button>().Clicked.Add(item.OnCancelClicked);
        }
        return face.SceneObject;
    }

    /// <summary>
    /// The note is a child of the picture, so switching the picture's object on or off does the
    /// same to the note. Depths 12 and 13 lie above the list's 10.
    /// </summary>
    static SpriteWidget Empty(Transform w, string icon, string key)
    {
        SpriteWidget s = PopupKit.Sprite("empty queue", w, icon, 0, ListY + 30, 120, 120, 12);
        s.Color = s.Color with { A = 0.45f };
        PopupFrame<CraneQueuePopupState, CraneQueuePopupView>.KeyText("empty note", s.Transform, key, 0, -100, UITheme.BodySize, UITheme.TextMutedColor, ListWidth - 40, 40, 13);
        return s;
    }

    static Label Total(Transform w)
    {
        float y = ListY - (ListHeight / 2) - 36;
        PopupKit.Sprite("total clock", w, "icon_clock", (-ListWidth / 2) + 20, y, 36, 36, 3);
        Label total = PopupFrame<CraneQueuePopupState, CraneQueuePopupView>.KeyText("total", w, "queue_total_time", (-ListWidth / 2) + 46, y, UITheme.SmallSize, UITheme.TextMutedColor, 200, 32, 3);
        total.Pivot = Pivot.Left;
        total.Alignment = TextAlignment.Left;
        PopupLabels.BesideIcon(total);
        Label time = PopupLabels.Follow(PopupKit.Text("total time", w, (-ListWidth / 2) + 210, y, UITheme.BodySize, UITheme.TextColor, 200, 36, 3, bold: true));
        time.Pivot = Pivot.Left;
        time.Alignment = TextAlignment.Left;
        return PopupLabels.BesideIcon(time);
    }

    static Label SpeedupText(Transform w, float x) =>
        PopupLabels.Follow(PopupKit.Text("speed-up text", w, x, PayY + 54, UITheme.SmallSize, UITheme.TextMutedColor, PayWidth + 60, 30, 3));

    static Button PayButton(Transform w, string color, string icon, float x, Action onClick, out Label label)
    {
        Button b = PopupKit.Button("speed up", w, color, x, PayY, PayWidth, 5, onClick);
        PopupKit.Sprite("speed-up icon", b.Transform, "icon_speedup", (-PayWidth / 2) + 36, UITheme.LipHeight / 2f, 40, 40, 7);
        PopupKit.Sprite(icon, b.Transform, icon, (PayWidth / 2) - 36, UITheme.LipHeight / 2f, 40, 40, 7);
        label = PopupKit.LabelOf(b)!;
        // Leaves room for the icons: centred, 160 wide text covers -80 to 80, while the icons'
        // inner edges are at -94 and 94.
        label.Width = PayWidth - 140;
        return b;
    }
}
