/*
 * Assembles the quest popup's object tree in code and wires it to its QuestListView. Build gets
 * the frame, view and state from PopupFrame, fills the view's fields with the tabs, count-down
 * label, scroll view and grid, and returns the state. No quest card is made at that point: Build
 * leaves a closure over Card in QuestsTemplate, and the view's RefreshQuests calls it once for
 * each listed quest. The count-down text and the badges' numbers are filled in later by the view.
 */
using System.Numerics;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>
/// Builds the quest list popup: two tabs with their badges, the count-down to the next game day, and a
/// horizontally scrolling row of quest cards (picture, title, progress, reward, claim button).
/// </summary>
public static class QuestListPopupBuilder
{
    public const int Width = 1060, Height = 600;
    public const int CardWidth = 228, CardHeight = 380, CellWidth = 240;
    const int ListWidth = 980, ListHeight = 400;

    public static QuestListPopupState Build(FiniteStateMachine fsm, UIRoot root)
    {
        var frame = PopupFrame<QuestListPopupState, QuestListView>.Build(fsm, root, Width, Height, "quests.title");
        QuestListView view = frame.View;
        view.Title = frame.Title;
        Transform w = frame.Window;

        view.DailyQuestsButton = Tab("daily tab", w, -150, "quests.tab.daily", view.OnDailyQuestsClicked, out view.dailyQuestsBadge);
        view.RegularQuestsButton = Tab("regular tab", w, 150, "quests.tab.regular", view.OnRegularQuestsClicked, out view.regularQuestsBadge);
        // ActivateTabButton loops over this array to disable the chosen tab and enable the rest,
        // so a tab left out would not change with the selection.
        view.TabButtons = [view.DailyQuestsButton, view.RegularQuestsButton];
        view.CountDownLabel = PopupKit.Text("count down", w, 0, 168, UITheme.SmallSize, UITheme.TextMutedColor, 600, 30, 3);

        PopupKit.Sliced("well", w, "panel_inner", 0, -60, ListWidth + 20, ListHeight + 20, 1);
        SceneObject list = PopupKit.Node("quest list", w, 0, -60);
        ScrollView scroll = PopupKit.ClippedScroll(list, ListWidth, ListHeight, new Vector2(12, 0), ScrollMovement.Horizontal, depth: 5);
        scroll.DisableDragIfFits = true;
        view.ScrollView = scroll;
        DUN.PivotGrid grid = PopupKit.Add<DUN.PivotGrid>("quests", list.Transform, 0, 0, g =>
        {
            g.pivot = DUN.PivotGrid.Pivot.MiddleCenter;
            g.maxPerLine = 0;
            g.cellWidth = CellWidth;
            g.cellHeight = CardHeight;
        });
        view.GridView = grid;
        // Must be set before the view's first RefreshQuests, which builds no rows while the
        // template is null.
        view.QuestsTemplate = parent => Card(parent, view);
        return frame.State;
    }

    static Button Tab(string name, Transform parent, float x, string key, Action onClick, out Label badge)
    {
        SpriteWidget face = PopupKit.Sliced(name, parent, "tab", x, 222, 270, 60, 3);
        Button b = face.SceneObject.AddComponent<Button>();
        // The chosen tab is the disabled one, because ActivateTabButton switches it off; the
        // disabled sprite is therefore what marks it as selected.
        b.DisabledSprite = "tab_selected";
        b.DisabledColor = Color.White;
        b.HoverColor = Color.White;
        b.Clicked.Add(onClick);
        PopupFrame<QuestListPopupState, QuestListView>.KeyText("label", face.Transform, key, 0, 2, UITheme.BodySize, UITheme.TextColor, 230, 44, 4, bold: true);
        SpriteWidget dot = PopupKit.Sliced("badge", face.Transform, "badge_red", 128, 22, 44, 40, 6);
        badge = PopupKit.Text("count", dot.Transform, 0, 1, UITheme.SmallSize, UITheme.TextLightColor, 40, 30, 7, bold: true);
        // The badge's object is the one the view hides and shows.
        badge.Transform.SetParent(face.Transform, false);
        // Keeps the count where it was drawn: the dot's offset (128, 22) plus the count's own (0,
        // 1) gives (128, 23).
        badge.Transform.LocalPosition = new Vector3(128, 23, 0);
        // The count has to leave the dot before this, since the dot would otherwise be put under
        // its own child. From here on, hiding the count hides the dot with it.
        dot.Transform.SetParent(badge.Transform, false);
        dot.Transform.LocalPosition = Vector3.Zero;
        badge.SceneObject.SetActive(false);
        return b;
    }

    /// <summary>
    /// The card comes back without a quest; RefreshQuests then sets its tab and calls Initialize.
    /// </summary>
    static QuestItem Card(Transform parent, QuestListView view)
    {
        SpriteWidget card = PopupKit.Sliced("quest", parent, "panel_card", 0, 0, CardWidth, CardHeight, 6);
        card.SceneObject.AddComponent<DragScrollView>();
        Transform c = card.Transform;
        QuestItem item = card.SceneObject.AddComponent<QuestItem>();
        item.ListView = view;
        item.ClaimRewardObject = PopupKit.Sprite("claim glow", c, "badge_new", 78, 150, 56, 56, 9).SceneObject;
        item.QuestTypeIcon = PopupKit.Sprite("icon", c, QuestItem.DefaultSpriteName, 0, 105, 90, 90, 7);
        item.NameLabel = PopupKit.Text("name", c, 0, 18, UITheme.SmallSize, UITheme.TextColor, CardWidth - 24, 64, 7, bold: true, overflow: TextOverflow.ShrinkToFit);
        (ProgressBar bar, Label progress) = Bar(c, 0, -42, CardWidth - 40, 32);
        item.ProgressBar = bar;
        item.ProgressLabel = progress;
        item.currencyIcon = PopupKit.Sprite("currency", c, QuestItem.CashSpriteName, -50, -92, 36, 36, 7);
        item.RewardLabel = PopupKit.Text("reward", c, 22, -92, UITheme.NumberSize, UITheme.TextColor, 110, 36, 7, bold: true);
        item.RewardLabel.Alignment = TextAlignment.Left;
        // The handler is bound to this card's own item, so each claim button acts on its own
        // quest.
        item.ClaimRewardButton = PopupFrame<QuestListPopupState, QuestListView>.KeyButton("claim", c, "green", "quests.claim", 0, -146, CardWidth - 36, 8, item.OnClaimRewardClicked);
        return item;
    }

    static (ProgressBar Bar, Label Label) Bar(Transform parent, float x, float y, int w, int h)
    {
        SpriteWidget trough = PopupKit.Sliced("progress", parent, "progress_bg", x, y, w, h, 7);
        // The fill's x is its left edge, 4 inside the trough: for a card's bar w is 188, so the
        // trough runs from -94 to 94 and the fill, 180 wide, from -90 to 90.
        SpriteWidget fg = PopupKit.Sliced("fill", trough.Transform, "progress_fill_green", -(w / 2f) + 4, 0, w - 8, h - 8, 8);
        fg.Pivot = Pivot.Left;
        ProgressBar bar = trough.SceneObject.AddComponent<ProgressBar>();
        bar.Foreground = fg;
        Label label = PopupKit.Text("value", trough.Transform, 0, 1, UITheme.SmallSize, UITheme.TextLightColor, w - 12, h, 9, bold: true, outline: UITheme.OutlineColor);
        return (bar, label);
    }
}
