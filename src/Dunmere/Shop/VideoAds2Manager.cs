namespace DUN;

/// <summary>
/// The rewarded videos of the ad buildings, with their own limits (by default after ten seconds, two an hour
/// at least three minutes apart).
/// </summary>
public class VideoAds2Manager : LimitedVideoAdsManager<VideoAds2Manager>
{
    protected override string UnlockSecondsServerKey => "video2_rewards_unlock_seconds";

    protected override int UnlockSecondsDefault => 10;

    protected override string TimeoutSecondsServerKey => "video2_rewards_timeout_seconds";

    protected override int TimeoutSecondsDefault => 180;

    protected override string TimespanHoursServerKey => "video2_rewards_timespan_hours";

    protected override int TimespanHoursDefault => 1;

    protected override string MaxVideosServerKey => "video2_rewards_max";

    protected override int MaxVideosDefault => 2;
}
