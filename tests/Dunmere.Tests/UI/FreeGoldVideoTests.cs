/*
 * Clicks the HUD's video button, accepts the offer popup and lets a scripted ad network end the
 * video, then compares the gold balance with the one read before. WatchFromTheButton holds the
 * path both tests share; they differ only in the ending the network is told to give.
 */
using DunmereTests.Shop;
using Stage;
using Stage.Widgets;

namespace DunmereTests.UI;

/// <summary>The HUD's free-gold video, from its button to the balance.</summary>
public sealed class FreeGoldVideoTests : IDisposable
{
    readonly HUDRig _rig = new();
    readonly ScriptedWaterfall _waterfall = new();
    readonly DUN.VideoAds1Manager _videos;

    public FreeGoldVideoTests()
    {
        // A video ready whenever asked: a scripted network behind the game's own video limits, lifted.
        _videos = new SceneObject("Videos").AddComponent<DUN.VideoAds1Manager>();
        _videos.Waterfall = _waterfall;
        _videos.ApplyServerProperties(ScriptedWaterfall.NoVideoLimits("video"));
        _rig.Pass();
    }

    public void Dispose() => _rig.Dispose();

    decimal Gold => _rig.Game.Balance.GetValue(DUNGameState.GoldCurrency);

    void WatchFromTheButton()
    {
        // Switched on by hand, so the test does not depend on when the HUD itself shows the
        // button.
        _rig.Part("watch video").SetActive(true);
        _rig.Part("watch video").GetComponent<Button>()!.Click();
        _rig.Pass();
        GenericPopupState offer = Assert.IsType<GenericPopupState>(_rig.Fsm.CurrentState);
        offer.GreenButton();
        // The video's end, the payment and the switch to any reward popup all have to happen
        // within these passes.
        _rig.Pass(20);
    }

    [Fact]
    public void A_video_watched_to_its_end_pays_the_promised_gold_and_the_reward_popup_says_so()
    {
        decimal before = Gold;
        WatchFromTheButton();
        Assert.Equal(before + HUDState.FreeVideoGold, Gold);
        ReceiveRewardPopupState reward = Assert.IsType<ReceiveRewardPopupState>(_rig.Fsm.CurrentState);
        Assert.Equal(HUDState.FreeVideoGold, reward.Reward!.GetValue(DUNGameState.GoldCurrency));
        Assert.Equal(1, _rig.Game.stats!.NumberOfGoldVideosWatched);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_shows_no_reward()
    {
        // Must be set before the button is clicked, as the whole video plays inside
        // WatchFromTheButton.
        _waterfall.Ending = (false, false);
        decimal before = Gold;
        WatchFromTheButton();
        Assert.Equal(before, Gold);
        Assert.IsNotType<ReceiveRewardPopupState>(_rig.Fsm.CurrentState);
    }
}
