using DUN.Art.UI;
using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>
/// "Welcome": the first-scene bootstrap and the loading screen: the game's name over the sea, a card
/// with the loading bar and its percentage (Play in its place once the game is ready), the info box with
/// the version and the friend code, and the messages for low disk space and a saved game that is late.
/// </summary>
public class WelcomeScene : SceneDefinition
{
    public const string SceneName = "Welcome";

    public override string Name => SceneName;

    /// <summary>
    /// Lays out the screen's texts once, a text a step, so that their glyphs are shaped and drawn while
    /// the splash still plays and the screen itself appears at once.
    /// </summary>
    protected override IEnumerable<float> Prepare()
    {
        if (UITheme.Fonts is not { } fonts)
            yield break;
        (string Text, int Size)[] texts =
        [
            ("[b]" + GameStartup.ApplicationName + "[/b]", TitleSize),
            ("[b]0123456789%[/b]", UITheme.BodySize),
            ("[b]" + Localization.GetText("play") + "[/b]", UITheme.ButtonSize),
            ("[b]" + string.Concat(LinkKeys.Select(Localization.GetText)) + "[/b]", LinkTextSize),
            (Localization.GetText("your_game_version") + " 0123456789.()", UITheme.SmallSize),
        ];
        for (int i = 0; i < texts.Length; i++)
        {
            TextLayout.Measure(texts[i].Text, new TextLayoutSettings(fonts, texts[i].Size));
            yield return (i + 1f) / texts.Length;
        }
    }

    protected override void Build(Scene scene)
    {
        ShellScreen screen = ShellScreen.Create();
        ShellKit kit = screen.Kit;
        Transform root = screen.Transform;
        var size = screen.Root.Size;

        var first = new SceneObject("DUNFirst");
        first.AddComponent<DUNFirst>()._currentSceneName = SceneName;

        var holder = new SceneObject("DUNLoadingScreen");
        DUNLoadingScreen loading = holder.AddComponent<DUNLoadingScreen>();
        holder.AddComponent<DUNLoadingScreenServiceLocatorRegisterer>();
        // The cloud comparison is dealt with here, before "Game" makes anything of the saved game.
        LoadingScreenCloudSaveResolver cloud = new SceneObject(nameof(LoadingScreenCloudSaveResolver)).AddComponent<LoadingScreenCloudSaveResolver>();
        cloud.Question = CloudSaveQuestion.Build(cloud.Transform, screen.Root);
        loading.cloudQuestion = cloud;

        screen.Title(120, TitleSize);

        Transform card = kit.Sliced(root, "panel_large", 0, -140, 560, 170).Transform;
        SpriteWidget barBack = kit.Sliced(card, "progress_bg", 0, 0, 460, 48, depth: 1);
        SpriteWidget fill = kit.Sliced(barBack.Transform, "progress_fill_green", 0, 0, 450, 38, depth: 2);
        fill.Pivot = Pivot.Left;
        fill.Transform.LocalPosition = new System.Numerics.Vector3(-225, 0, 0);
        ProgressBar bar = fill.SceneObject.AddComponent<ProgressBar>();
        bar.Foreground = fill;
        bar.Value = 0f;
        Label percent = kit.Text(barBack.Transform, "0%", 0, 2, UITheme.BodySize, UITheme.TextLightColor, bold: true, outline: UITheme.OutlineColor, depth: 6);

        Button play = kit.Button(card, "green", Localization.GetText("play"), 0, 0, 320, loading.OnPlayClick);
        Label playLabel = play.SceneObject.GetComponentInChildren<Label>()!;
        playLabel.FontSize = UITheme.ButtonSize;

        // The info box: version and friend code, left-aligned in a box that fits the wider of them.
        SpriteWidget info = kit.Sliced(root, "panel_dark", (-size.X / 2f) + 24, (-size.Y / 2f) + 64, 320, 92, depth: 1);
        info.Pivot = Pivot.Left;
        info.Color = new Color(1f, 1f, 1f, 0.85f);
        Label version = kit.Text(info.Transform, string.Empty, UITheme.PanelPadding, 18, UITheme.SmallSize, UITheme.TextLightColor, depth: 6);
        version.Pivot = Pivot.Left;
        Label friend = kit.Text(info.Transform, string.Empty, UITheme.PanelPadding, -18, UITheme.SmallSize, UITheme.TextLightColor, depth: 6);
        friend.Pivot = Pivot.Left;

        Links(kit, root, size, loading);
        MoreGames(kit, root, size);

        (SceneObject disk, Label diskText, Label diskOk) = Message(kit, root, "DiskSpaceLowMessage", "yellow", loading.DismissLowDiskSpaceMessage);
        (SceneObject storage, Label storageText, Label retry) = Message(kit, root, "StorageMessage", "blue", loading.OnRetryStorageClick);

        SpriteWidget shade = ShellKit.Node("overlay", root, 0, 0).AddComponent<SpriteWidget>();
        shade.Sprite = Sprite.FromTexture(WhiteTexture.Instance);
        shade.Color = new Color(0f, 0f, 0f, 0.45f);
        shade.Depth = 50;
        shade.SetAnchor(root, 0, 0, 0, 0);
        shade.SceneObject.SetActive(false);

        loading.overlay = shade.SceneObject;
        loading.DiskSpaceLowMessage = disk;
        loading.DiskSpaceLowText = diskText;
        loading.DiskSpaceLowOkayText = diskOk;
        loading.StorageMessage = storage;
        loading.StorageMessageText = storageText;
        loading.StorageRetryText = retry;
        loading.VersionLabel = version;
        loading.FriendcodeLabel = friend;
        loading.PlayButton = play.SceneObject;
        loading.PlayLabel = playLabel;
        loading.ProgressLabel = percent;
        loading.progressBackground = barBack.SceneObject;
        loading.progressBar = bar;
        loading.infoBoxBackground = info;
        play.SceneObject.SetActive(false);
    }

    /// <summary>The names of the link buttons, in their row from the left.</summary>
    public static readonly string[] LinkNames = ["LinkCommunity", "LinkNews", "LinkWebsite", "LinkPrivacy", "LinkTerms"];

    const int LinkWidth = 150;
    const int LinkHeight = 46;
    const int LinkTextSize = UITheme.SmallSize - 2;
    const int TitleSize = 140;

    static readonly string[] LinkKeys = ["loading_link_community", "loading_link_news", "loading_link_website", "loading_link_privacy", "loading_link_terms"];

    // The maker's pages, in a row of small buttons along the bottom edge, across from the info box.
    static void Links(ShellKit kit, Transform root, System.Numerics.Vector2 size, DUNLoadingScreen loading)
    {
        Action[] links = [loading.OnFacebookClick, loading.OnTwitterClick, loading.OnVMClick, loading.OnPrivacyClick, loading.OnTermsClick];
        float right = (size.X / 2f) - 24;
        float y = (-size.Y / 2f) + 64;
        for (int i = 0; i < links.Length; i++)
        {
            float x = right - ((links.Length - i - 0.5f) * (LinkWidth + UITheme.Spacing)) + (UITheme.Spacing / 2f);
            SpriteWidget face = kit.Sliced(root, "button_blue", x, y, LinkWidth, LinkHeight, depth: 2);
            face.SceneObject.Name = LinkNames[i];
            Button b = face.SceneObject.AddComponent<Button>();
            b.PressedSprite = "button_blue_pressed";
            b.HoverColor = new Color(1.08f, 1.08f, 1.08f, 1f);
            b.PressedColor = Color.White;
            b.Clicked.Add(links[i]);
            Label label = kit.Text(face.Transform, Localization.GetText(LinkKeys[i]), 0, 2, LinkTextSize, UITheme.TextLightColor, bold: true, outline: UITheme.BlueDarkColor, width: LinkWidth - UITheme.Spacing);
            // A long word in one language shrinks rather than leaving its button.
            label.Overflow = TextOverflow.ShrinkToFit;
            label.Alignment = TextAlignment.Center;
            label.Height = LinkHeight - 8;
        }
    }

    const int MoreGamesIconSize = 96;

    // The promotion of another game, in a small card at the top right, hidden until there is one to show.
    static void MoreGames(ShellKit kit, Transform root, System.Numerics.Vector2 size)
    {
        SpriteWidget card = kit.Sliced(root, "panel_dark", (size.X / 2f) - 110, (size.Y / 2f) - 110, 180, 180, depth: 1);
        card.SceneObject.Name = "MoreGames";
        card.Color = new Color(1f, 1f, 1f, 0.85f);
        Label heading = kit.Text(card.Transform, string.Empty, 0, 68, UITheme.SmallSize, UITheme.TextLightColor, bold: true, depth: 6, width: 164);
        heading.Overflow = TextOverflow.ShrinkToFit;
        heading.Alignment = TextAlignment.Center;
        heading.Height = 30;
        Grid grid = ShellKit.Node("MoreGamesGrid", card.Transform, 0, -14).AddComponent<Grid>();
        grid.CellWidth = MoreGamesIconSize + UITheme.Spacing;
        grid.CellHeight = MoreGamesIconSize;
        grid.Pivot = Pivot.Center;
        // The controller lives beside the card, not on it: a hidden card would stop its updates.
        LoadingScreenController strip = ShellKit.Node("MoreGamesController", root, 0, 0).AddComponent<LoadingScreenController>();
        strip.Root = card.SceneObject;
        strip.Grid = grid;
        strip.MoreGamesText = heading;
        strip.IconTemplate = parent => MoreGamesIconOf(kit, parent);
    }

    static MoreGamesIcon MoreGamesIconOf(ShellKit kit, Transform parent)
    {
        SceneObject node = ShellKit.Node("icon", parent, 0, 0);
        TextureWidget picture = node.AddComponent<TextureWidget>();
        picture.Depth = 4;
        picture.SetSize(MoreGamesIconSize, MoreGamesIconSize);
        MoreGamesIcon icon = node.AddComponent<MoreGamesIcon>();
        icon.RawImage = picture;
        icon.Badge = kit.Sprite(node.Transform, icon.NotInstalledBadge, (MoreGamesIconSize / 2f) - 8, (-MoreGamesIconSize / 2f) + 8, 36, 36, depth: 6);
        node.AddComponent<Button>().Clicked.Add(icon.OnIconClicked);
        return icon;
    }

    static (SceneObject Panel, Label Text, Label Button) Message(ShellKit kit, Transform root, string name, string colour, Action onClick)
    {
        SpriteWidget panel = kit.Sliced(root, "panel_large", 0, 0, 620, 300, depth: 60);
        panel.SceneObject.Name = name;
        Label text = kit.Text(panel.Transform, string.Empty, 0, 45, UITheme.BodySize, UITheme.TextColor, depth: 66, width: 520);
        Button button = kit.Button(panel.Transform, colour, string.Empty, 0, -85, 300, onClick);
        foreach (SpriteWidget w in button.SceneObject.GetComponentsInChildren<SpriteWidget>())
            w.Depth += 60;
        Label label = button.SceneObject.GetComponentInChildren<Label>()!;
        label.Depth += 60;
        panel.SceneObject.SetActive(false);
        return (panel.SceneObject, text, label);
    }
}
