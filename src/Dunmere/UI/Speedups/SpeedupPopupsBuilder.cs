/*
 * Assembles the widgets of two popups in code and wires their buttons to view methods. Build makes
 * both; BuildBuilding and BuildAll can also be called alone and hand back the state that
 * PopupFrame created. Each gets its frame first, since the view that receives the labels and the
 * window that parents the widgets come from it. Positions are offsets from the window's centre,
 * and a widget's depth argument decides what is drawn over what.
 */
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>Builds the two speed-up popups: one building's (cash, gold or a video) and everything's at once (gold).</summary>
public static class SpeedupPopupsBuilder
{
    const int BuildingWidth = 700, BuildingHeight = 470, AllWidth = 600, AllHeight = 400, PayWidth = 280;

    public static void Build(FiniteStateMachine fsm, UIRoot root)
    {
        BuildBuilding(fsm, root);
        BuildAll<SpeedupPopupState>(fsm, root);
    }

    public static BuildingSpeedupPopupState BuildBuilding(FiniteStateMachine fsm, UIRoot root)
    {
        var frame = PopupFrame<BuildingSpeedupPopupState, BuildingSpeedupPopupView>.Build(fsm, root, BuildingWidth, BuildingHeight, "speedup");
        BuildingSpeedupPopupView view = frame.View;
        Transform w = frame.Window;
        view.TitleLabel = frame.Title;

        // The box has depth 1 and the building picture, at the same centre, depth 2, so the 220 by
        // 200 picture lies inside the 250 by 230 box.
        PopupKit.Sliced("picture box", w, "panel_inner", -180, 40, 250, 230, 1);
        view.buildingSprite = PopupKit.Add<EngineSpriteWidget>("building", w, -180, 40, s =>
        {
            s.SetSize(220, 200);
            s.Depth = 2;
        });
        // Centre of the right-hand column. Its boxes are 340 wide, so the left-aligned labels
        // start at 130 - 170 = -40, level with the time box's left edge.
        float right = 130;
        view.BuildingNameLabel = PopupLabels.Follow(Left(PopupKit.Text("name", w, right - 170, 125, UITheme.BodySize + 4, UITheme.TextColor, 340, 44, 3, bold: true)));
        view.ConstructionLabel = PopupLabels.Follow(Left(PopupKit.Text("work", w, right - 170, 80, UITheme.SmallSize, UITheme.TextMutedColor, 340, 32, 3)));
        PopupKit.Sliced("time box", w, "panel_card", right, 10, 340, 80, 2);
        PopupKit.Sprite("clock", w, "icon_clock", right - 125, 10, 52, 52, 3);
        view.timeleftLabel = PopupLabels.Follow(PopupKit.Text("time left", w, right + 25, 12, UITheme.TitleSize, UITheme.TextColor, 240, 56, 3, bold: true));

        // Measured up from the window's bottom edge, -470 / 2 = -235: padding, half a button, then
        // 30 more, which leaves the buttons' centre line.
        float payY = (-BuildingHeight / 2) + UITheme.PanelPadding + (UITheme.ButtonHeight / 2) + 30;
        view.cashButton = PayButton("cash", w, "blue", "cash", -150, payY, view.OnSpeedupCashClicked, out view.cashcostLabel);
        view.goldButton = PayButton("gold", w, "green", "gold", 150, payY, view.OnSpeedupGoldClicked, out view.goldcostLabel);
        // Cash and gold, 280 wide at -150 and 150, leave a gap of 20 between them. The video
        // button at 0 overlaps both, so showing all three together would stack them.
        view.videoButton = PayButton("video", w, "purple", "video", 0, payY, view.OnSpeedupVideoClicked, out Label videoLabel);
        LocalizedText.Of(videoLabel).Set("watch_video");
        PopupFrame<BuildingSpeedupPopupState, BuildingSpeedupPopupView>.KeyText("pay hint", w, "speedup_pay_hint", 0, payY + 62, UITheme.SmallSize, UITheme.TextMutedColor, BuildingWidth - 80, 30, 3);
        return frame.State;
    }

    /// <summary>
    /// The type parameter lets a subclass of SpeedupPopupState, for instance one with another
    /// TotalCost, use the same layout and view.
    /// </summary>
    public static TState BuildAll<TState>(FiniteStateMachine fsm, UIRoot root)
        where TState : SpeedupPopupState, new()
    {
        var frame = PopupFrame<TState, SpeedupPopupView>.Build(fsm, root, AllWidth, AllHeight, "speedup");
        SpeedupPopupView view = frame.View;
        Transform w = frame.Window;
        PopupFrame<TState, SpeedupPopupView>.KeyText("body", w, "speedup_all_body", 0, 80, UITheme.BodySize, UITheme.TextColor, AllWidth - 80, 100, 3);
        PopupKit.Sliced("price box", w, "panel_card", 0, -20, 260, 80, 2);
        PopupKit.Sprite("gold", w, "gold", -70, -20, 52, 52, 3);
        view.CostLabel = PopupLabels.Follow(PopupKit.Text("cost", w, 30, -18, UITheme.TitleSize, UITheme.TextColor, 150, 56, 3, bold: true));
        // Same sum as for the building popup, from -400 / 2 = -200. The two buttons, 240 wide at
        // -130 and 130, keep 20 between them.
        float y = (-AllHeight / 2) + UITheme.PanelPadding + (UITheme.ButtonHeight / 2) + 10;
        PopupFrame<TState, SpeedupPopupView>.KeyButton("confirm", w, "green", "speedup_now", 130, y, 240, 5, view.OnConfirmClicked);
        PopupFrame<TState, SpeedupPopupView>.KeyButton("cancel", w, "red", "cancel", -130, y, 240, 5, view.OnCancelClicked);
        return frame.State;
    }

    /// <summary>A payment button: the currency's picture on its left and its label, moved beside the picture, for the price.</summary>
    static Button PayButton(string name, Transform w, string color, string icon, float x, float y, Action onClick, out Label label)
    {
        Button b = PopupKit.Button(name, w, color, x, y, PayWidth, 5, onClick);
        PopupKit.Sprite(icon, b.Transform, icon, (-PayWidth / 2) + 40, UITheme.LipHeight / 2f, 44, 44, 7);
        label = PopupKit.LabelOf(b)!;
        // Only x changes, so the label keeps the height the button gave it. The picture, 44 wide
        // at -140 + 40 = -100, ends at -78; the label is narrowed to 280 - 90 = 190 to fit beside
        // it.
        label.Transform.LocalPosition = label.Transform.LocalPosition with { X = 24 };
        label.Width = PayWidth - 90;
        return b;
    }

    /// <summary>
    /// Sets pivot and alignment together: the x passed to a label then marks where its text begins,
    /// whatever its length.
    /// </summary>
    static Label Left(Label l)
    {
        l.Pivot = Pivot.Left;
        l.Alignment = TextAlignment.Left;
        return l;
    }
}
