using DUN;

namespace DunmereTests.Shop;

/// <summary>A waterfall that shows a video at once, watched to the end, while <see cref="Ready"/>; for tests of the ad layer's callers.</summary>
public sealed class ScriptedWaterfall() : AdWaterfall([AdProviderType.AdMobVideo])
{
    public bool Ready { get; set; } = true;

    /// <summary>How each shown video ends: (watched to the end, clicked).</summary>
    public (bool Success, bool Clicked) Ending { get; set; } = (true, false);

    public int Shows { get; private set; }

    public override bool IsReady => Ready;

    // Whether or not a pool with a video provider stood when it was made.
    public override bool ContainsAdProvider(AdProviderType providerType) => providerType == AdProviderType.AdMobVideo;

    public override bool ShowAd(AdShownDelegate? callback)
    {
        if (!Ready)
            return false;
        Shows++;
        callback?.Invoke(Ending.Success, Ending.Clicked);
        return true;
    }

    /// <summary>Server properties that leave a video manager unlimited ("video" or "video2").</summary>
    public static Dictionary<string, string> NoVideoLimits(string prefix) => new()
    {
        [prefix + "_rewards_unlock_seconds"] = "0",
        [prefix + "_rewards_timeout_seconds"] = "0",
        [prefix + "_rewards_timespan_hours"] = "1",
        [prefix + "_rewards_max"] = "1000",
    };
}
