using System.Numerics;
using Stage;
using Stage.Widgets;

namespace Device.Store;

/// <summary>
/// The desktop store's purchase dialog, drawn in the game's window with the widget toolkit above
/// everything the game shows: the product, its price, and Buy, Cancel and Decline. A dark layer behind
/// it takes every press, so the game cannot be touched while the store asks. Its texts are keys of the
/// game's localisation tables, read through the toolkit's localisation provider.
/// </summary>
public sealed class WindowStoreDialog : IStoreDialog
{
    public const string ObjectName = "Desktop Store Dialog";
    public const string BuyButtonName = "store buy";
    public const string CancelButtonName = "store cancel";
    public const string DeclineButtonName = "store decline";

    const int PanelDepth = 5000;
    const int Width = 560;
    const int Height = 360;

    SceneObject? _open;

    /// <summary>Whether the dialog is on screen.</summary>
    public bool IsOpen => _open != null;

    public void Show(StoreProductMetadata product, Action<StoreDialogAnswer> answered)
    {
        ArgumentNullException.ThrowIfNull(product);
        ArgumentNullException.ThrowIfNull(answered);
        Close();
        UIRoot root = UIRoot.Find() ?? new SceneObject("Desktop Store Root").AddComponent<UIRoot>();
        var o = new SceneObject(ObjectName, root.Transform);
        _open = o;
        o.AddComponent<Panel>().Depth = PanelDepth;

        void Answer(StoreDialogAnswer answer)
        {
            if (!ReferenceEquals(_open, o))
                return;
            Close();
            answered(answer);
        }

        SpriteWidget shade = Box("shade", o.Transform, 0, 0, 10, 10, new Color(0f, 0f, 0f, 0.55f), 0);
        shade.SetAnchor(root.Transform, 0, 0, 0, 0);
        // Takes every press behind the dialog; its colours stay the shade's.
        Button block = shade.SceneObject.AddComponent<Button>();
        block.DefaultColor = shade.Color;
        block.HoverColor = shade.Color;
        block.PressedColor = shade.Color;

        Box("frame", o.Transform, 0, 0, Width + 8, Height + 8, new Color(0.55f, 0.6f, 0.66f, 1f), 1);
        Box("face", o.Transform, 0, 0, Width, Height, new Color(0.96f, 0.97f, 0.98f, 1f), 2);
        Box("bar", o.Transform, 0, (Height / 2) - 28, Width, 56, new Color(0.16f, 0.22f, 0.3f, 1f), 3);
        Text("store name", o.Transform, 0, (Height / 2) - 28, 26, Width - 40, 44, new Color(1f, 1f, 1f, 1f), Text("desktop_store_title"), bold: true);
        Text("product", o.Transform, 0, 92, 30, Width - 60, 44, new Color(0.1f, 0.12f, 0.16f, 1f), product.Title.Length > 0 ? product.Title : product.Identifier, bold: true);
        Text("description", o.Transform, 0, 50, 20, Width - 60, 32, new Color(0.3f, 0.33f, 0.38f, 1f), product.Description);
        Text("price", o.Transform, 0, 6, 34, Width - 60, 46, new Color(0.05f, 0.45f, 0.2f, 1f), product.FormattedPrice, bold: true);
        Text("note", o.Transform, 0, -44, 18, Width - 60, 44, new Color(0.45f, 0.3f, 0.1f, 1f), Text("desktop_store_note"));

        float y = -(Height / 2) + 50;
        // Right-to-left readers find the first choice on the right.
        float side = IsRightToLeft(Localization.Language) ? -1f : 1f;
        ButtonBox(BuyButtonName, o.Transform, -180 * side, y, new Color(0.2f, 0.6f, 0.3f, 1f), Text("desktop_store_buy"), () => Answer(StoreDialogAnswer.Buy));
        ButtonBox(CancelButtonName, o.Transform, 0, y, new Color(0.45f, 0.5f, 0.56f, 1f), Text("desktop_store_cancel"), () => Answer(StoreDialogAnswer.Cancel));
        ButtonBox(DeclineButtonName, o.Transform, 180 * side, y, new Color(0.75f, 0.3f, 0.25f, 1f), Text("desktop_store_decline"), () => Answer(StoreDialogAnswer.Decline));
    }

    /// <summary>Takes the dialog off the screen without an answer.</summary>
    public void Close()
    {
        SceneObject? open = _open;
        _open = null;
        if (open != null)
            SceneObject.Destroy(open);
    }

    static string Text(string key) => Localization.Get(key);

    static bool IsRightToLeft(string? language) =>
        !string.IsNullOrEmpty(language) && language.Split('-', '_')[0].ToLowerInvariant() is "ar" or "fa" or "he" or "ur";

    static SpriteWidget Box(string name, Transform parent, float x, float y, int width, int height, Color color, int depth)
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

    static Label Text(string name, Transform parent, float x, float y, int size, int width, int height, Color color, string text, bool bold = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        Label l = o.AddComponent<Label>();
        l.Overflow = TextOverflow.ShrinkToFit;
        l.Fonts = Label.DefaultFonts;
        l.FontSize = size;
        l.Markup = bold;
        l.Color = color;
        l.Depth = 10;
        l.SetSize(width, height);
        l.Alignment = TextAlignment.Center;
        l.Text = bold ? "[b]" + text + "[/b]" : text;
        return l;
    }

    // The label is the face's sibling: a widget's colour tints its children, and the face is coloured.
    static void ButtonBox(string name, Transform parent, float x, float y, Color color, string text, Action clicked)
    {
        var o = new SceneObject(name + " holder", parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        SpriteWidget face = Box(name, o.Transform, 0, 0, 160, 56, color, 4);
        Button b = face.SceneObject.AddComponent<Button>();
        b.DefaultColor = color;
        b.HoverColor = new Color(Math.Min(1f, color.R * 1.15f), Math.Min(1f, color.G * 1.15f), Math.Min(1f, color.B * 1.15f), 1f);
        b.PressedColor = new Color(color.R * 0.8f, color.G * 0.8f, color.B * 0.8f, 1f);
        b.Clicked.Add(clicked);
        Text("label", o.Transform, 0, 0, 24, 148, 44, new Color(1f, 1f, 1f, 1f), text, bold: true);
    }
}
