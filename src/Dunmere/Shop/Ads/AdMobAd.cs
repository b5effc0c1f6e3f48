/*
 * Carries one ad through a single life: LoadAd waits for the network's answer, ShowAd keeps the
 * caller's callback and has the subclass show the ad, and EndOfAd reports the result and sees to
 * the release. The network's handlers set volatile flags or queue EndOfAd through
 * AdMobManager.MainThreadInvoker, so the flags are what the main thread reads when it reports.
 * Subclasses supply the load and show calls and decide what counts as completed.
 */
using System.Collections;
using Device.Ads;

namespace DUN;

/// <summary>
/// What the interstitial and the rewarded ad have in common: the load, the six events of the network's ad
/// (which arrive on its threads) and the end of the ad, brought to the main thread.
/// </summary>
public abstract class AdMobAd<TAd> : IAdMobAd
    where TAd : FullScreenAd
{
    public const string UnknownAdapter = "unknown_adapter";

    protected readonly string _adUnitId;
    protected TAd? _ad;
    IAdMobAd.AdShownEventHandler? _callback;
    // Set on the network's threads, read on the main thread: 0 loading, 1 loaded, 2 failed.
    volatile int _loadStatus;
    /// <summary>
    /// Set by ShowAd and not cleared again, so one object shows its ad at most once.
    /// </summary>
    volatile bool _shown;
    volatile bool _opened;
    volatile bool _impressionRecorded;
    volatile bool _clicked;
    volatile bool _paid;

    protected AdMobAd(string adUnitId) => _adUnitId = adUnitId;

    protected abstract DebugTools.DebugUtility Logger { get; }

    public string UnitId => _adUnitId;

    public string AdapterName => _ad?.GetResponseInfo().GetMediationAdapterClassName() is { Length: > 0 } name ? name : UnknownAdapter;

    /// <summary>
    /// The status stays 1 after Release or expiry, so the ad itself is checked too.
    /// </summary>
    public bool IsLoaded => _loadStatus == 1 && _ad != null && _ad.CanShowAd();

    public bool IsPaid => _paid;

    /// <summary>Whether the player earned the reward; an interstitial counts as completed once it ends.</summary>
    protected abstract bool Completed { get; }

    public IEnumerator LoadAd(AdRequest request)
    {
        if (_ad != null && _ad.CanShowAd())
            yield break;
        _loadStatus = 0;
        Load(request, OnAdLoaded);
        // Failure (2) ends the wait as well, so the caller must read IsLoaded afterwards.
        while (_loadStatus == 0)
            yield return null;
    }

    protected abstract void Load(AdRequest request, Action<TAd?, LoadAdError?> loaded);

    void OnAdLoaded(TAd? ad, LoadAdError? error)
    {
        if (ad == null || error != null)
        {
            Logger.LogWarning("OnAdLoaded error:\nReason=" + (error?.Message ?? "Unknown reason"));
            _loadStatus = 2;
            return;
        }
        _ad = ad;
        ad.OnAdFullScreenContentOpened += OnOpened;
        ad.OnAdFullScreenContentFailed += OnFailed;
        ad.OnAdFullScreenContentClosed += OnClosed;
        ad.OnAdImpressionRecorded += OnImpression;
        ad.OnAdClicked += OnClicked;
        ad.OnAdPaid += OnPaid;
        // Written last: LoadAd's wait ends on this value, and by then _ad and its handlers are in
        // place.
        _loadStatus = 1;
    }

    public bool ShowAd(IAdMobAd.AdShownEventHandler callback)
    {
        if (_ad == null || !_ad.CanShowAd() || _shown)
            return false;
        // Stored before Show, so an event raised during that call already finds the callback.
        _callback = callback;
        _shown = true;
        Show(_ad);
        return true;
    }

    protected abstract void Show(TAd ad);

    void OnOpened() => _opened = true;

    void OnImpression() => _impressionRecorded = true;

    void OnClicked() => _clicked = true;

    void OnPaid(AdValue value)
    {
        _paid = true;
        OnPaidValue(value);
    }

    protected virtual void OnPaidValue(AdValue value)
    {
    }

    void OnFailed(AdError error)
    {
        Logger.LogWarning("The ad failed to show: " + error.Message);
        // Once the ad has opened, its end is left to OnClosed.
        if (!_opened)
            AdMobManager.MainThreadInvoker?.InvokeOnMainThread(EndOfAd);
    }

    void OnClosed() => AdMobManager.MainThreadInvoker?.InvokeOnMainThread(EndOfAd);

    void EndOfAd()
    {
        // Taken and cleared first, so a second queued EndOfAd returns without reporting twice.
        IAdMobAd.AdShownEventHandler? callback = _callback;
        _callback = null;
        if (callback == null)
            return;
        callback(_impressionRecorded, _clicked, Completed);
        // Release unhooks OnPaid, so a paid event arriving after it would go unrecorded; with a
        // live invoker the routine handles the release instead.
        if (AdMobManager.MainThreadInvoker is { } invoker && invoker)
            invoker.StartRoutine(AdMobUtilities.ReleaseWhenPaidRoutine(this));
        else
            Release();
    }

    /// <summary>
    /// A repeated call finds _ad null and skips the teardown. Clearing the callback also silences
    /// an EndOfAd still queued.
    /// </summary>
    public void Release()
    {
        if (_ad != null)
        {
            _ad.OnAdFullScreenContentOpened -= OnOpened;
            _ad.OnAdFullScreenContentFailed -= OnFailed;
            _ad.OnAdFullScreenContentClosed -= OnClosed;
            _ad.OnAdImpressionRecorded -= OnImpression;
            _ad.OnAdClicked -= OnClicked;
            _ad.OnAdPaid -= OnPaid;
            _ad.Destroy();
            _ad = null;
        }
        _callback = null;
    }
}
