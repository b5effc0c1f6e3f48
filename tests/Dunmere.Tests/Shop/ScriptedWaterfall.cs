using DUN;

namespace DunmereTests.Shop;

/// <summary>
/// A waterfall of one provider type that shows at once while <see cref="Ready"/>, ending each ad as
/// <see cref="Ending"/> says (or holding it until <see cref="EndOpen"/>); for tests of the ad layer's callers.
/// </summary>
public sealed class ScriptedWaterfall(AdProviderType type = AdProviderType.AdMobVideo) : AdWaterfall([type])
{
    AdShownDelegate? _open;

    public bool Ready { get; set; } = true;

    /// <summary>How each shown ad ends: (success, clicked).</summary>
    public (bool Success, bool Clicked) Ending { get; set; } = (true, false);

    /// <summary>Whether shown ads stay on the screen until <see cref="EndOpen"/>.</summary>
    public bool Holds { get; set; }

    public int Shows { get; private set; }

    public override bool IsReady => Ready && _open == null;

    // Whether or not a pool with a provider of the type stood when it was made.
    public override bool ContainsAdProvider(AdProviderType providerType) => providerType == type;

    public override bool ShowAd(AdShownDelegate? callback)
    {
        if (!IsReady)
            return false;
        Shows++;
        if (Holds)
            _open = callback ?? ((_, _) => { });
        else
            callback?.Invoke(Ending.Success, Ending.Clicked);
        return true;
    }

    public void EndOpen()
    {
        AdShownDelegate? open = _open;
        _open = null;
        open?.Invoke(Ending.Success, Ending.Clicked);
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
