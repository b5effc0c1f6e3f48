namespace DUN;

/// <summary>
/// The rewarded videos of the quests, the HUD's free gold and the building speed-ups, with their own limits
/// (by default one video after five minutes, then one every four hours, at most three a day).
/// </summary>
public class VideoAds1Manager : LimitedVideoAdsManager<VideoAds1Manager>
{
    protected override string UnlockSecondsServerKey => "video_rewards_unlock_seconds";

    protected override int UnlockSecondsDefault => 300;

    protected override string TimeoutSecondsServerKey => "video_rewards_timeout_seconds";

    protected override int TimeoutSecondsDefault => 14400;

    protected override string TimespanHoursServerKey => "video_rewards_timespan_hours";

    protected override int TimespanHoursDefault => 24;

    protected override string MaxVideosServerKey => "video_rewards_max";

    protected override int MaxVideosDefault => 3;

    /// <summary>Shows the video of a quest or the free-gold offer; a video watched to its end counts as a gold video, which the quests pay for.</summary>
    public bool ShowVideoQuestAd() => ShowVideoQuestAd(null);

    /// <summary>As <see cref="ShowVideoQuestAd()"/>; <paramref name="watched"/> runs after a video watched to its end, for an offer that pays by itself.</summary>
    public bool ShowVideoQuestAd(Action? watched) => ShowAd((success, _) =>
    {
        if (!success)
            return;
        DUNGameStats.InstanceIfAvailable?.AddNumberOfGoldVideosWatched(1);
        watched?.Invoke();
    });
}
