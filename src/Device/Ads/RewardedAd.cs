namespace Device.Ads;

/// <summary>A full-screen video that grants a reward once it has played to its end; closed early, it grants none.</summary>
public sealed class RewardedAd : FullScreenAd
{
    public static readonly AdReward Reward = new("reward", 1);

    RewardedAd(string unitId, string adapter)
        : base(AdFormat.Rewarded, unitId, adapter)
    {
    }

    /// <summary>Loads an ad for the unit; the callback gets the ad or the error, on a worker thread.</summary>
    public static void Load(string unitId, AdRequest request, Action<RewardedAd?, LoadAdError?> loaded)
    {
        ArgumentNullException.ThrowIfNull(loaded);
        AdNetworkSdk.Load(AdFormat.Rewarded, unitId, request, (adapter, error) =>
            loaded(adapter == null ? null : new RewardedAd(unitId, adapter), error));
    }

    /// <summary>Shows the video; <paramref name="rewarded"/> runs (on a worker thread) only when it played to its end.</summary>
    public void Show(Action<AdReward> rewarded)
    {
        ArgumentNullException.ThrowIfNull(rewarded);
        ShowAndReport(() => rewarded(Reward));
    }
}
