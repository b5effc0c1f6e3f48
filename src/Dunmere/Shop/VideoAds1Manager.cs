using VARNE.Core;

namespace DUN;

/// <summary>
/// The rewarded-video manager of the speed-up, quest and free-gold videos. Until the ad layer plays real
/// videos none is ready, so every video offer stays hidden; while <see cref="videoReady"/> is set, a
/// requested video counts as watched to the end at once.
/// </summary>
public class VideoAds1Manager : SingletonComponent<VideoAds1Manager>
{
    /// <summary>Whether a video can be shown now.</summary>
    public bool videoReady;

    /// <summary>Raised when <see cref="IsReady"/> may have changed.</summary>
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

    /// <summary>The free-gold video: when it was watched, one more gold video counts in the statistics.</summary>
    public bool ShowVideoQuestAd() => ShowAd((watched, _) =>
    {
        if (watched)
            DUNGameStats.InstanceIfAvailable?.AddNumberOfGoldVideosWatched(1);
    });

    /// <summary>Sets whether a video is ready and tells the listeners.</summary>
    public void SetReady(bool ready)
    {
        videoReady = ready;
        AvailabilityChangedEvent?.Invoke();
    }
}
