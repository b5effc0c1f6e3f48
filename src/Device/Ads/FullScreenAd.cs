using Stage;

namespace Device.Ads;

/// <summary>
/// One loaded full-screen ad. It shows once; its six events (opened, failed to show, closed, impression,
/// click, paid) arrive on a worker thread, in the order they happen. After <see cref="Destroy"/> it
/// shows nothing and raises nothing.
/// </summary>
public abstract class FullScreenAd
{
    readonly AdResponseInfo _response;
    readonly DateTime _expires;
    readonly object _eventsLock = new();
    Task _events = Task.CompletedTask;
    volatile bool _destroyed;
    bool _shown;

    private protected FullScreenAd(AdFormat format, string unitId, string adapter)
    {
        Format = format;
        UnitId = unitId;
        _response = new AdResponseInfo(adapter);
        _expires = WallClock.UtcNow.AddSeconds(AdNetworkSdk.Script.AdLifetimeSeconds);
    }

    public AdFormat Format { get; }

    public string UnitId { get; }

    public event Action? OnAdFullScreenContentOpened;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    public event Action? OnAdFullScreenContentClosed;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action<AdValue>? OnAdPaid;

    public AdResponseInfo GetResponseInfo() => _response;

    /// <summary>Whether the ad can still be shown: not shown, not destroyed, not expired.</summary>
    public bool CanShowAd() => !_destroyed && !_shown && WallClock.UtcNow < _expires;

    public void Destroy()
    {
        if (_destroyed)
            return;
        _destroyed = true;
        AdNetworkSdk.Record("destroy " + UnitId);
    }

    /// <summary>
    /// Puts the ad on the screen through the presenter. <paramref name="playedToEnd"/> runs on a worker
    /// thread before the close when the ad played to its end.
    /// </summary>
    private protected void ShowAndReport(Action? playedToEnd)
    {
        AdNetworkSdk.Record("show " + UnitId);
        AdNetworkScript script = AdNetworkSdk.Script;
        if (!CanShowAd())
        {
            Raise(() => OnAdFullScreenContentFailed?.Invoke(new AdError(1, "The ad has been shown already, has expired or was destroyed.")));
            return;
        }
        _shown = true;
        if (script.Fill == AdFill.ShowFailure)
        {
            Raise(() => OnAdFullScreenContentFailed?.Invoke(new AdError(3, "The ad could not be shown.")));
            return;
        }
        Raise(() =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
        });
        var presentation = new AdPresentation(Format, UnitId, script.AdSeconds, _response.GetMediationAdapterClassName());
        void Present() => AdNetworkSdk.Presenter.Present(presentation, end => Raise(() =>
        {
            if (end.Clicked)
                OnAdClicked?.Invoke();
            if (end.PlayedToEnd)
                playedToEnd?.Invoke();
            OnAdFullScreenContentClosed?.Invoke();
            if (script.Pays)
                OnAdPaid?.Invoke(new AdValue(script.PaidMicros, script.CurrencyCode, script.Precision));
        }));
        if (MainThread.IsMainThread)
            Present();
        else
            MainThread.Post(Present);
    }

    // The events of one ad keep their order, each batch on a worker thread as the phone's SDK sends them.
    void Raise(Action events)
    {
        AdNetworkSdk.BeginWork();
        lock (_eventsLock)
        {
            _events = _events.ContinueWith(_ =>
            {
                try
                {
                    if (!_destroyed)
                        events();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
                finally
                {
                    AdNetworkSdk.EndWork();
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }
}
