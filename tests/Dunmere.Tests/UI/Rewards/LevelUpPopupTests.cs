/*
 * Tests when the level-up popup pays its reward, how its layout follows the number of new
 * buildings, and how its reward line picks a currency. The first test drives the state machine
 * from earned experience to the closed popup. The other two take the view from the registered
 * state and call it directly, without opening the popup. xUnit creates the class anew for each
 * case, so no two cases share a rig.
 */
using Stage;
using Stage.Widgets;
using VARNEEngine;

namespace DunmereTests.UI.Rewards;

public sealed class LevelUpPopupTests : IDisposable
{
    readonly HUDRig _rig = new();

    public void Dispose() => _rig.Dispose();

    LevelUpPopupView View => (LevelUpPopupView)_rig.Fsm.GetState<LevelUpPopupState>()!.View!;

    [Fact]
    public void The_level_reward_is_paid_and_the_interstitial_tried_once_when_the_popup_really_closes()
    {
        // Answers false to each request, so the close goes on without an ad and only the attempt
        // is kept for the last assert.
        RecordingInterstitials ads = new SceneObject("Interstitials").AddComponent<RecordingInterstitials>();
        Simulation.CityFixture.SetInstallBuild(-1);
        _rig.Game.EarnCurrencies(new Currencies(DUNGameState.XPCurrency, 200m));
        _rig.Pass();
        LevelUpPopupState popup = Assert.IsType<LevelUpPopupState>(_rig.Fsm.CurrentState);
        Assert.Equal(2, popup.Level);
        // Taken before the close, because LevelUpReward is empty once paid and the expected amount
        // could not be read from it any more.
        Currencies pending = _rig.Game.LevelUpReward;
        Assert.False(pending.IsEmpty());
        decimal gifted = _rig.Game.GiftedBalance.GetValue(DUNGameState.CashCurrency);

        // A popup over it, closed again: the level-up popup is still open and owes its reward.
        _rig.Fsm.SwitchState<GenericPopupState>();
        // The covering popup holds the one beneath as PreviousState, which is how closing it leads
        // back to the same level-up popup and not to the HUD.
        Assert.Same(popup, _rig.Fsm.GetState<GenericPopupState>()!.PreviousState);
        _rig.Generic.ClosePopup(null, false, true);
        Assert.Same(popup, _rig.Fsm.CurrentState);
        Assert.Equal(gifted, _rig.Game.GiftedBalance.GetValue(DUNGameState.CashCurrency));
        Assert.Empty(ads.LevelUpTries);

        popup.ClosePopup(null, false, true);

        Assert.IsType<HUDState>(_rig.Fsm.CurrentState);
        Assert.Equal(gifted + pending.GetValue(DUNGameState.CashCurrency), _rig.Game.GiftedBalance.GetValue(DUNGameState.CashCurrency));
        Assert.True(_rig.Game.LevelUpReward.IsEmpty());
        Assert.Equal([2], ads.LevelUpTries);
    }

    /// <summary>
    /// With no new buildings the pane and the currency icon are hidden and the big picture stands
    /// in for them; with three, all of that is reversed.
    /// </summary>
    [Theory]
    [InlineData(0, false, Pivot.Bottom, true)]
    [InlineData(3, true, Pivot.Top, false)]
    public void The_popup_mode_shows_the_new_buildings_or_the_big_reward_picture(int buildings, bool pane, Pivot subtitle, bool bigPicture)
    {
        LevelUpPopupView view = View;
        view.SetPopupMode(buildings);
        Assert.Equal(pane, view._bottomPane!.ActiveSelf);
        Assert.Equal(pane, view.CurrencyIcon!.SceneObject.ActiveSelf);
        Assert.Equal(subtitle, view._subtitleWidget!.Pivot);
        Assert.Equal(bigPicture, view._rewardImageBig!.ActiveSelf);
    }

    /// <summary>
    /// A row holds the reward, the text key of the word the line must end with, and the sprite,
    /// which is null where the icon must be hidden. In the first row 3 gold wins over 15000 cash.
    /// </summary>
    public static TheoryData<Currencies, string, string?> Rewards => new()
    {
        { new Currencies("Gold", 3m, "Cash", 15000m), "gold", "gold" },
        { new Currencies("Cash", 15000m), "cash", "cash" },
        { new Currencies("XP", 40m), "xp", "xp_small" },
        { new Currencies(), "reward_congratulations", null },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void The_reward_line_names_the_first_of_gold_cash_and_experience(Currencies reward, string word, string? sprite)
    {
        using var texts = new Shell.LocalizationScope();
        GameLocalization.Install();
        Localization.Language = "English";
        LevelUpPopupView view = View;
        view.SetReward(reward);
        string text = HUDRig.Text(view.SubtitleLabel);
        if (sprite == null)
        {
            Assert.Equal(Localization.GetText(word), text);
            Assert.False(view.CurrencyIcon!.SceneObject.ActiveSelf);
            return;
        }
        // The sentence may close with punctuation after the currency word, so that is trimmed
        // before the ending is compared.
        Assert.EndsWith(Localization.GetText(word), text.TrimEnd('!', ' ', '.'), StringComparison.Ordinal);
        Assert.Equal(sprite, view.CurrencyIcon!.SpriteName);
        Assert.True(view.CurrencyIcon.SceneObject.ActiveSelf);
    }
}
