using Stage;
using Stage.Widgets;

namespace Device.Ads;

/// <summary>
/// The consent form of the stand-in ad network, drawn in the game's window with the widget toolkit above
/// everything the game shows: what the ads may use, and the choice to consent or not. Opened again as the
/// privacy options, it also says what was chosen before. Its texts are keys of the game's localisation tables.
/// </summary>
public sealed class WindowAdConsentForm : IAdConsentFormView
{
    public const string ObjectName = "Ad Consent Form";
    public const string ConsentButtonName = "ad consent yes";
    public const string DeclineButtonName = "ad consent no";

    const int PanelDepth = 5050;
    const int Width = 640;
    const int Height = 400;

    SceneObject? _open;

    public bool IsOpen => _open != null;

    public bool TryShow(AdConsentFormKind kind, bool? current, Action<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        Close();
        UIRoot root = WindowWidgets.Root();
        var o = new SceneObject(ObjectName, root.Transform);
        _open = o;
        o.AddComponent<Panel>().Depth = PanelDepth;

        void Answer(bool consent)
        {
            if (!ReferenceEquals(_open, o))
                return;
            Close();
            answered(consent);
        }

        WindowWidgets.Shade(o.Transform, root, 0.55f);
        WindowWidgets.Box("frame", o.Transform, 0, 0, Width + 8, Height + 8, new Color(0.5f, 0.56f, 0.62f, 1f), 1);
        WindowWidgets.Box("face", o.Transform, 0, 0, Width, Height, new Color(0.97f, 0.97f, 0.98f, 1f), 2);
        WindowWidgets.Box("bar", o.Transform, 0, (Height / 2) - 30, Width, 60, new Color(0.13f, 0.3f, 0.45f, 1f), 3);
        bool privacy = kind == AdConsentFormKind.PrivacyOptions;
        WindowWidgets.Label("title", o.Transform, 0, (Height / 2) - 30, 26, Width - 40, 46, new Color(1f, 1f, 1f, 1f),
            WindowWidgets.Text(privacy ? "ad_privacy_title" : "ad_consent_title"), bold: true);
        Label body = WindowWidgets.Label("text", o.Transform, 0, 40, 21, Width - 60, 190, new Color(0.12f, 0.14f, 0.18f, 1f), WindowWidgets.Text("ad_consent_text"));
        body.Overflow = TextOverflow.ShrinkToFit;
        if (privacy && current is { } before)
        {
            WindowWidgets.Label("current", o.Transform, 0, -78, 19, Width - 60, 30, new Color(0.35f, 0.3f, 0.15f, 1f),
                WindowWidgets.Text(before ? "ad_privacy_now_yes" : "ad_privacy_now_no"));
        }

        float y = -(Height / 2) + 50;
        // Right-to-left readers find the first choice on the right.
        float side = WindowWidgets.IsRightToLeft ? -1f : 1f;
        WindowWidgets.Button(ConsentButtonName, o.Transform, -150 * side, y, 260, new Color(0.2f, 0.58f, 0.3f, 1f), WindowWidgets.Text("ad_consent_yes"), () => Answer(true));
        WindowWidgets.Button(DeclineButtonName, o.Transform, 150 * side, y, 260, new Color(0.45f, 0.5f, 0.56f, 1f), WindowWidgets.Text("ad_consent_no"), () => Answer(false));
        return true;
    }

    /// <summary>Takes the form off the screen without an answer.</summary>
    public void Close()
    {
        SceneObject? open = _open;
        _open = null;
        if (open != null)
            SceneObject.Destroy(open);
    }
}
