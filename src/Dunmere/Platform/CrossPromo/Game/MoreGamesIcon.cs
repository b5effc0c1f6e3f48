/*
 * Shows one promotion ad as an icon: Init binds the ad, sets picture, tint and badge, and counts
 * the view at once, so a second call would count another. From then on the icon holds the ad, and
 * destroying the icon releases it.
 */
using CrossPromo;
using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>One icon of the loading screen's more-games strip; a game already installed is shown grey with a tick.</summary>
public class MoreGamesIcon : Component
{
    public static readonly Color InstalledTint = new(0.5f, 0.5f, 0.5f, 1f);

    public TextureWidget? RawImage { get; set; }

    public SpriteWidget? Badge { get; set; }

    public string NotInstalledBadge { get; set; } = "icon_arrow";

    public string InstalledBadge { get; set; } = "icon_check";

    public CrossPromoAd? Ad { get; private set; }

    public void Init(CrossPromoAd ad)
    {
        Ad = ad ?? throw new ArgumentNullException(nameof(ad));
        bool installed = ad.IsInstalled;
        if (RawImage != null)
        {
            RawImage.Texture = ad.Picture;
            RawImage.Color = installed ? InstalledTint : Color.White;
        }
        if (Badge != null)
            Badge.SpriteName = installed ? InstalledBadge : NotInstalledBadge;
        ad.AddView();
    }

    public void OnIconClicked() => Ad?.Click();

    protected override void OnDestroyed()
    {
        // Cleared before the ad is released, so the widget no longer refers to the ad's picture by
        // then.
        if (RawImage != null)
            RawImage.Texture = null;
        Ad?.Release();
        base.OnDestroyed();
    }
}
