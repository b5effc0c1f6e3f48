using VARNE.Core;

/// <summary>
/// The rewarded-video manager. Until the ad layer plays real videos, a requested video counts as watched
/// to the end at once while <see cref="videoReady"/> is set.
/// </summary>
public class VideoAds2Manager : SingletonComponent<VideoAds2Manager>
{
    /// <summary>Whether a video can be shown now.</summary>
    public bool videoReady = true;

    public event Action? AvailabilityChangedEvent;

    public bool IsReady => videoReady;

    /// <summary>Shows a video; false at once when none is ready. The callback hears (watched to the end, clicked).</summary>
    public bool ShowAd(Action<bool, bool>? callback)
    {
        if (!IsReady)
            return false;
        callback?.Invoke(true, false);
        return true;
    }

    /// <summary>Sets whether a video is ready and tells the listeners.</summary>
    public void SetReady(bool ready)
    {
        videoReady = ready;
        AvailabilityChangedEvent?.Invoke();
    }
}
