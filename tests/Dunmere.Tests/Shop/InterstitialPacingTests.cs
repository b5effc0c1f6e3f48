/*
 * Drives InterstitialAdsManager through its two triggers: the game state's seconds event, raised
 * by Tick, and direct calls to TryShowingLevelUpAd. The manager is not ready until Pull has
 * applied server properties; an empty pull is enough and leaves the defaults in force. The
 * scripted waterfall stands in for the ad network, counts the shows, and can be unready, hold an
 * ad open or end it without success.
 */
using DUN;

namespace DunmereTests.Shop;

/// <summary>When interstitials show: the session timer, the level-up rule, the cap and the calm screen they wait for.</summary>
public sealed class InterstitialPacingTests : IDisposable
{
    readonly AdRig _rig = new();
    readonly DUNGameState _state;
    readonly InterstitialAdsManager _manager;
    readonly ScriptedWaterfall _waterfall = new(AdProviderType.AdMobInterstitial);

    public InterstitialPacingTests()
    {
        _state = _rig.City.AddGameState();
        _manager = _rig.City.Rig.Clocks.Add<InterstitialAdsManager>("Interstitials");
        _manager.Waterfall = _waterfall;
        _rig.Step();
        // The last pling is the process's: one of an earlier test must not hold the interstitials back.
        IconManager.LastPlingTime = DateTime.MinValue;
    }

    public void Dispose() => _rig.Dispose();

    void Pull(params (string Key, string Value)[] properties) =>
        _manager.ApplyServerProperties(properties.ToDictionary(p => p.Key, p => p.Value));

    // The game state's tick: eleven more seconds of play in this session.
    void Tick()
    {
        _state.SecondsPlayedInThisSession += 11;
        _state.FireSecondsPlayedChangedEvent();
    }

    /// <summary>
    /// Records the session second of each tick during which the show count rose, so an interstitial
    /// has to start within the event itself to be noticed.
    /// </summary>
    List<int> TicksWithAnInterstitial(int ticks)
    {
        var at = new List<int>();
        for (int i = 0; i < ticks; i++)
        {
            int before = _waterfall.Shows;
            Tick();
            if (_waterfall.Shows > before)
                at.Add(_state.SecondsPlayedInThisSession);
        }
        return at;
    }

    [Fact]
    public void The_first_in_game_interstitial_comes_at_the_first_tick_after_240_seconds_and_the_next_240_seconds_after_its_end()
    {
        Assert.False(_manager.IsReady);
        Tick();
        Assert.Equal(0, _waterfall.Shows);
        Pull();
        Assert.True(_manager.IsReady);
        // Ticks fall on multiples of 11. The first at or past 240 is 242; 242 + 240 = 482 gives
        // 484, and 484 + 240 = 724 gives 726. The tick before the pull counts towards the session
        // time.
        Assert.Equal([242, 484, 726], TicksWithAnInterstitial(70));
        Assert.Equal(3, _manager.InterstitialsShownCount);
    }

    [Fact]
    public void The_timers_interstitial_waits_while_the_player_touches_the_screen_and_for_two_seconds_after()
    {
        Pull();
        // Well past the 240 seconds, so that only the touch can hold the interstitial back.
        _state.SecondsPlayedInThisSession = 600;
        _rig.City.Rig.Clocks.Backend.Input.MoveMouse(300, 300).PressMouse();
        _rig.Step();
        Tick();
        Assert.Equal(0, _waterfall.Shows);
        _rig.City.Rig.Clocks.Backend.Input.ReleaseMouse();
        _rig.Step();
        Tick();
        Assert.Equal(0, _waterfall.Shows);

        _rig.City.Rig.AdvanceSeconds(InterstitialAdsManager.SecondsAfterTouch);
        _rig.Step();
        Tick();
        Assert.Equal(1, _waterfall.Shows);
    }

    [Fact]
    public void The_level_up_interstitial_comes_as_its_popup_closes_under_the_finger_that_closed_it()
    {
        // The finger was lifted a moment ago, which would still block the timer's interstitial;
        // the level-up trigger does not wait for the calm screen.
        Pull();
        _state.TotalMinutesPlayed = 100;
        _rig.City.Rig.Clocks.Backend.Input.MoveMouse(300, 300).PressMouse();
        _rig.Step();
        _rig.City.Rig.Clocks.Backend.Input.ReleaseMouse();
        _rig.Step();
        Assert.True(_manager.TryShowingLevelUpAd(_state.Level + 1));
    }

    [Fact]
    public void A_late_pull_makes_the_first_due_at_once_and_a_held_interstitial_stops_both_triggers_until_it_ends()
    {
        _state.SecondsPlayedInThisSession = 600;
        _waterfall.Holds = true;
        Pull();
        Tick();
        Assert.Equal(1, _waterfall.Shows);
        Assert.True(_manager.IsViewing);
        Tick();
        _state.TotalMinutesPlayed = 100;
        Assert.False(_manager.TryShowingLevelUpAd(50));
        Assert.Equal(1, _waterfall.Shows);

        _waterfall.EndOpen();
        Assert.False(_manager.IsViewing);
        // The next one is counted from the end of the held interstitial at 622 seconds, not from
        // its start at 611.
        Assert.Equal(622 + 240, _manager.NextInGameSecondsPlayed);
    }

    [Theory]
    [InlineData(9, new[] { 8, 12, 20, 24, 25 }, new[] { false, false, false, false, false })]
    [InlineData(10, new[] { 8, 12, 13, 20, 24, 25 }, new[] { true, false, true, true, false, true })]
    [InlineData(10, new[] { 8, 12, 20, 24, 25 }, new[] { true, false, true, false, true })]
    public void The_level_up_rule_needs_ten_minutes_played_and_five_levels_since_the_last(long minutes, int[] levels, bool[] shown)
    {
        // Level is set before the pull, and the first level due is then 7 + 1 = 8. Each show moves
        // the threshold to the shown level plus five: 8 gives 13, 13 gives 18, 20 gives 25, so 12
        // and 24 are refused.
        _state.Level = 7;
        _state.TotalMinutesPlayed = minutes;
        Pull();
        Assert.Equal(8, _manager.NextLevelUpLevel);
        Assert.Equal(shown, levels.Select(_manager.TryShowingLevelUpAd).ToArray());
    }

    [Fact]
    public void A_level_up_interstitial_that_could_not_show_leaves_the_next_level_for_the_next_level_up()
    {
        _state.Level = 7;
        _state.TotalMinutesPlayed = 30;
        Pull();
        // Neither closed popups nor an unready waterfall uses up the level: the threshold stays at
        // 8, so level 9 can show and moves it to 9 + 5 = 14.
        _rig.City.Popups.PopupsMayOpen = false;
        Assert.False(_manager.TryShowingLevelUpAd(8));
        _rig.City.Popups.PopupsMayOpen = true;
        _waterfall.Ready = false;
        Assert.False(_manager.TryShowingLevelUpAd(8));
        Assert.Equal(8, _manager.NextLevelUpLevel);
        _waterfall.Ready = true;
        Assert.True(_manager.TryShowingLevelUpAd(9));
        Assert.Equal(14, _manager.NextLevelUpLevel);
    }

    /// <summary>
    /// A maximum that is not a number falls back to 100.
    /// </summary>
    [Theory]
    [InlineData("2", 2)]
    [InlineData("0", 0)]
    [InlineData("lots", 100)]
    public void The_cap_per_session_counts_every_interstitial_even_one_without_success(string max, int expected)
    {
        _waterfall.Ending = (false, false);
        _state.TotalMinutesPlayed = 1000;
        // An amount of 1 makes each new level eligible, so in the loop only the cap can stop the
        // shows; its 148 levels are more than the largest cap expected.
        Pull(("max_interstitials", max), ("level_interstitial_amount", "1"));
        int shown = 0;
        for (int level = 2; level < 150 && _manager.TryShowingLevelUpAd(level); level++)
            shown++;
        Assert.Equal(expected, shown);
        Assert.False(_manager.IsReady);
    }

    [Fact]
    public void No_interstitial_shows_within_two_seconds_of_a_pling_or_while_minutes_played_are_too_few()
    {
        // Zero seconds to the first removes the session wait, leaving the five minutes played as
        // the only thing that holds the timer back. Exactly 5 is enough.
        Pull(("ingame_interstitial_minutes", "5"), ("ingame_interstitial_seconds_to_first", "0"));
        Assert.True(_manager.IsReady);
        // Adding the icon manager counts as a pling, so readiness is lost until two seconds have
        // passed.
        _rig.City.Rig.Clocks.Add<IconManager>("Icons");
        Assert.False(_manager.IsReady);
        _rig.City.AdvanceSeconds(2);
        Assert.True(_manager.IsReady);

        Tick();
        Assert.Equal(0, _waterfall.Shows);
        _state.TotalMinutesPlayed = 5;
        Tick();
        Assert.Equal(1, _waterfall.Shows);
    }
}
