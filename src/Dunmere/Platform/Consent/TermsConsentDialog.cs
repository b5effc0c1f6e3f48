using Device.Consent;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>
/// The terms-consent dialog drawn in the game's window: a dimmed screen with a card holding the title, the
/// message, a button that opens the terms page (and then says where the page is), and accept. It stays through scene loads and
/// goes when answered.
/// </summary>
public sealed class TermsConsentDialog : ITermsConsentView
{
    /// <summary>The root's distance from the scene's own UI, so that neither camera draws the other's widgets.</summary>
    const float RootOffset = 100_000f;

    /// <summary>The name of the line that says where the terms are, shown once the terms button is tapped.</summary>
    public const string WhereLabelName = "terms address";

    sealed class RunState
    {
        public SceneObject? Shown;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>The dialog's object while it shows, none otherwise.</summary>
    public static SceneObject? Shown
    {
        get => InScope.Shown;
        private set => InScope.Shown = value;
    }

    public bool TryShow(TermsConsentDialogText text, Action<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(answered);
        if (!Host.IsPlaying)
            return false;
        FontSet? fonts = UITheme.Fonts;
        if (fonts == null)
        {
            Log.Error("The terms-consent dialog has no font to draw with.");
            return false;
        }
        // A label measures itself as it is made, before it is handed the fonts.
        Label.DefaultFonts ??= fonts;
        var kit = new Kit(UIAtlas.Atlas, fonts);

        var rootObject = new SceneObject("TermsConsentDialog");
        SceneObject.KeepAcrossLoads(rootObject);
        rootObject.Transform.Position = new System.Numerics.Vector3(RootOffset, 0f, 0f);
        UIRoot root = rootObject.AddComponent<UIRoot>();
        root.ManualHeight = UITheme.ReferenceHeight;
        root.ManualWidth = 1280;
        root.FitWidth = true;
        root.Camera.Depth = 1000f;
        root.UpdateScale();

        // The dim keeps every touch from the game below while the dialog is open.
        SpriteWidget dim = Kit.Node("dim", root.Transform, 0, 0).AddComponent<SpriteWidget>();
        dim.Sprite = Sprite.FromTexture(WhiteTexture.Instance);
        dim.Color = new Color(0f, 0f, 0f, 0.6f);
        dim.Depth = -10;
        dim.MouseFilter = MouseFilter.Stop;
        dim.SetAnchor(root.Transform, 0, 0, 0, 0);

        Transform card = kit.Sliced(root.Transform, "panel_large", 0, 0, 640, 460).Transform;
        card.GetComponent<SpriteWidget>()!.MouseFilter = MouseFilter.Stop;
        Transform ribbon = kit.Sliced(card, "panel_header", 0, 200, 420, 60, depth: 1).Transform;
        kit.Text(ribbon, text.Title, 0, 4, UITheme.TitleSize - 8, UITheme.TextLightColor, bold: true, outline: UITheme.OutlineColor);
        Label message = kit.Text(card, text.Message, 0, 70, UITheme.BodySize, UITheme.TextColor, width: 540);
        message.Alignment = TextAlignment.Center;

        // Where the terms are, for a desktop whose browser does not open (the opening only fails in the log).
        Label where = kit.Text(card, string.Format(System.Globalization.CultureInfo.CurrentCulture, TermsWhereText(), text.TermsAddress), 0, -88, UITheme.SmallSize, UITheme.TextColor, width: 560);
        where.Alignment = TextAlignment.Center;
        where.SceneObject.Name = WhereLabelName;
        where.SceneObject.SetActive(false);
        // The terms button is wide enough for its longest translation ("Conditions d'utilisation", "Mga Tuntunin ng Serbisyo").
        kit.Button(card, "blue", text.TermsButton, 0, -26, 380, () =>
        {
            where.SceneObject.SetActive(true);
            TermsConsentDevice.OpenTermsPage(text.TermsAddress);
        });
        // Accepting is the one way on: the message says that choosing Accept agrees to the terms.
        kit.Button(card, "green", text.AcceptButton, 0, -172, 300, () => Answer(rootObject, answered, true));
        Shown = rootObject;
        return true;
    }

    /// <summary>The themed pieces of the dialog, each a child of a given object, placed in UI units from it (y up).</summary>
    sealed class Kit(SpriteAtlas atlas, FontSet fonts)
    {
        public static SceneObject Node(string name, Transform parent, float x, float y)
        {
            var o = new SceneObject(name, parent);
            o.Transform.LocalPosition = new System.Numerics.Vector3(x, y, 0f);
            return o;
        }

        public SpriteWidget Sliced(Transform parent, string sprite, float x, float y, int width, int height, int depth = 0)
        {
            SpriteWidget w = Node(sprite, parent, x, y).AddComponent<SpriteWidget>();
            w.Atlas = atlas;
            w.SpriteName = sprite;
            w.SetSize(width, height);
            w.Depth = depth;
            w.Type = SpriteType.Sliced;
            return w;
        }

        public Label Text(Transform parent, string text, float x, float y, int size, string color, bool bold = false, string? outline = null, int width = 0)
        {
            Label l = Node("label", parent, x, y).AddComponent<Label>();
            l.Fonts = fonts;
            l.FontSize = size;
            l.Markup = bold;
            l.Color = UITheme.Colour(color).ToColor();
            l.Depth = 5;
            if (width > 0)
            {
                l.Width = width;
                l.Overflow = TextOverflow.Grow;
            }
            else
            {
                l.AutoWidth = true;
            }
            // Only the bold texts are markup, so a message holding "[" shows as it stands.
            l.Text = bold ? "[b]" + text + "[/b]" : text;
            if (outline is not null)
            {
                l.Effect = LabelEffect.Outline;
                l.EffectColor = UITheme.Colour(outline).ToColor();
                l.EffectDistance = new System.Numerics.Vector2(UITheme.TextOutlineWidth, UITheme.TextOutlineWidth);
            }
            return l;
        }

        public Button Button(Transform parent, string color, string text, float x, float y, int width, Action onClick)
        {
            SpriteWidget face = Sliced(parent, "button_" + color, x, y, width, UITheme.ButtonHeight, depth: 2);
            Button b = face.SceneObject.AddComponent<Button>();
            b.PressedSprite = "button_" + color + "_pressed";
            b.HoverColor = new Color(1.08f, 1.08f, 1.08f, 1f);
            b.PressedColor = Color.White;
            b.Clicked.Add(onClick);
            string dark = UITheme.DarkOf(color switch
            {
                "green" => UITheme.GreenColor,
                "red" => UITheme.RedColor,
                _ => UITheme.BlueColor,
            });
            Text(face.Transform, text, 0, 3, UITheme.ButtonSize - 6, UITheme.TextLightColor, bold: true, outline: dark);
            return b;
        }
    }

    static string TermsWhereText() => VelmoraConsentManager.Text("terms_where", "If no browser opens, the terms are at {0}");

    static void Answer(SceneObject dialog, Action<bool> answered, bool accepted)
    {
        if (dialog)
            SceneObject.Destroy(dialog);
        if (Shown == dialog)
            Shown = null;
        answered(accepted);
    }
}
