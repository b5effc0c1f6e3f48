using Stage;

namespace DUN;

/// <summary>
/// The gallery's way to the served promotion: starts the cross-promotion as the loading screen does, waits
/// until the promotion API's rules have come and their pictures are cached, then opens the popup.
/// </summary>
public sealed class GalleryCrossPromo : Component
{
    /// <summary>Seconds to wait for the server before saying it did not answer.</summary>
    public const double Patience = 30;

    Action? _then;
    double _began;

    public static void WhenServed(Action then)
    {
        ArgumentNullException.ThrowIfNull(then);
        DUNCrossPromo.Init(new CrossPromo.CrossPromoConfig(DUNLoadingScreen.VelmoGamesApplicationId, Interstitials: true, Banners: false, Icons: true, SmallAssets: false));
        GalleryCrossPromo waiting = new SceneObject(nameof(GalleryCrossPromo)).AddComponent<GalleryCrossPromo>();
        waiting._then = then;
        waiting._began = Time.RealtimeSinceStartupAsDouble;
    }

    protected override void OnUpdate()
    {
        if (DUNCrossPromo.API?.Behaviour.Ads is { IsDownloading: false })
        {
            _then?.Invoke();
            Destroy(SceneObject);
        }
        else if (Time.RealtimeSinceStartupAsDouble - _began > Patience)
        {
            Log.Error($"The promotion API at {CrossPromo.CrossPromoBehaviour.ApiUrl} gave no rules with pictures within {Patience} s; is the server running?");
            Destroy(SceneObject);
        }
    }
}
