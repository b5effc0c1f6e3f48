/*
 * Drives both video managers through their limits: a wait before the first video, a time-out
 * between videos, and a maximum number within a time window. Make builds a manager with its own
 * storage key and the scripted waterfall; ApplyServerProperties must follow, since until then no
 * video is due. Tests then move the fake wall clock, from which the remaining wait is worked out,
 * and run frames only where a scheduled re-check has to fire. Restart saves, reloads and builds a
 * second manager under the same key to compare the history.
 */
using DUN;
using DunmereTests.Persistence;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Shop;

/// <summary>The two rationed video managers: their waits over a fake clock, their re-checks, and their history across a restart.</summary>
public sealed class VideoLimitsTests : IDisposable
{
    readonly AdRig _rig = new();
    readonly ScriptedWaterfall _waterfall = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The object stays inactive until the storage key, life cycle and _serializing are set, so the
    /// manager starts with its storage already in place. The waterfall is given afterwards, and one
    /// step lets the manager run before a test uses it.
    /// </summary>
    T Make<T>(string storageKey)
        where T : LimitedVideoAdsManager<T>, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.SetActive(false);
        Serializing serializing = o.AddComponent<Serializing>();
        serializing.StorageLifecycle = StorageLifecycle.Game;
        serializing.StorageKey = storageKey;
        T manager = o.AddComponent<T>();
        manager._serializing = serializing;
        o.SetActive(true);
        manager.Waterfall = _waterfall;
        _rig.Step();
        return manager;
    }

    /// <summary>Watches a video each time the limits allow one; the seconds from the first pull at which each was allowed.</summary>
    List<double> WatchGreedily<T>(T manager, int videos)
        where T : LimitedVideoAdsManager<T>
    {
        DateTime start = _rig.City.Wall.UtcNow;
        var at = new List<double>();
        for (int i = 0; i < videos; i++)
        {
            // Needs a manager that is not ready yet and has a finite wait. Checking one second
            // before the end and again at the end pins the wait to the second, and no frame runs
            // in between, so IsReady must follow the clock by itself.
            float remaining = manager.RemainingSecondsUntilNextVideo;
            Assert.False(manager.IsReady);
            _rig.City.AdvanceSeconds(remaining - 1);
            Assert.False(manager.IsReady);
            _rig.City.AdvanceSeconds(1);
            Assert.True(manager.IsReady);
            at.Add((_rig.City.Wall.UtcNow - start).TotalSeconds);
            Assert.True(manager.ShowAd(null));
        }
        return at;
    }

    [Fact]
    public void The_quest_videos_wait_five_minutes_then_four_hours_each_and_a_fourth_in_a_day_waits_for_the_oldest_to_age()
    {
        VideoAds1Manager videos = Make<VideoAds1Manager>(AdManagers.VideoAds1StorageKey);
        // Before the first pull of server properties the wait is float.MaxValue, so no video can
        // be shown on limits that are not known yet.
        Assert.Equal(float.MaxValue, videos.RemainingSecondsUntilNextVideo);
        videos.ApplyServerProperties(new Dictionary<string, string>());
        // Empty properties mean the default limits. The first video comes at 300, then 14400 s
        // apart at 14700 and 29100. The fourth would be due at 43500, but three already lie within
        // 24 hours, so it waits until the first leaves the window: 300 + 86400 = 86700.
        Assert.Equal([300, 14700, 29100, 86700], WatchGreedily(videos, 4));
    }

    [Fact]
    public void The_ad_building_videos_come_after_ten_seconds_two_an_hour_three_minutes_apart()
    {
        VideoAds2Manager videos = Make<VideoAds2Manager>(AdManagers.VideoAds2StorageKey);
        videos.ApplyServerProperties(new Dictionary<string, string>());
        // The second video follows 180 s after the first, at 190. The third waits for the first to
        // leave the hour, 10 + 3600 = 3610. For the fourth, the time-out and the window both give
        // 3790.
        Assert.Equal([10, 190, 3610, 3790], WatchGreedily(videos, 4));
        Assert.Equal(4, _waterfall.Shows);
    }

    [Fact]
    public void A_gold_video_counts_only_when_watched_to_its_end_and_any_video_counts_for_the_limits()
    {
        DUNGameState state = _rig.City.AddGameState();
        VideoAds1Manager videos = Make<VideoAds1Manager>(AdManagers.VideoAds1StorageKey);
        videos.ApplyServerProperties(ScriptedWaterfall.NoVideoLimits("video"));
        // The first flag of Ending decides the gold count: false leaves it at 0, true raises it to
        // 1. Both showings add a timestamp, and with the limits lifted the second may follow
        // without moving the clock.
        _waterfall.Ending = (false, false);
        Assert.True(videos.ShowVideoQuestAd());
        Assert.Equal(0, state.stats!.NumberOfGoldVideosWatched);
        _waterfall.Ending = (true, false);
        Assert.True(videos.ShowVideoQuestAd());
        Assert.Equal(1, state.stats.NumberOfGoldVideosWatched);
        Assert.Equal(2, videos.WatchedVideoTimestamps.Count);
    }

    [Fact]
    public void With_no_videos_allowed_no_re_check_is_scheduled_until_a_pull_allows_them_again()
    {
        VideoAds1Manager videos = Make<VideoAds1Manager>(AdManagers.VideoAds1StorageKey);
        int raised = 0;
        videos.AvailabilityChangedEvent += () => raised++;

        // A maximum of 0 makes the wait infinite, so there is no moment for which a re-check could
        // be scheduled.
        videos.ApplyServerProperties(new Dictionary<string, string> { ["video_rewards_max"] = "0" });
        Assert.False(videos.IsReady);
        Assert.True(float.IsPositiveInfinity(videos.RemainingSecondsUntilNextVideo));
        Assert.False(videos.IsRecheckPending);

        // A later pull brings the limit back: the re-check waits the unlock (at least 30 s) and then tells the listeners.
        videos.ApplyServerProperties(new Dictionary<string, string> { ["video_rewards_unlock_seconds"] = "60" });
        Assert.True(videos.IsRecheckPending);
        // The first call makes the unlock due on the wall clock; the frames stepped next let the
        // pending re-check run. The listener count covers both pulls, so neither pull may raise
        // the event itself.
        _rig.City.AdvanceSeconds(60);
        _rig.StepSeconds(61);
        Assert.False(videos.IsRecheckPending);
        Assert.Equal(1, raised);
        Assert.True(videos.IsReady);

        // A shorter unlock at a later pull counts from the stored start: ready at once.
        VideoAds2Manager buildings = Make<VideoAds2Manager>(AdManagers.VideoAds2StorageKey);
        // With 60 s gone since the manager was made, an unlock of 100000 s is still ahead while
        // one of 5 s is already past.
        _rig.City.AdvanceSeconds(60);
        buildings.ApplyServerProperties(new Dictionary<string, string> { ["video2_rewards_unlock_seconds"] = "100000" });
        Assert.False(buildings.IsReady);
        buildings.ApplyServerProperties(new Dictionary<string, string> { ["video2_rewards_unlock_seconds"] = "5" });
        Assert.True(buildings.IsReady);
    }

    [Theory]
    [InlineData(1, 14400f, 24 * 3600.0)]
    [InlineData(2, 180f, 3600.0)]
    public void The_unlock_start_and_the_watched_videos_survive_a_restart_and_old_ones_are_pruned(int which, float timeout, double span)
    {
        // A test row cannot supply a type argument, so the number selects the manager. The row's
        // timeout and span must match that manager's default limits.
        if (which == 1)
            Restart<VideoAds1Manager>(AdManagers.VideoAds1StorageKey, timeout, span);
        else
            Restart<VideoAds2Manager>(AdManagers.VideoAds2StorageKey, timeout, span);
    }

    void Restart<T>(string key, float timeout, double span)
        where T : LimitedVideoAdsManager<T>, new()
    {
        T videos = Make<T>(key);
        // The clock has not moved since Make, so this is also the unlock start that must be found
        // in the stored map.
        DateTime firstRun = _rig.City.Wall.UtcNow;
        videos.ApplyServerProperties(new Dictionary<string, string>());
        // 600 s is past the unlock of either manager, 300 s and 10 s.
        _rig.City.AdvanceSeconds(600);
        Assert.True(videos.ShowAd(null));
        DateTime watched = _rig.City.Wall.UtcNow;
        Storage.SaveAll();

        Dictionary<string, string> stored = FreshProcess.LoadGameMap(_rig.City.DataFolder, key)!;
        Assert.Equal(firstRun.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), stored[LimitedVideoAdsManager<T>.UnlockStartTimeKey]);
        Assert.True(stored.ContainsKey(LimitedVideoAdsManager<T>.WatchedVideoTimestampsKey));

        _rig.City.AdvanceSeconds(60);
        _rig.City.SaveAndReload();
        T again = Make<T>(key);
        Assert.Equal(firstRun, again.UnlockStartTime);
        Assert.Equal([watched], again.WatchedVideoTimestamps);
        again.ApplyServerProperties(new Dictionary<string, string>());
        // The 60 s that passed before the reload count towards the time-out: 14400 - 60 = 14340 s
        // for the first manager and 180 - 60 = 120 s for the second.
        Assert.Equal(timeout - 60f, again.RemainingSecondsUntilNextVideo, 0.01f);

        // Past the time span the video lies outside the window: the next video prunes it.
        _rig.City.AdvanceSeconds(span + 1);
        Assert.Equal(0f, again.RemainingSecondsUntilNextVideo);
        Assert.True(again.ShowAd(null));
        // One entry means that the new video was added and the old one removed; without pruning
        // there would be two.
        Assert.Single(again.WatchedVideoTimestamps);
    }
}
