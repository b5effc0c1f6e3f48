using System.Numerics;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;
using VARNEEngine;

/// <summary>
/// The themed widgets the game's views are built of: atlas sprites, sliced panels, theme text and
/// coloured buttons, each a child of a given object at a position in UI units from its parent (y up).
/// Colours, sizes and fonts come from <see cref="UITheme"/>.
/// </summary>
public static class PopupKit
{
    sealed class RunState
    {
        public FontSet? _fonts;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref FontSet? _fonts => ref InScope._fonts;

    /// <summary>The game's fonts, loaded on first use (the toolkit's default fonts when already set).</summary>
    public static FontSet? Fonts => _fonts ??= Label.DefaultFonts ?? UITheme.Fonts;

    public static Color Theme(string paletteName) => UITheme.Colour(paletteName).ToColor();

    /// <summary>A child object at a position, set up by <paramref name="setup"/> when given.</summary>
    public static SceneObject Node(string name, Transform parent, float x = 0, float y = 0, Action<SceneObject>? setup = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0f);
        setup?.Invoke(o);
        return o;
    }

    /// <summary>A widget of kind <typeparamref name="T"/> on a new child object.</summary>
    public static T Add<T>(string name, Transform parent, float x, float y, Action<T>? setup = null)
        where T : Component, new()
    {
        T c = Node(name, parent, x, y).AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    public static SpriteWidget Sprite(string name, Transform parent, string sprite, float x, float y, int width, int height, int depth) =>
        Add<SpriteWidget>(name, parent, x, y, w =>
        {
            w.Atlas = UIAtlas.Atlas;
            w.SpriteName = sprite;
            w.SetSize(width, height);
            w.Depth = depth;
        });

    public static SpriteWidget Sliced(string name, Transform parent, string sprite, float x, float y, int width, int height, int depth)
    {
        SpriteWidget w = Sprite(name, parent, sprite, x, y, width, height, depth);
        w.Type = SpriteType.Sliced;
        return w;
    }

    /// <summary>A label in the theme's font, shrunk to fit its box unless told otherwise; with an outline colour it is drawn outlined (titles, buttons).</summary>
    public static Label Text(string name, Transform parent, float x, float y, int size, string color, int width, int height, int depth, bool bold = false, string? outline = null,
        TextOverflow overflow = TextOverflow.ShrinkToFit) =>
        Add<Label>(name, parent, x, y, l =>
        {
            // Before the size: a growing label (the default) would take the height of its first layout.
            l.Overflow = overflow;
            l.Fonts = Fonts;
            l.FontSize = size;
            l.Markup = bold;
            l.Color = Theme(color);
            l.Depth = depth;
            l.SetSize(width, height);
            l.Alignment = TextAlignment.Center;
            if (outline is not null)
            {
                l.Effect = LabelEffect.Outline;
                l.EffectColor = Theme(outline);
                l.EffectDistance = new Vector2(UITheme.TextOutlineWidth, UITheme.TextOutlineWidth);
            }
        });

    /// <summary>Sets a label's text, bold through markup when the label was made bold.</summary>
    public static void SetText(Label label, string? text)
    {
        ArgumentNullException.ThrowIfNull(label);
        string shown = text ?? string.Empty;
        label.Text = label.Markup ? "[b]" + shown + "[/b]" : shown;
    }

    /// <summary>The height of a button's label box: one line of the button size.</summary>
    public const int ButtonLabelHeight = (UITheme.ButtonSize * 4) / 3;

    /// <summary>A button of a theme colour ("green", "red", "blue", "yellow", "purple") with its label child.</summary>
    public static Button Button(string name, Transform parent, string color, float x, float y, int width, int depth, Action? onClick)
    {
        SpriteWidget face = Sliced(name, parent, "button_" + color, x, y, width, UITheme.ButtonHeight, depth);
        Button b = face.SceneObject.AddComponent<Button>();
        b.PressedSprite = "button_" + color + "_pressed";
        b.DisabledSprite = "button_disabled";
        b.HoverColor = Color.White;
        b.PressedColor = Color.White;
        if (onClick is not null)
            b.Clicked.Add(onClick);
        string dark = OutlineOf(color);
        // One line high: a long label shrinks on one line before it would break in two ("(1 / Gold)").
        Text("label", face.Transform, 0, UITheme.LipHeight / 2f, UITheme.ButtonSize, UITheme.TextLightColor,
            width - (2 * UITheme.Spacing), ButtonLabelHeight, depth + 1, bold: true, outline: dark);
        return b;
    }

    /// <summary>The outline colour of a button's label: the dark shade of the button's theme colour (blue for an unknown one).</summary>
    public static string OutlineOf(string buttonColor) => UITheme.DarkOf(buttonColor switch
    {
        "green" => UITheme.GreenColor,
        "red" => UITheme.RedColor,
        "yellow" => UITheme.YellowColor,
        "purple" => UITheme.PurpleColor,
        _ => UITheme.BlueColor,
    });

    /// <summary>The label under a button (its first child's).</summary>
    public static Label? LabelOf(Button button) => button?.SceneObject.GetComponentsInChildren<Label>(includeInactive: true).FirstOrDefault();

    /// <summary>
    /// Makes <paramref name="area"/> a scrolling area along <paramref name="movement"/>: a panel (drawn at
    /// <paramref name="depth"/> when given) that clips softly to <paramref name="width"/> × <paramref name="height"/>
    /// about its centre, and the scroll view that moves what is under it.
    /// </summary>
    public static ScrollView ClippedScroll(SceneObject area, int width, int height, Vector2 softness, ScrollMovement movement, int? depth = null)
    {
        ArgumentNullException.ThrowIfNull(area);
        Panel panel = area.AddComponent<Panel>();
        if (depth is { } d)
            panel.Depth = d;
        panel.Clipping = PanelClipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, width, height);
        panel.ClipSoftness = softness;
        ScrollView scroll = area.AddComponent<ScrollView>();
        scroll.Movement = movement;
        return scroll;
    }

    /// <summary>
    /// A recycling list in a <see cref="ClippedScroll"/> area: rows made by <paramref name="template"/> under
    /// <paramref name="items"/>, <paramref name="spacing"/> apart, only those in view (and
    /// <paramref name="offScreenItems"/> more, when given) kept made.
    /// </summary>
    public static RecyclerView RecyclingList(ScrollView scroll, Transform items, int spacing, Func<Transform, SceneObject> template, int? offScreenItems = null)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        RecyclerView list = scroll.SceneObject.AddComponent<RecyclerView>();
        list.scrollView = scroll;
        list.clippingPanel = scroll.GetComponent<Panel>();
        list.itemParent = items;
        list.itemSpacing = spacing;
        if (offScreenItems is { } more)
            list.offScreenItems = more;
        list.itemTemplate = template;
        list.HookScrollView();
        return list;
    }

    /// <summary>
    /// The dark full-screen overlay behind a popup, kept on the whole screen by its anchors; it takes
    /// every press, so nothing behind the popup is touched, and runs <paramref name="onClick"/> on a tap.
    /// </summary>
    public static SpriteWidget Overlay(Transform parent, Transform screen, int depth, Action onClick)
    {
        SpriteWidget dark = Add<SpriteWidget>("overlay", parent, 0, 0, w =>
        {
            w.Sprite = Stage.Sprite.FromTexture(WhiteTexture.Instance);
            w.Color = Theme(UITheme.ShadowColor) with { A = UITheme.OverlayAlpha };
            w.Depth = depth;
            w.SetAnchor(screen, 0, 0, 0, 0);
        });
        Button tap = dark.SceneObject.AddComponent<Button>();
        tap.HoverColor = dark.Color;
        tap.PressedColor = dark.Color;
        tap.Clicked.Add(onClick);
        return dark;
    }
}
