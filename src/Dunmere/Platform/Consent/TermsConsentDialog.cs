using Device.Consent;
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>
/// The terms-consent dialog drawn in the game's window: a dimmed screen with a card holding the title, the
/// message, a button that opens the terms page, and accept and decline. It stays through scene loads and
/// goes when answered.
/// </summary>
public sealed class TermsConsentDialog : ITermsConsentView
{
    /// <summary>The root's distance from the scene's own UI, so that neither camera draws the other's widgets.</summary>
    const float RootOffset = 100_000f;

    /// <summary>The dialog's object while it shows, none otherwise.</summary>
    public static SceneObject? Shown { get; private set; }

    public bool TryShow(TermsConsentDialogText text, Action<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(answered);
        if (!Host.IsPlaying)
            return false;
        FontSet? fonts = FontManifest.Load(Path.Combine(TextAssets.RootPath, "fonts", "fonts.tsv"))
            ?? Font.Load(Path.Combine(TextAssets.RootPath, UITheme.BodyFont))?.AsSet;
        if (fonts == null)
        {
            Log.Error("The terms-consent dialog has no font to draw with.");
            return false;
        }
        var kit = new ShellKit(UIAtlas.Atlas, fonts);
        // A label measures itself as it is made, before the kit hands it the fonts.
        Label.DefaultFonts ??= fonts;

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
        SpriteWidget dim = ShellKit.Node("dim", root.Transform, 0, 0).AddComponent<SpriteWidget>();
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

        kit.Button(card, "blue", text.TermsButton, 0, -40, 300, () => TermsConsentDevice.OpenTermsPage(text.TermsAddress));
        kit.Button(card, "red", text.DeclineButton, -140, -150, 240, () => Answer(rootObject, answered, false));
        kit.Button(card, "green", text.AcceptButton, 140, -150, 240, () => Answer(rootObject, answered, true));
        Shown = rootObject;
        return true;
    }

    static void Answer(SceneObject dialog, Action<bool> answered, bool accepted)
    {
        if (dialog)
            SceneObject.Destroy(dialog);
        if (Shown == dialog)
            Shown = null;
        answered(accepted);
    }
}
