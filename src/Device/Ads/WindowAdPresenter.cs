using Stage;
using Stage.Widgets;

namespace Device.Ads;

/// <summary>
/// Shows the stand-in's ads in the game's window, drawn with the widget toolkit above everything the game
/// shows: a dark layer that takes every press, the ad's picture with its caption, a countdown and a close
/// button. Its texts are keys of the game's localisation tables.
/// </summary>
public sealed class WindowAdPresenter : IAdPresenter
{
    public const string ObjectName = "Ad Network Overlay";
    public const string CloseButtonName = "ad close";
    public const string PictureName = "ad picture";

    const int PanelDepth = 5100;

    sealed class RunState
    {
        public AdOverlay? Current;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>The ad on the screen now; none between ads.</summary>
    public static AdOverlay? Current
    {
        get => InScope.Current;
        private set => InScope.Current = value;
    }

    public void Present(AdPresentation ad, Action<AdPresentationEnd> ended)
    {
        ArgumentNullException.ThrowIfNull(ad);
        ArgumentNullException.ThrowIfNull(ended);
        UIRoot root = WindowWidgets.Root();
        var o = new SceneObject(ObjectName, root.Transform);
        o.AddComponent<Panel>().Depth = PanelDepth;
        WindowWidgets.Shade(o.Transform, root, 0.92f);

        bool rewarded = ad.Format == AdFormat.Rewarded;
        WindowWidgets.Label("kind", o.Transform, 0, 250, 26, 600, 40, new Color(1f, 1f, 1f, 1f),
            WindowWidgets.Text(rewarded ? "ad_overlay_rewarded" : "ad_overlay_interstitial"), bold: true);

        var pictureObject = new SceneObject(PictureName, o.Transform);
        TextureWidget picture = pictureObject.AddComponent<TextureWidget>();
        picture.Texture = AdPicture.For(ad.Format);
        picture.Depth = 3;
        picture.SetSize(AdPicture.Width, AdPicture.Height);
        WindowWidgets.Label("slogan", o.Transform, 0, -120, 30, AdPicture.Width - 40, 48, new Color(1f, 1f, 1f, 1f),
            WindowWidgets.Text("ad_overlay_sample"), bold: true).Depth = 12;

        Label countdown = WindowWidgets.Label("countdown", o.Transform, 0, -222, 24, 600, 36, new Color(0.9f, 0.92f, 0.95f, 1f), string.Empty);
        AdOverlay overlay = o.AddComponent<AdOverlay>();
        Button tap = pictureObject.AddComponent<Button>();
        tap.DefaultColor = new Color(1f, 1f, 1f, 1f);
        tap.HoverColor = tap.DefaultColor;
        tap.PressedColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        tap.Clicked.Add(overlay.Click);

        // The close button sits in the top corner readers look to last: the right, or the left in right-to-left languages.
        float side = WindowWidgets.IsRightToLeft ? -1f : 1f;
        WindowWidgets.Button(CloseButtonName, o.Transform, 250 * side, 250, 130, new Color(0.35f, 0.38f, 0.44f, 1f), WindowWidgets.Text("ad_overlay_close"), overlay.Close);

        Current = overlay;
        overlay.Play(ad, countdown, end =>
        {
            if (ReferenceEquals(Current, overlay))
                Current = null;
            ended(end);
        });
    }
}
