/*
 * Lays out a single screen of sample widgets for trying the toolkit by hand. Build creates the
 * screen, then has three methods each fill one card: BuildControls here, BuildList and
 * BuildLanguages in the class's other part. All of them draw through the same ShellKit and place
 * their card by its centre x. Within the controls card the widgets report to one status label
 * through their callbacks, which is how a tap, typed text or the back key becomes visible.
 */
using System.Numerics;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>
/// Every kind of widget of the toolkit on one screen, built on the UI atlas and the theme: buttons in
/// their states, toggles, bars, a slider, a radial fill, tiled and texture widgets, a text input, a
/// scrolling clipped list with its bar, and one line in each of the game's languages. A test scene:
/// open it with <c>--scene UIGallery</c>.
/// </summary>
public sealed partial class UIGalleryScene : SceneDefinition
{
    public const string SceneName = "UIGallery";

    public override string Name => SceneName;

    protected override void Build(Scene scene)
    {
        ShellScreen screen = ShellScreen.Create();
        ShellKit kit = screen.Kit;
        UIRoot root = screen.Root;

        Vector2 size = root.Size;
        // The first two cards are placed from the left edge and the third from the right, so a
        // wider screen only widens the gap between them. The list ends 586 + 160 = 746 from the
        // left and the languages begin 610 from the right, so the cards need a width of at least
        // 1356 to stay apart.
        BuildControls(kit, root.Transform, (-size.X / 2f) + 222f);
        BuildList(kit, root.Transform, (-size.X / 2f) + 586f);
        BuildLanguages(kit, root.Transform, (size.X / 2f) - 310f);
    }

    static void BuildControls(ShellKit kit, Transform root, float x)
    {
        Transform card = kit.Sliced(root, "panel_large", x, 0, 410, 730).Transform;
        Transform ribbon = kit.Sliced(card, "panel_header", 0, 330, 300, 60, depth: 1).Transform;
        kit.Text(ribbon, "Widgets", 0, 4, UITheme.TitleSize - 8, UITheme.TextLightColor, bold: true, outline: UITheme.OutlineColor);

        // Made before the buttons because the callbacks below capture it and write to it.
        Label status = kit.Text(card, "Tap a button", 0, 270, UITheme.SmallSize, UITheme.TextMutedColor);
        kit.Button(card, "green", "OK", -100, 215, 170, () => status.Text = "OK clicked");
        kit.Button(card, "red", "Cancel", 100, 215, 170, () => status.Text = "Cancel clicked");
        Button disabled = kit.Button(card, "blue", "Disabled", -100, 140, 170);
        disabled.IsEnabled = false;
        Button pulse = kit.Button(card, "yellow", "Pulse", 100, 140, 170, () => status.Text = "Pulse clicked");
        // Swings the button between its normal size and 6% larger, 0.6 seconds each way.
        TweenScale scale = pulse.SceneObject.AddComponent<TweenScale>();
        scale.From = Vector3.One;
        scale.To = new Vector3(1.06f, 1.06f, 1f);
        scale.Duration = 0.6f;
        scale.Style = TweenStyle.PingPong;
        scale.PlayForward();

        // Toggles: two check boxes, and a radio pair in a group.
        for (int i = 0; i < 2; i++)
        {
            // The first pass makes Music at x -170, switched on; the second makes Sound at x 20,
            // switched off. The tick is a child of its box and one depth higher, so it covers the
            // empty box when shown.
            SpriteWidget box = kit.Sprite(card, "v1checkbox_unchecked", -170 + (i * 190), 75, 40, 40, depth: 2);
            SpriteWidget tick = kit.Sprite(box.Transform, "v1checkbox_checked", 0, 0, 40, 40, depth: 3);
            Toggle t = box.SceneObject.AddComponent<Toggle>();
            t.Checkmark = tick;
            t.Value = i == 0;
            kit.Text(card, i == 0 ? "Music" : "Sound", -140 + (i * 190), 75, UITheme.SmallSize, UITheme.TextColor).Pivot = Pivot.Left;
        }

        kit.Text(card, "Happiness", -180, 25, UITheme.SmallSize, UITheme.TextColor).Pivot = Pivot.Left;
        kit.Sliced(card, "progress_bg", 60, 25, 240, 30, depth: 1);
        // Four units smaller than the background on each side, which leaves a visible frame round
        // the fill.
        SpriteWidget fill = kit.Sliced(card, "progress_fill_green", 60, 25, 232, 22, depth: 2);
        ProgressBar bar = fill.SceneObject.AddComponent<ProgressBar>();
        bar.Foreground = fill;
        bar.Value = 0.65f;

        kit.Text(card, "Volume", -180, -25, UITheme.SmallSize, UITheme.TextColor).Pivot = Pivot.Left;
        SpriteWidget track = kit.Sliced(card, "slider_track", 60, -25, 240, 24, depth: 1);
        SpriteWidget knob = kit.Sprite(track.Transform, "slider_knob", 0, 0, 36, 36, depth: 3);
        Slider slider = track.SceneObject.AddComponent<Slider>();
        // Added before Value is set, so that a change raised by that assignment already moves the
        // knob. The track is 240 wide and centred on 0: a value of 0.4 puts the knob at -120 + 96
        // = -24.
        slider.Changed.Add(() => knob.Transform.LocalPosition = new Vector3(-120 + (240 * slider.Value), 0, 0));
        slider.Value = 0.4f;

        // A radial fill (a cooldown over an icon), a tiled strip and a texture drawn in code.
        kit.Sprite(card, "reward_speedups", -150, -95, 64, 64, depth: 1).Color = new Color(1, 1, 1, 0.35f);
        // The same icon at the same place, one depth above the faint copy: 70% of the circle is
        // drawn at full strength and the rest shows the faint one.
        SpriteWidget ring = kit.Sprite(card, "reward_speedups", -150, -95, 64, 64, depth: 2);
        ring.Type = SpriteType.Filled;
        ring.FillDirection = FillDirection.Radial360;
        ring.FillAmount = 0.7f;
        SpriteWidget coins = kit.Sprite(card, "gold_small", 20, -95, 200, 32, depth: 1);
        coins.Type = SpriteType.Tiled;
        TextureWidget gradient = ShellKit.Node("gradient", card, 165, -95).AddComponent<TextureWidget>();
        gradient.Texture = Gradient();
        gradient.SetSize(56, 56);
        gradient.Depth = 1;

        // This label is also the text input's display. It is made before its background, so its
        // depth is raised to 4 to stay above the field at depth 1; its 320 width leaves 15 on each
        // side of the 350 field.
        Label inputLabel = kit.Text(card, string.Empty, 0, -165, UITheme.SmallSize + 2, UITheme.TextColor, width: 320);
        kit.Sliced(card, "input_field", 0, -165, 350, 52, depth: 1);
        inputLabel.Overflow = TextOverflow.Ellipsis;
        inputLabel.Height = 30;
        inputLabel.Depth = 4;
        TextInput input = inputLabel.SceneObject.AddComponent<TextInput>();
        input.DefaultText = "Your island's name";
        input.DefaultColor = ShellKit.Theme(UITheme.TextMutedColor);
        input.CharacterLimit = 24;
        input.Changed.Add(() => status.Text = "Name: " + input.Value);

        kit.Button(card, "purple", "Fade", 0, -250, 200, () =>
        {
            // Reuses the card's tween after the first press, so repeated presses turn one fade
            // round instead of stacking several.
            TweenAlpha fade = card.SceneObject.GetComponent<TweenAlpha>() ?? card.SceneObject.AddComponent<TweenAlpha>();
            fade.FromAlpha = 1f;
            fade.ToAlpha = 0.4f;
            fade.Duration = 0.4f;
            // A new tween starts forward and dims the card to 0.4. Once that has finished, Factor
            // is 1 and the tween is not reversed, so the next press plays it backward; a press
            // while it is reversed sends it forward again.
            if (fade.Reversed || fade.Factor < 0.5f)
                fade.PlayForward();
            else
                fade.PlayBackward();
        });
        kit.Text(card, "Escape, long press and drags work too", 0, -320, UITheme.SmallSize - 4, UITheme.TextMutedColor);
        card.SceneObject.AddComponent<BackKeyListener>().Pressed.Add(() => status.Text = "Back pressed");
    }

    /// <summary>
    /// Red grows with x and green with y, in steps of 8 over 32 pixels. The highest value is 31 * 8
    /// = 248, which still fits a byte; a larger size with the same step would wrap round to dark at
    /// 256.
    /// </summary>
    static Texture2D Gradient()
    {
        var t = new Texture2D(32, 32, default, "gallery gradient") { FilterMode = FilterMode.Bilinear };
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
                t.SetPixel(x, y, new Color32((byte)(x * 8), (byte)(y * 8), 200, 255));
        }
        // Called once after all pixels are set, rather than for each of the 1024.
        t.Apply();
        return t;
    }
}
