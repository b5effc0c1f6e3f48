using DUN;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>
/// Builds the HUD view under the UI root: the level and its star bar at the top left with the city's
/// values under them, cash and gold in the middle of the top edge, settings, social and leaderboards
/// at the top right, the world map, quests and advisor down the right edge, the build, road, crane and
/// bulldozer buttons at the bottom right, the sale, the effect buttons and the notifications at the bottom
/// left, and the visiting bar. Each group hangs on an edge of the screen, so a resize lays it out again.
/// </summary>
public static class HUDBuilder
{
    /// <summary>The template of the demolition queue's notification icon.</summary>
    public const string DestroyerQueueIcon = "HUDNotification.DestroyerQueue";

    const int Margin = 16;
    const int Round = UITheme.RoundButtonSize;

    public static HUDView Build(HUDState state, UIRoot root)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(root);
        SceneObject viewObject = PopupKit.Node("HUD", root.Transform);
        viewObject.AddComponent<Panel>().Depth = 10;
        HUDView view = viewObject.AddComponent<HUDView>();
        state.View = view;
        view.State = state;
        Transform t = viewObject.Transform;

        const HUDViewState island = HUDViewState.Island;
        const HUDViewState map = HUDViewState.WorldMap;
        BuildLevel(view, Group("level", t, root, view, 0, 1, Margin + 170, -Margin - 36, 340, 72));
        BuildStats(view, Group("city values", t, root, view, 0, 1, Margin + 130, -Margin - 186, 260, 210, island, map));
        BuildCurrencies(view, Group("currencies", t, root, view, 0.5f, 1, 0, -Margin - 30, 600, 64));
        BuildTopRight(view, Group("top right", t, root, view, 1, 1, -Margin - 150, -Margin - (Round / 2), 300, Round));
        BuildRightColumn(view, Group("right column", t, root, view, 1, 0.5f, -Margin - (Round / 2), 0, Round, 300, island), Group("world map group", t, root, view, 1, 0.5f, -Margin - (Round / 2), 220, Round, Round, island, map));
        BuildBuildButtons(view, Group("build buttons", t, root, view, 1, 0, -Margin - 330, Margin + 60, 660, 120, island));
        BuildBottomLeft(view, Group("bottom left", t, root, view, 0, 0, Margin + 260, Margin + 60, 520, 120, island));
        Transform visiting = Group("visiting", t, root, view, 0.5f, 0, 0, Margin + 60, 640, 120, HUDViewState.Visiting);
        BuildVisiting(view, visiting);
        view.AddBottomPanel(visiting.SceneObject.GetComponent<Widget>()!);
        BuildTutorial(view, t, root);
        RegisterIcons();
        return view;
    }

    /// <summary>An empty widget at a point of the screen, its centre (x, y) from the point (ax, ay) of the root; shown under the given flags, or always.</summary>
    static Transform Group(string name, Transform parent, UIRoot root, HUDView view, float ax, float ay, float x, float y, int w, int h, params HUDViewState[] shownIn)
    {
        EmptyWidget g = PopupKit.Add<EmptyWidget>(name, parent, 0, 0, e => e.SetSize(w, h));
        g.LeftAnchor.Set(root.Transform, ax, x - (w / 2f));
        g.RightAnchor.Set(root.Transform, ax, x + (w / 2f));
        g.BottomAnchor.Set(root.Transform, ay, y - (h / 2f));
        g.TopAnchor.Set(root.Transform, ay, y + (h / 2f));
        g.ResetAnchors();
        if (shownIn.Length > 0)
        {
            HUDViewStateListener listener = g.SceneObject.AddComponent<HUDViewStateListener>();
            listener.visibleStates = shownIn;
            listener.hudView = view;
            listener.Combine();
        }
        return g.Transform;
    }

    /// <summary>A round button: a coloured disc under an icon, or a picture that is a button by itself.</summary>
    internal static Button RoundButton(string name, Transform parent, string? disc, string icon, float x, float y, int size, Action onClick)
    {
        SpriteWidget face = PopupKit.Sprite(name, parent, disc ?? icon, x, y, size, size, 2);
        if (disc != null)
            PopupKit.Sprite("icon", face.Transform, icon, 0, 3, size * 5 / 8, size * 5 / 8, 3);
        Button b = face.SceneObject.AddComponent<Button>();
        b.HoverColor = Color.White;
        b.PressedColor = PopupKit.Theme(UITheme.GreyColor);
        b.Clicked.Add(onClick);
        return b;
    }

    /// <summary>A red number badge at the upper right of a button, hidden until it has a number.</summary>
    static Label Badge(Transform button, int size)
    {
        SpriteWidget disc = PopupKit.Sliced("badge", button, "badge_red", size * 0.36f, size * 0.36f, 36, 36, 6);
        Label label = PopupKit.Text("count", disc.Transform, 0, 1, UITheme.SmallSize, UITheme.TextLightColor, 34, 30, 7, bold: true);
        disc.SceneObject.SetActive(false);
        return label;
    }

    /// <summary>A bar: the trough, a fill that shrinks from the right, and a label over both.</summary>
    static (ProgressBar Bar, Label Label) Bar(string name, Transform parent, string fill, float x, float y, int w, int h)
    {
        SpriteWidget trough = PopupKit.Sliced(name, parent, "progress_bg", x, y, w, h, 2);
        SpriteWidget fg = PopupKit.Sliced("fill", trough.Transform, fill, -(w / 2f) + 4, 0, w - 8, h - 8, 3);
        fg.Pivot = Pivot.Left;
        ProgressBar bar = trough.SceneObject.AddComponent<ProgressBar>();
        bar.Foreground = fg;
        Label label = PopupKit.Text("value", trough.Transform, 0, 1, UITheme.SmallSize, UITheme.TextLightColor, w - 12, h, 4, bold: true, outline: UITheme.OutlineColor);
        return (bar, label);
    }

    static void BuildLevel(HUDView view, Transform g)
    {
        SpriteWidget star = PopupKit.Sprite("level", g, "level", -136, 0, 72, 72, 4);
        view.LevelLabel = PopupKit.Text("level number", star.Transform, 0, 6, UITheme.NumberSize, UITheme.TextLightColor, 40, 32, 5, bold: true, outline: UITheme.BlueDarkColor);
        SceneObject starBar = PopupKit.Node("star bar", g, 30, 0);
        view._starBarContainer = starBar;
        PopupKit.Sliced("backing", starBar.Transform, "hud_counter", 0, 0, 260, 48, 1);
        (view.LevelProgressbar, view.LevelProgressLabel) = Bar("level progress", starBar.Transform, "progress_fill_purple", 0, 0, 236, 30);
    }

    static void BuildStats(HUDView view, Transform g)
    {
        PopupKit.Sliced("backing", g, "panel_dark", 0, 0, 260, 210, 1);
        view.HappynessSprite = PopupKit.Sprite("happiness", g, "smiley_ok", -96, 72, 44, 44, 3);
        (view.HappynessProgressbar, view.HappynessLabel) = Bar("happiness bar", g, "progress_fill_green", 26, 72, 180, 30);
        PopupKit.Sprite("population", g, "population", -96, 24, 44, 44, 3);
        (view.PopulationProgressbar, view.PopulationLabel) = Bar("population bar", g, "progress_fill_blue", 26, 24, 180, 30);
        PopupKit.Sprite("jobs", g, "jobs", -96, -24, 44, 44, 3);
        (view.JobsProgressbar, view.JobsLabel) = Bar("jobs bar", g, "progress_fill_orange", 26, -24, 180, 30);
        view.TransportSprite = PopupKit.Sprite("transport", g, "power", -96, -72, 44, 44, 3);
        (view.TransportProgressbar, view.TransportLabel) = Bar("transport bar", g, "progress_fill_yellow", 26, -72, 180, 30);
    }

    static void BuildCurrencies(HUDView view, Transform g)
    {
        view.moneyTweenHelper = Counter("cash", g, "cash", -160, view.OnAddCashClicked);
        view.goldTweenHelper = Counter("gold", g, "gold", 160, view.OnAddGoldClicked);
    }

    /// <summary>A counter pill with its currency's icon, the counting number and a plus that opens the shop.</summary>
    static CurrencyProgressbarTweenHelper Counter(string name, Transform g, string icon, float x, Action onPlus)
    {
        SpriteWidget pill = PopupKit.Sliced(name, g, "hud_counter", x, 0, 240, 52, 1);
        PopupKit.Sprite("icon", pill.Transform, icon, -112, 2, 60, 60, 3);
        Label number = PopupKit.Text("amount", pill.Transform, -4, 1, UITheme.NumberSize, UITheme.TextLightColor, 150, 40, 3, bold: true, outline: UITheme.OutlineColor);
        RoundButton("plus", pill.Transform, null, "button_plus", 112, 0, 48, onPlus);
        CurrencyProgressbarTweenHelper helper = pill.SceneObject.AddComponent<CurrencyProgressbarTweenHelper>();
        helper.label = number;
        TweenScale pulse = number.SceneObject.AddComponent<TweenScale>();
        pulse.From = new System.Numerics.Vector3(1.2f, 1.2f, 1f);
        pulse.To = System.Numerics.Vector3.One;
        pulse.Duration = 0.25f;
        pulse.Enabled = false;
        helper.tweener = pulse;
        return helper;
    }

    static void BuildTopRight(HUDView view, Transform g)
    {
        Button settings = RoundButton("settings", g, "button_round_blue", "icon_settings", 110, 0, Round, view.OnSettingsClicked);
        SpriteWidget attention = PopupKit.Sprite("attention", settings.Transform, "exclamationmark", 28, 28, 32, 32, 6);
        view.settingsAttentionParent = attention.SceneObject;
        attention.SceneObject.SetActive(false);
        RoundButton("social", g, null, "button_social_default", 10, 0, Round, view.OnSocialClicked);
        RoundButton("leaderboards", g, "button_round_yellow", "icon_trophy", -90, 0, Round, view.OnLeaderboardsClicked);
    }

    static void BuildRightColumn(HUDView view, Transform column, Transform mapGroup)
    {
        Button quests = RoundButton("quests", column, "button_round_yellow", "icon_quests", 0, 100, Round, view.OnRewardsClicked);
        view.rewardBadgeLabel = Badge(quests.Transform, Round);
        RoundButton("advisor", column, null, "button_city_advisor_default", 0, 0, Round, view.OnCityAdvisorClicked);
        RoundButton("upgrades", column, "button_round_green", "icon_upgrades", 0, -100, Round, view.OnShowUpgradesClicked);
        RoundButton("demolish", column, "button_round_red", "option_demolish", 0, -200, Round, view.OnDemolishClicked);
        Button worldMap = RoundButton("world map", mapGroup, "button_round_blue", "icon_worldmap", 0, 0, Round, view.OnWorldMapClicked);
        SpriteWidget mark = PopupKit.Sprite("exclamation", worldMap.Transform, "exclamationmark", 28, 28, 36, 36, 6);
        view.worldMapExclamationMark = mark;
        mark.SceneObject.SetActive(false);
    }

    static void BuildBuildButtons(HUDView view, Transform g)
    {
        // From the right: build (the largest), roads, cranes, the eye, and the bulldozer while it works.
        // Left of the build button is room for the tutorial's arrow: the right column stands above it.
        RoundButton("build", g, "button_round_green", "shop_residential", 270, 0, 112, view.OnShopClicked);
        RoundButton("roads", g, null, "button_build_roads_default", 110, -10, Round, view.OnRoadsClicked);
        Button cranes = RoundButton("cranes", g, "button_round_yellow", "crane", 10, -10, Round, view.OnCranesClicked);
        view.craneBadgeLabel = Badge(cranes.Transform, Round);
        Button eye = RoundButton("eye", g, "button_round_blue", "icon_eye", -90, -10, Round, view.OnEyeClicked);
        LongPress press = eye.SceneObject.AddComponent<LongPress>();
        press.PressTimeRequired = 0.8f;
        press.LongPressed.Add(view.OnEyeLongPress);
        view.bulldozerButton = RoundButton("bulldozer", g, "button_round_red", "icon_bulldozer", -190, -10, Round, view.OnBulldozerClicked);
        view.bulldozerBadgeLabel = Badge(view.bulldozerButton.Transform, Round);
        view.bulldozerButton.SceneObject.SetActive(false);
        Button speedup = RoundButton("speed up", g, "button_round_purple", "icon_speedup", -290, -10, Round, view.OnSpeedUpTimeClicked);
        view.speedupButton = speedup.SceneObject;
        view.speedupCostLabel = PopupKit.Text("cost", speedup.Transform, 0, -44, UITheme.SmallSize, UITheme.TextLightColor, 90, 26, 6, bold: true, outline: UITheme.OutlineColor);
        speedup.SceneObject.SetActive(false);
    }

    static void BuildBottomLeft(HUDView view, Transform g)
    {
        view.SaleIcon = RoundButton("sale", g, null, "market", -200, -10, 96, view.OnSaleClicked);
        view.SaleLabel = PopupKit.Text("time left", view.SaleIcon.Transform, 0, -48, UITheme.SmallSize, UITheme.TextLightColor, 110, 26, 6, bold: true, outline: UITheme.OutlineColor);
        view.SaleLabel.SceneObject.SetActive(false);

        SceneObject effects = PopupKit.Node("effects", g, -40, -10);
        view._collectEffect = Effect("bank effect", effects.Transform, "effect_bank", -50, view.OnEffectCollectClicked);
        view._timeEffect = Effect("cinema effect", effects.Transform, "effect_cinema", 30, view.OnEffectTimeClicked);
        view._craneEffect = Effect("trailer effect", effects.Transform, "effect_construction", 110, view.OnEffectCraneClicked);
        TweenScale beat = effects.AddComponent<TweenScale>();
        beat.From = new System.Numerics.Vector3(1.15f, 1.15f, 1f);
        beat.To = System.Numerics.Vector3.One;
        beat.Duration = 0.4f;
        beat.Enabled = false;
        view._effectsTween = beat;

        Button video = RoundButton("watch video", g, null, "free_gold", 220, -10, 72, view.OnWatchVideoClicked);
        view._watchVideoButton = video.SceneObject;
        video.SceneObject.SetActive(false);

        view.NotificationsGrid = PopupKit.Add<Grid>("notifications", g, -236, 86, grid =>
        {
            grid.CellWidth = 76;
            grid.CellHeight = 76;
            grid.Sorted = true;
            grid.Pivot = Pivot.Left;
        });
    }

    /// <summary>An effect button with the dark radial fill over it that shows the share of the effect's time passed.</summary>
    static SpriteWidget Effect(string name, Transform parent, string face, float x, Action onClick)
    {
        Button b = RoundButton(name, parent, null, face, x, 0, 72, onClick);
        SpriteWidget fill = PopupKit.Sprite("fill", b.Transform, "effect_fill", 0, 0, 72, 72, 4);
        fill.Type = SpriteType.Filled;
        fill.FillDirection = FillDirection.Radial360;
        fill.FillAmount = 1f;
        return fill;
    }

    static void BuildVisiting(HUDView view, Transform g)
    {
        PopupKit.Sliced("backing", g, "panel_dark", 0, 0, 640, 120, 1);
        RoundButton("home", g, "button_round_blue", "icon_home", -268, 0, Round, view.OnHomeClicked);
        view.visitingRankLabel = PopupKit.Text("rank", g, -196, 30, UITheme.SmallSize, UITheme.TextLightColor, 50, 28, 3);
        view.visitingNameLabel = PopupKit.Text("name", g, -70, 30, UITheme.BodySize, UITheme.TextLightColor, 220, 34, 3, bold: true, outline: UITheme.OutlineColor);
        SpriteWidget level = PopupKit.Sprite("level", g, "level", -180, -22, 52, 52, 3);
        view.visitingLevelLabel = PopupKit.Text("level", level.Transform, 0, 4, UITheme.SmallSize, UITheme.TextLightColor, 30, 24, 4, bold: true);
        (view.visitingLevelProgressBar, view.visitingLevelProgressLabel) = Bar("level progress", g, "progress_fill_purple", -70, -22, 170, 28);
        PopupKit.Sprite("population", g, "population", 40, 24, 40, 40, 3);
        view.visitingPopulationLabel = PopupKit.Text("population", g, 100, 24, UITheme.SmallSize, UITheme.TextLightColor, 80, 28, 3, bold: true);
        PopupKit.Sprite("islands", g, "icon_worldmap", 40, -24, 40, 40, 3);
        view.visitingIslandsLabel = PopupKit.Text("islands", g, 100, -24, UITheme.SmallSize, UITheme.TextLightColor, 80, 28, 3, bold: true);
        view.likeButton = RoundButton("like", g, null, "like_icon_inactive", 200, 6, Round, view.OnLikeClicked);
        view.thumbSprite = view.likeButton.GetComponent<SpriteWidget>();
        view.visitingVotesLeftLabel = PopupKit.Text("likes left", g, 270, 6, UITheme.SmallSize, UITheme.TextLightColor, 50, 28, 3, bold: true);
        SpriteWidget balloon = PopupKit.Sliced("login hint", g, "tooltip", 200, 74, 200, 36, 5);
        PopupKit.Text("text", balloon.Transform, 0, 0, UITheme.SmallSize, UITheme.TextLightColor, 190, 30, 6).SceneObject.AddComponent<LocalizeLabel>().Key = "hud_like_needs_login";
        view.votesLoginBalloon = balloon.SceneObject;
    }

    static void BuildTutorial(HUDView view, Transform t, UIRoot root)
    {
        // In the order of DUNTutorialButton, whose values are the indices the tutorial's arrow is given.
        view.TutorialButtons = [.. new[] { "build", "quests", "roads", "settings", "world map", "advisor", "social", "cranes" }
            .Select(n => FindWidget(t, n)).OfType<Widget>()];
        SpriteWidget arrow = PopupKit.Sprite("tutorial arrow", t, "icon_arrow", 0, 0, 64, 64, 20);
        view.AttentionArrow = arrow;
        arrow.SceneObject.SetActive(false);
        // Wide enough that the longer translations ("チュートリアルをやめる") keep a readable size on their one line.
        const int quitWidth = 280;
        Button quit = PopupKit.Button("quit tutorial", t, "red", 0, 0, quitWidth, 8, view.OnQuitTutorialClicked);
        // Under the counters in the middle of the top edge, whatever the screen's size.
        Widget face = quit.GetComponent<Widget>()!;
        face.TopAnchor.Set(root.Transform, 1, -Margin - 72);
        face.BottomAnchor.Set(root.Transform, 1, -Margin - 72 - UITheme.ButtonHeight);
        face.LeftAnchor.Set(root.Transform, 0.5f, -quitWidth / 2);
        face.RightAnchor.Set(root.Transform, 0.5f, quitWidth / 2);
        face.ResetAnchors();
        view.QuitTutorialButton = quit.SceneObject;
        if (PopupKit.LabelOf(quit) is { } label)
            LocalizedText.Of(label).Set("quit_tutorial"); // bold, as every button's label
        quit.SceneObject.SetActive(false);
    }

    static Widget? FindWidget(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform c = root.GetChild(i);
            if (c.SceneObject.Name == name && c.GetComponent<Widget>() is { } w)
                return w;
            if (FindWidget(c, name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>A notification icon's prototype under a hidden holder, for a notification to name as its icon.</summary>
    public static SceneObject? IconPrototype(string name, Transform holder)
    {
        RegisterIcons();
        return Templates.Instantiate(name, holder);
    }

    /// <summary>The notification icons the game shows, as templates the HUD copies into its grid.</summary>
    public static void RegisterIcons() =>
        Templates.RegisterOnce([DestroyerQueueIcon], name =>
        {
            var icon = new SceneObject(name);
            SpriteWidget face = icon.AddComponent<SpriteWidget>();
            face.Atlas = UIAtlas.Atlas;
            // A clock, not a second bulldozer: the queue's own button is the bulldozer with its count;
            // this tells that a demolition is under way on the island.
            face.SpriteName = "button_round_yellow";
            face.SetSize(68, 68);
            face.Depth = 4;
            PopupKit.Sprite("icon", icon.Transform, "icon_clock", 0, 3, 44, 44, 5);
            Button b = icon.AddComponent<Button>();
            b.HoverColor = Color.White;
            icon.AddComponent<HUDNotifications.NotificationButton>().notificationType = DUNEnums.NotificationType.Destroying;
            return icon;
        });
}
