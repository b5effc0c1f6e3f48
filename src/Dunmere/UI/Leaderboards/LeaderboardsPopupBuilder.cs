using System.Numerics;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>Builds the leaderboards popup's view for a state: the two board tabs, the column heads, the list and the note under it.</summary>
public static class LeaderboardsPopupBuilder
{
    const int Width = 920, Height = 640, ListWidth = 840, ListHeight = 380, RowHeight = 50;

    // The visit button sits at the right end of the player's column, whose text leaves it room.
    const float VisitX = -80;

    // Column centres and widths, shared by the heads and the rows.
    static readonly (string Key, float X, int Width)[] Columns =
    [
        ("leaderboard_rank", -370, 80), ("leaderboard_player", -200, 200), ("leaderboard_level", -10, 90),
        ("leaderboard_citizens", 100, 120), ("leaderboard_islands", 205, 90), ("leaderboard_progress", 290, 90), ("leaderboard_likes", 375, 70),
    ];

    // A tab as the quest list draws its tabs: the board shown is the selected tab (pressing it does
    // nothing), the other one a tab to press. Drawn as disabled buttons, the board shown looked
    // unavailable and its neighbour chosen.
    static Button Tab<TState>(string name, Transform parent, string key, float x, float y, Action onClick)
        where TState : PopupBaseState, new()
    {
        SpriteWidget face = PopupKit.Sliced(name, parent, "tab", x, y, 240, 60, 5);
        Button b = face.SceneObject.AddComponent<Button>();
        b.DisabledSprite = "tab_selected";
        b.DisabledColor = Color.White;
        b.HoverColor = Color.White;
        b.Clicked.Add(onClick);
        PopupFrame<TState, LeaderboardsPopupView>.KeyText("label", face.Transform, key, 0, 2, UITheme.BodySize, UITheme.TextColor, 220, 44, 6, bold: true);
        return b;
    }

    public static TState Build<TState>(FiniteStateMachine fsm, UIRoot root)
        where TState : PopupBaseState, ILeaderboardsPopup, new()
    {
        var frame = PopupFrame<TState, LeaderboardsPopupView>.Build(fsm, root, Width, Height, "leaderboard_title");
        LeaderboardsPopupView view = frame.View;
        Transform w = frame.Window;
        float tabsY = (Height / 2) - 90;
        view.globalButton = Tab<TState>("global", w, "leaderboard_global", -130, tabsY, view.OnGlobalClicked);
        view.localButton = Tab<TState>("country", w, "leaderboard_country", 130, tabsY, view.OnLocalClicked);

        float headY = tabsY - 56;
        foreach ((string key, float x, int width) in Columns)
            PopupFrame<TState, LeaderboardsPopupView>.KeyText("head " + key, w, key, x, headY, UITheme.SmallSize, UITheme.TextMutedColor, width, 28, 3, bold: true);

        float listY = headY - 24 - (ListHeight / 2);
        PopupKit.Sliced("list background", w, "panel_inner", 0, listY, ListWidth + 16, ListHeight + 12, 1);
        SceneObject listObject = PopupKit.Node("list", w, 0, listY);
        ScrollView scroll = PopupKit.ClippedScroll(listObject, ListWidth, ListHeight, new Vector2(0, 6), ScrollMovement.Vertical, depth: 10);
        SceneObject content = PopupKit.Node("rows", listObject.Transform, 0, (ListHeight / 2) - (RowHeight / 2) - 4);
        view.recyclerView = PopupKit.RecyclingList(scroll, content.Transform, 2, BuildRow);

        float footerY = (-Height / 2) + 50;
        view.footerTextLabel = PopupKit.Text("footer", w, -140, footerY, UITheme.SmallSize, UITheme.TextColor, 540, 60, 3);
        // The button belongs to the note: hidden with it once the player is placed.
        view.footerTextButton = PopupFrame<TState, LeaderboardsPopupView>.KeyButton("login", view.footerTextLabel.Transform, "green", "leaderboard_login", 440, 0, 240, 5, view.OnLoginClicked);
        return frame.State;
    }

    static SceneObject BuildRow(Transform parent)
    {
        SpriteWidget face = PopupKit.Sprite("row", parent, "panel_card", 0, 0, ListWidth - 8, RowHeight, 2);
        face.Type = SpriteType.Sliced;
        face.SceneObject.AddComponent<DragScrollView>();
        LeaderboardRowView row = face.SceneObject.AddComponent<LeaderboardRowView>();
        row.highlight = PopupKit.Sliced("highlight", face.Transform, "panel_inner", 0, 0, ListWidth - 16, RowHeight - 8, 3);
        Label Column(int i, string color, bool bold)
        {
            (string key, float x, int width) = Columns[i];
            return PopupKit.Text(key, face.Transform, x, 0, UITheme.SmallSize, color, width - 8, RowHeight - 10, 4, bold);
        }
        row.rankLabel = Column(0, UITheme.TextColor, true);
        row.nameLabel = Column(1, UITheme.TextColor, true);
        row.levelLabel = Column(2, UITheme.TextColor, false);
        row.citizensLabel = Column(3, UITheme.TextColor, false);
        row.islandsLabel = Column(4, UITheme.TextColor, false);
        row.levelProgressLabel = Column(5, UITheme.TextColor, false);
        row.likesLabel = Column(6, UITheme.RedColor, true);
        row.item = face.SceneObject.AddComponent<LeaderboardItem>();
        SpriteWidget visit = PopupKit.Sprite("visit", face.Transform, "icon_eye", VisitX, 0, RowHeight - 12, RowHeight - 12, 5);
        Button visitButton = visit.SceneObject.AddComponent<Button>();
        visitButton.HoverColor = Color.White;
        visitButton.PressedColor = PopupKit.Theme(UITheme.GreyColor);
        visitButton.Clicked.Add(row.OnVisitClicked);
        visit.SceneObject.SetActive(false);
        row.visitButton = visitButton;
        return face.SceneObject;
    }
}
