using System.Numerics;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>
/// The themed widgets the splash, the loading screen and the galleries are built of: atlas sprites, sliced panels, theme text and buttons,
/// each a child of a given object, positioned in UI units from its parent (y up). Sprites and panels are
/// <see cref="PopupKit"/>'s, named after their sprite; the shell's text grows to its content and reads
/// markup, and its buttons' labels sit a little smaller on their face.
/// </summary>
public sealed class ShellKit(SpriteAtlas atlas, FontSet fonts)
{
    public SpriteAtlas Atlas => atlas;

    public FontSet Fonts => fonts;

    public static Color Theme(string paletteName) => PopupKit.Theme(paletteName);

    public static SceneObject Node(string name, Transform parent, float x, float y) => PopupKit.Node(name, parent, x, y);

    public SpriteWidget Sprite(Transform parent, string sprite, float x, float y, int width, int height, int depth = 0)
    {
        SpriteWidget w = PopupKit.Sprite(sprite, parent, sprite, x, y, width, height, depth);
        w.Atlas = atlas;
        return w;
    }

    public SpriteWidget Sliced(Transform parent, string sprite, float x, float y, int width, int height, int depth = 0)
    {
        SpriteWidget w = Sprite(parent, sprite, x, y, width, height, depth);
        w.Type = SpriteType.Sliced;
        return w;
    }

    public Label Text(Transform parent, string text, float x, float y, int size, string color, bool bold = false, string? outline = null, int depth = 5, int width = 0)
    {
        Label l = Node("label", parent, x, y).AddComponent<Label>();
        l.Fonts = fonts;
        l.FontSize = size;
        l.Markup = true;
        l.Color = Theme(color);
        l.Depth = depth;
        if (width > 0)
        {
            l.Width = width;
            l.Overflow = TextOverflow.Grow;
        }
        else
        {
            l.AutoWidth = true;
        }
        l.Text = bold ? "[b]" + text + "[/b]" : text;
        if (outline is not null)
        {
            l.Effect = LabelEffect.Outline;
            l.EffectColor = Theme(outline);
            l.EffectDistance = new Vector2(UITheme.TextOutlineWidth, UITheme.TextOutlineWidth);
        }
        return l;
    }

    public Button Button(Transform parent, string color, string text, float x, float y, int width, Action? onClick = null)
    {
        SpriteWidget face = Sliced(parent, "button_" + color, x, y, width, UITheme.ButtonHeight, depth: 2);
        Button b = face.SceneObject.AddComponent<Button>();
        b.PressedSprite = "button_" + color + "_pressed";
        b.DisabledSprite = "button_disabled";
        b.HoverColor = new Color(1.08f, 1.08f, 1.08f, 1f);
        b.PressedColor = Color.White;
        if (onClick is not null)
            b.Clicked.Add(onClick);
        Text(face.Transform, text, 0, 3, UITheme.ButtonSize - 6, UITheme.TextLightColor, bold: true, outline: PopupKit.OutlineOf(color));
        return b;
    }
}
