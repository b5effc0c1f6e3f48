using System.Collections;
using Device.Ads;

namespace DUN;

/// <summary>One ad of the network, loaded once and shown at most once.</summary>
public interface IAdMobAd
{
    /// <summary>The end of a shown ad: whether its impression counted, whether it was tapped, whether it played to its end.</summary>
    delegate void AdShownEventHandler(bool impressionRecorded, bool clicked, bool completed);

    /// <summary>The mediation adapter that served the ad, or "unknown_adapter".</summary>
    string AdapterName { get; }

    /// <summary>Loaded and still able to show.</summary>
    bool IsLoaded { get; }

    bool IsPaid { get; }

    void Release();

    IEnumerator LoadAd(AdRequest request);

    bool ShowAd(AdShownEventHandler callback);
}
