/*
 * Builds four popups, each in its own method that follows the same path. PopupFrame.Build supplies
 * the state, the view and the window. The method then hangs widgets under the window, stores those
 * the view needs in the view's members, wires the buttons to the view's handlers and returns the
 * state. Positions count from the window's centre with y upwards, and a widget placed under a card
 * or node counts from that parent instead. The methods share only the size constants and small
 * helpers, and what they build is a starting look that the views and components fill in later.
 */
using System.Numerics;
using DUN;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>Builds the level-up, receive-reward, road-selection and info-sprite popups.</summary>
public static class RewardPopupsBuilder
{
    /// <summary>
    /// The icon cell sizes drive the grid, the panel behind it, the card and the picture canvas
    /// together, so a change here moves all of them: five cells of 150 plus 24 make a panel 774
    /// wide, two of 118 plus 20 make it 256 high.
    /// </summary>
    const int LevelWidth = 860, LevelHeight = 620, IconCellWidth = 150, IconCellHeight = 118;

    /// <summary>
    /// The returned states are dropped here; a caller that needs one calls that popup's own method.
    /// </summary>
    public static void Build(FiniteStateMachine fsm, UIRoot root)
    {
        BuildLevelUp(fsm, root);
        BuildReceiveReward(fsm, root);
        BuildRoadSelection(fsm, root);
        BuildInfoSprite(fsm, root);
    }

    /// <summary>
    /// The view's TitleLabel is the "reached" line inside the window, not the frame's ribbon, which
    /// keeps showing the level_up_title key.
    /// </summary>
    public static LevelUpPopupState BuildLevelUp(FiniteStateMachine fsm, UIRoot root)
    {
        var frame = PopupFrame<LevelUpPopupState, LevelUpPopupView>.Build(fsm, root, LevelWidth, LevelHeight, "level_up_title");
        LevelUpPopupView view = frame.View;
        Transform w = frame.Window;
        // The halving is done in integers before it becomes a float, exact for 620: top is 310,
        // which puts the star at (-340, 220).
        float top = LevelHeight / 2;
        PopupKit.Sprite("star", w, "icon_star", (-LevelWidth / 2) + 90, top - 90, 120, 120, 3);
        view.StarLabel = PopupLabels.Follow(PopupKit.Text("level", w, (-LevelWidth / 2) + 90, top - 96, UITheme.TitleSize, UITheme.TextLightColor, 80, 50, 4, bold: true, outline: UITheme.YellowDarkColor));
        view.TitleLabel = PopupLabels.Follow(PopupKit.Text("reached", w, 30, top - 82, UITheme.TitleSize - 6, UITheme.TextColor, LevelWidth - 260, 50, 3, bold: true));

        view.SubtitleLabel = PopupLabels.Follow(PopupKit.Text("received", w, 30, top - 145, UITheme.BodySize, UITheme.TextColor, LevelWidth - 300, 40, 3));
        // Hung from its line under the title beside the new buildings, stood on it above the big picture.
        view._subtitleWidget = view.SubtitleLabel;
        view.CurrencyIcon = PopupKit.Sprite("currency", w, "gold", (-LevelWidth / 2) + 190, top - 165, 40, 40, 4);

        // One node carries the banner and the icons, so the view can switch them as a whole.
        // Children count from the node: the banner's 160 is 100 in the window.
        SceneObject pane = PopupKit.Node("new buildings", w, 0, -60);
        view._bottomPane = pane.Transform.SceneObject;
        PopupKit.Sliced("banner", pane.Transform, "panel_blue", 0, 160, LevelWidth - 140, 52, 1);
        view.UnlockedBannerLabel = PopupLabels.Follow(PopupKit.Text("banner text", pane.Transform, 0, 162, UITheme.BodySize, UITheme.TextLightColor, LevelWidth - 180, 44, 2, bold: true, outline: UITheme.BlueDarkColor));
        PopupKit.Sliced("icons background", pane.Transform, "panel_inner", 0, 10, (5 * IconCellWidth) + 24, (2 * IconCellHeight) + 20, 1);
        // A sixth icon starts the second line. The panel behind is sized for two lines, so ten
        // icons fill it.
        PivotGrid grid = PopupKit.Add<PivotGrid>("icons", pane.Transform, 0, 10, g =>
        {
            g.pivot = PivotGrid.Pivot.MiddleCenter;
            g.maxPerLine = 5;
            g.cellWidth = IconCellWidth;
            g.cellHeight = IconCellHeight;
        });
        view.grid = grid;
        // The room for a building's picture, 116 by 88, leaves 11 at each side and 10 above and
        // below inside the 138 by 108 card.
        view.iconCanvas = new Vector2(IconCellWidth - 34, IconCellHeight - 30);
        // The template is the method itself, not a finished object: no icon exists until it is
        // called with a parent, and each call makes a new one.
        view.levelUpBuildingTemplate = BuildIcon;

        // Hung from the window and not from the pane, so hiding the pane leaves it alone. The two
        // cover the same middle area and would overlap if shown together.
        view._rewardImageBig = PopupKit.Sprite("reward picture", w, "reward_smiles", 0, -30, 260, 260, 3).SceneObject;
        view.ThanksLabel = PopupLabels.Follow(PopupKit.Text("thanks", w, 0, (-LevelHeight / 2) + 112, UITheme.BodySize, UITheme.TextMutedColor, LevelWidth - 120, 36, 3));
        // The height is worked out from the window's bottom edge: panel padding first, then half a
        // button, as y is the button's centre.
        PopupFrame<LevelUpPopupState, LevelUpPopupView>.KeyButton("ok", w, "green", "ok", 0, (-LevelHeight / 2) + UITheme.PanelPadding + (UITheme.ButtonHeight / 2), 260, 5, view.OnCloseClicked);
        return frame.State;
    }

    /// <summary>
    /// Makes one icon with its parts linked to the component. The front picture gets no sprite
    /// here; that is left to whoever asks for the icon.
    /// </summary>
    static LevelUpBuilding BuildIcon(Transform grid)
    {
        SpriteWidget card = PopupKit.Sliced("building icon", grid, "panel_card", 0, 0, IconCellWidth - 12, IconCellHeight - 10, 2);
        LevelUpBuilding icon = card.SceneObject.AddComponent<LevelUpBuilding>();
        icon.backgroundSprite = card;
        icon.frontSprite = PopupKit.Add<EngineSpriteWidget>("picture", card.Transform, 0, 0, s => s.Depth = 3);
        // Centred at (51, 35) and 34 wide, the marker ends at 68 and 52, just within the card's
        // upper right corner at 69 and 54.
        icon.marker = PopupKit.Sprite("new", card.Transform, LevelUpBuilding.MarkerSprite, (IconCellWidth / 2) - 24, (IconCellHeight / 2) - 24, 34, 34, 4);
        // Handed back inactive, so an icon stays hidden until its user has filled it and switches
        // it on.
        card.SceneObject.SetActive(false);
        return icon;
    }

    public static ReceiveRewardPopupState BuildReceiveReward(FiniteStateMachine fsm, UIRoot root)
    {
        const int width = 560, height = 460;
        var frame = PopupFrame<ReceiveRewardPopupState, ReceiveRewardPopupView>.Build(fsm, root, width, height, "you_received");
        ReceiveRewardPopupView view = frame.View;
        Transform w = frame.Window;
        // This is the frame's own label, still tied to the you_received key: text written straight
        // onto it is replaced at the next language switch.
        view.TitleLabel = frame.Title;
        view.IconSprite = PopupKit.Sprite("picture", w, "reward_smiles", 0, 80, 150, 150, 3);
        // The amount labels come back through out parameters, so Reward1 and Reward2 must stay
        // fields; a property cannot be passed this way.
        view.Currency1Toggle = Line(w, -30, "line 1", out view.Reward1);
        view.Currency2Toggle = Line(w, -90, "line 2", out view.Reward2);
        PopupFrame<ReceiveRewardPopupState, ReceiveRewardPopupView>.KeyButton("collect", w, "green", "ok", 0, (-height / 2) + UITheme.PanelPadding + (UITheme.ButtonHeight / 2), 240, 5, view.OnCloseClicked);
        return frame.State;
    }

    /// <summary>One reward line: the currency's picture (cash, or gold when toggled) and the amount.</summary>
    static ToggleImages Line(Transform w, float y, string name, out Label amount)
    {
        // Starts with the same sprite as normalSprite below, so the picture is right before the
        // toggle is ever used.
        SpriteWidget picture = PopupKit.Sprite(name + " picture", w, "cash", -90, y, 48, 48, 4);
        ToggleImages toggle = picture.SceneObject.AddComponent<ToggleImages>();
        toggle.target = picture;
        toggle.normalSprite = "cash";
        toggle.toggledSprite = "gold";
        amount = PopupLabels.Follow(PopupKit.Text(name + " amount", w, -50, y, UITheme.TitleSize, UITheme.TextColor, 240, 52, 4, bold: true));
        amount.Pivot = Pivot.Left;
        amount.Alignment = TextAlignment.Left;
        PopupLabels.BesideIcon(amount);
        return toggle;
    }

    public static RoadSelectionPopupState BuildRoadSelection(FiniteStateMachine fsm, UIRoot root)
    {
        const int width = 760, height = 420;
        var frame = PopupFrame<RoadSelectionPopupState, RoadSelectionPopupView>.Build(fsm, root, width, height, "road_selection_title");
        RoadSelectionPopupView view = frame.View;
        Transform w = frame.Window;
        (string Name, string Key, string Art, Action Click)[] choices =
        [
            (RoadTemplates.Road, "road_choice_road", RoadTemplates.Road, view.OnRoadClicked),
            (RoadTemplates.Walkway, "road_choice_walkway", RoadTemplates.Walkway, view.OnWalkwayClicked),
            (RoadTemplates.River, "road_choice_river", RoadTemplates.River, view.OnRiverClicked),
        ];
        for (int i = 0; i < choices.Length; i++)
        {
            (string name, string key, string art, Action click) = choices[i];
            // Gives -230, 0 and 230, leaving 20 between cards 210 wide. The formula centres
            // exactly three choices; a fourth needs another offset and a wider window.
            float x = (i - 1) * 230;
            SpriteWidget card = PopupKit.Sliced(name + " card", w, "panel_card", x, 10, 210, 250, 2);
            // The whole card and the button on it run the same action. Should both fire,
            // RoadSelectionPopupState.Choose ignores the second, as the popup is closed by then.
            Button pick = card.SceneObject.AddComponent<Button>();
            pick.HoverColor = Stage.Color.White;
            pick.PressedColor = new Stage.Color(0.85f, 0.85f, 0.85f);
            pick.Clicked.Add(click);
            EngineSpriteWidget picture = PopupKit.Add<EngineSpriteWidget>(name + " picture", card.Transform, 0, 30, s => s.Depth = 3);
            // RoadPicture looks for the sprite widget on its own object, so it must be added to
            // this one. It reads the name when enabled, which is why no sprite is chosen here.
            picture.SceneObject.AddComponent<RoadPicture>().TemplateName = art;
            PopupFrame<RoadSelectionPopupState, RoadSelectionPopupView>.KeyButton(name, card.Transform, i == 2 ? "blue" : "green", key, 0, -80, 180, 4, click);
        }
        PopupFrame<RoadSelectionPopupState, RoadSelectionPopupView>.KeyText("hint", w, "road_selection_hint", 0, (-height / 2) + 40, UITheme.SmallSize, UITheme.TextMutedColor, width - 80, 30, 3);
        return frame.State;
    }

    public static InfoSpritePopupState BuildInfoSprite(FiniteStateMachine fsm, UIRoot root)
    {
        const int width = 720, height = 460;
        var frame = PopupFrame<InfoSpritePopupState, InfoSpritePopupView>.Build(fsm, root, width, height, "info_popup_title");
        InfoSpritePopupView view = frame.View;
        Transform w = frame.Window;
        // The frame's ribbon shows the title given, not a key's.
        LocalizedText.Of(frame.Title).Set(string.Empty);
        // With an empty key LocalizedText stops before writing, so a title put here survives a
        // language switch. Until one is put here, the info_popup_title text from the frame
        // remains.
        view.titleLabel = frame.Title;
        SpriteWidget background = PopupKit.Sliced("body background", w, "panel_inner", 0, 20, 400, 260, 1);
        SceneObject row = PopupKit.Node("body", w, 0, 20);
        CenteredContainer container = row.AddComponent<CenteredContainer>();
        container.padding = new Vector2(UITheme.Spacing * 2, 0);
        view.BodyContainer = container;
        view.atlasSprite = PopupKit.Sprite("atlas picture", row.Transform, "icon", 0, 0, 200, 200, 3);
        view.frontIconSprite = PopupKit.Add<EngineSpriteWidget>("picture", row.Transform, 0, 0, s => s.Depth = 3);
        // Hung from the window at the row's centre, so it is not one of the row's children; depth
        // 2 puts it between the background and the front picture.
        view.backIconSprite = PopupKit.Add<EngineSpriteWidget>("back picture", w, 0, 20, s => s.Depth = 2);
        view.bodyLabel = PopupLabels.Follow(PopupKit.Text("text", row.Transform, 0, 0, UITheme.BodySize, UITheme.TextColor, 380, 220, 3, overflow: TextOverflow.ShrinkToFit));
        EncapsulatingScaler scaler = row.AddComponent<EncapsulatingScaler>();
        scaler.SpriteToStretch = background;
        scaler.EncapsulatedContainer = container;
        scaler.padding = new Vector2(UITheme.Spacing * 2, UITheme.Spacing * 2);
        scaler.MinimumSize = new Vector2(300, 160);
        view.BackgroundScaler = scaler;
        // Each new layout of the row refits the background around it. Without this the panel would
        // keep its old size when the content changes. Assigned once the scaler has its sprite,
        // container and limits.
        container.onReposition = scaler.Reposition;
        PopupFrame<InfoSpritePopupState, InfoSpritePopupView>.KeyButton("ok", w, "green", "ok", 0, (-height / 2) + UITheme.PanelPadding + (UITheme.ButtonHeight / 2), 240, 5, view.OnCloseClicked);
        return frame.State;
    }
}
