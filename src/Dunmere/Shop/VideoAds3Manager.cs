/*
 * Shows rewarded videos from one ad provider and tells listeners when availability may have
 * changed. That news comes by two paths: the provider pool's event, and a recheck begun when a
 * shown ad reports back, repeated until an ad is ready.
 */
using DUN.Extensions;
using VARNE.Core;

namespace DUN;

/// <summary>Rewarded videos without any limit; the game keeps it for offers that may want one, and nothing calls it yet.</summary>
public class VideoAds3Manager : SingletonComponent<VideoAds3Manager>
{
    public const float ProviderAvailabilityValidationDelayInSeconds = 30.0f;

    AdWaterfall? _adWaterfall;
    AdProviderPool? _pool;

    public event Action? AvailabilityChangedEvent;

    public bool IsReady => _adWaterfall?.IsReady ?? false;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Any other instance gets no waterfall, so its ShowAd returns false.
        if ((object?)InstanceIfAvailable == this)
            _adWaterfall = new AdWaterfall([AdProviderType.AdMobVideo]);
        _pool = AdProviderPool.Instance;
        if (_pool != null)
            _pool.AdAvailabilityChangedEvent += OnAdAvailabilityChanged;
    }

    public bool ShowAd(AdShownDelegate? callback)
    {
        if (_adWaterfall == null || !_adWaterfall.IsReady)
            return false;
        return _adWaterfall.ShowAd((success, clicked) =>
        {
            // Drops a recheck still pending from an earlier ad, so two chains never run side by
            // side.
            ActionInvoker.CancelInvoke(this, Recheck);
            Recheck();
            callback?.Invoke(success, clicked);
        });
    }

    /// <summary>
    /// Not ready at 0 s, it looks again at 30 s, then 60 s; the first success raises the event and
    /// ends the chain.
    /// </summary>
    void Recheck()
    {
        if (!IsReady)
            this.Invoke(Recheck, ProviderAvailabilityValidationDelayInSeconds, false);
        else
            AvailabilityChangedEvent?.Invoke();
    }

    void OnAdAvailabilityChanged(AdProviderType providerType)
    {
        // Raised without checking IsReady, so listeners must read it themselves.
        if (providerType == AdProviderType.AdMobVideo)
            AvailabilityChangedEvent?.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (_pool != null)
            _pool.AdAvailabilityChangedEvent -= OnAdAvailabilityChanged;
        ActionInvoker.CancelInvoke(this, Recheck);
        base.OnDestroyed();
    }
}
