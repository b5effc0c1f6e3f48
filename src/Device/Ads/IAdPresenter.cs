namespace Device.Ads;

/// <summary>Puts a full-screen ad on the screen; the window draws it, tests script it.</summary>
public interface IAdPresenter
{
    /// <summary>Shows the ad; <paramref name="ended"/> runs once, on the main thread, when the ad is off the screen.</summary>
    void Present(AdPresentation ad, Action<AdPresentationEnd> ended);
}
