/*
 * Builds overlay pieces from the widget toolkit: Shade, Box, Label and Button create a scene
 * object under the caller's parent and return its widget. Box is the base, which Shade stretches
 * over the root and Button makes clickable. Depths set the stacking: shade 0, button faces 4, text
 * 10, so a caller's own boxes belong between shade and text. Nothing is remembered here;
 * destroying the parent is the caller's job.
 */
using System.Numerics;
using Stage;
using Stage.Widgets;

namespace Device;

/// <summary>The few widgets the desktop's stand-ins (the store dialog, the ad overlay, the consent form) are drawn with: boxes, labels and buttons above everything the game shows.</summary>
static class WindowWidgets
{
    public static UIRoot Root() => UIRoot.Find() ?? new SceneObject("Ad Network Root").AddComponent<UIRoot>();

    public static string Text(string key) => Localization.Get(key);

    /// <summary>
    /// Only the part before the first '-' or '_' counts, so "ar-EG" gives "ar" and is
    /// right-to-left; a null or empty language is left-to-right.
    /// </summary>
    public static bool IsRightToLeft =>
        Localization.Language is { Length: > 0 } language && language.Split('-', '_')[0].ToLowerInvariant() is "ar" or "fa" or "he" or "ur";

    /// <summary>A dark layer over the whole root that takes every press behind the overlay.</summary>
    public static SpriteWidget Shade(Transform parent, UIRoot root, float alpha)
    {
        SpriteWidget shade = Box("shade", parent, 0, 0, 10, 10, new Color(0f, 0f, 0f, alpha), 0);
        // The anchor to the root, not the 10 by 10 size, makes the layer cover it.
        shade.SetAnchor(root.Transform, 0, 0, 0, 0);
        Button block = shade.SceneObject.AddComponent<Button>();
        // Equal colours keep the layer from changing under the pointer.
        block.DefaultColor = shade.Color;
        block.HoverColor = shade.Color;
        block.PressedColor = shade.Color;
        return shade;
    }

    public static SpriteWidget Box(string name, Transform parent, float x, float y, int width, int height, Color color, int depth)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        SpriteWidget w = o.AddComponent<SpriteWidget>();
        w.Sprite = Sprite.FromTexture(WhiteTexture.Instance);
        w.Color = color;
        w.Depth = depth;
        w.SetSize(width, height);
        return w;
    }

    public static Label Label(string name, Transform parent, float x, float y, int size, int width, int height, Color color, string text, bool bold = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        Label l = o.AddComponent<Label>();
        l.Overflow = TextOverflow.ShrinkToFit;
        // In this class the bare name Label means the method, so the type is qualified.
        l.Fonts = Stage.Widgets.Label.DefaultFonts;
        l.FontSize = size;
        // Only bold text needs markup, for its [b] tags.
        l.Markup = bold;
        l.Color = color;
        l.Depth = 10;
        l.SetSize(width, height);
        l.Alignment = TextAlignment.Center;
        l.Text = bold ? "[b]" + text + "[/b]" : text;
        return l;
    }

    // The label is the face's sibling: a widget's colour tints its children, and the face is coloured.
    public static Button Button(string name, Transform parent, float x, float y, int width, Color color, string text, Action clicked)
    {
        // The holder carries the position, so face and label both sit at its origin.
        var o = new SceneObject(name + " holder", parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        SpriteWidget face = Box(name, o.Transform, 0, 0, width, 56, color, 4);
        Button b = face.SceneObject.AddComponent<Button>();
        b.DefaultColor = color;
        // Brightens by 15%, capped at 1: 0.6 becomes 0.69, while 0.9 would reach 1.035.
        b.HoverColor = new Color(Math.Min(1f, color.R * 1.15f), Math.Min(1f, color.G * 1.15f), Math.Min(1f, color.B * 1.15f), 1f);
        b.PressedColor = new Color(color.R * 0.8f, color.G * 0.8f, color.B * 0.8f, 1f);
        b.Clicked.Add(clicked);
        Label("label", o.Transform, 0, 0, 24, width - 12, 44, new Color(1f, 1f, 1f, 1f), text, bold: true);
        return b;
    }
}
