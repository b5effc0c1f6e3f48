using CrossPromo;
using Stage;
using Stage.Widgets;

namespace DUN;

/// <summary>
/// The loading screen's strip of more games: hidden until the promotion has icon ads, then one icon (the
/// first ad; the rest are released at once, since nothing shows them) under the heading "ad".
/// </summary>
public class LoadingScreenController : Component
{
    List<CrossPromoAd>? _ads;

    public SceneObject? Root { get; set; }

    public Grid? Grid { get; set; }

    public Label? MoreGamesText { get; set; }

    /// <summary>Makes one icon under the grid, as the screen lays it out.</summary>
    public Func<Transform, MoreGamesIcon>? IconTemplate { get; set; }

    public IReadOnlyList<CrossPromoAd>? Ads => _ads;

    public MoreGamesIcon? Shown { get; private set; }

    protected override void OnStarted()
    {
        base.OnStarted();
        Root?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (_ads != null || DUNCrossPromo.API is not { } api)
            return;
        if (api.GetIcons() is { Count: > 0 } ads)
        {
            _ads = ads;
            Show(ads);
        }
    }

    void Show(List<CrossPromoAd> ads)
    {
        if (ads.Count == 0 || Root == null || Grid == null || IconTemplate == null)
        {
            Root?.SetActive(false);
            foreach (CrossPromoAd ad in ads)
                ad.Release();
            return;
        }
        Root.SetActive(true);
        if (MoreGamesText != null)
            LocalizedText.Of(MoreGamesText).Set("ad");
        MoreGamesIcon icon = IconTemplate(Grid.Transform);
        icon.SceneObject.Name = ads[0].DisplayName;
        icon.Transform.LocalScale = System.Numerics.Vector3.One;
        icon.Init(ads[0]);
        Shown = icon;
        for (int i = 1; i < ads.Count; i++)
            ads[i].Release();
        Grid.Reposition();
    }
}
