/*
 * Checks how the HUD fills the buttons of timed building effects and when its heartbeat runs. The
 * constructor adds a bank effect before the interface is built, so the HUD starts with one effect
 * already under way. The tests then move the city's clock, pass frames so the HUD redraws, and
 * read the fill back from the view.
 */
using Stage;

namespace DunmereTests.UI;

public sealed class HUDEffectTests : IDisposable
{
    readonly HUDRig _rig;
    DUNAdBuildingEffectManager _effects = null!;
    readonly BankAdBuildingEffect _bank = new();

    public HUDEffectTests()
    {
        _rig = new HUDRig(r =>
        {
            // The rig runs this callback inside its own constructor, while _rig is still unset, so
            // nothing in here may use that field.
            _effects = new SceneObject("Effects").AddComponent<DUNAdBuildingEffectManager>();
            DateTime now = WallClock.UtcNow;
            // Ten of its fifteen minutes gone when the HUD first sees it.
            _bank.SetStartAndEndTimes(now.AddMinutes(-10), now.AddMinutes(5));
            _effects.AddEffectToList(_bank, false);
        });
    }

    public void Dispose()
    {
        // The bank's and the cinema's effects switch game-wide behaviour on while they run.
        DUNCommercialBuilding.DisableMultipleCollect();
        // The time scale is static and would carry over into the next test.
        Time.TimeScale = 1;
        _rig.Dispose();
    }

    float BankFill => _rig.View._collectEffect!.FillAmount;

    [Fact]
    public void A_running_effect_shows_its_share_of_time_passed_and_its_end_fills_the_button_and_starts_the_heartbeat()
    {
        _rig.Pass(2);
        Assert.Equal(10f / 15f, BankFill, 3);
        Assert.Contains(_bank, _rig.Hud.AnimatedEffects);
        Assert.False(_rig.Hud.HeartbeatRunning);

        _rig.City.AdvanceSeconds(60);
        _rig.Pass();
        // One minute of fifteen adds a fifteenth, so 10/15 becomes 11/15.
        Assert.Equal(11f / 15f, BankFill, 3);

        _effects.OnEffectEnd(_bank);
        Assert.Equal(1f, BankFill);
        Assert.Empty(_rig.Hud.AnimatedEffects);
        Assert.True(_rig.Hud.HeartbeatRunning);
    }

    [Fact]
    public void A_fresh_effect_sweeps_its_button_empty_in_a_second_then_fills_and_stops_the_heartbeat_only_while_it_runs()
    {
        // Ending the bank starts the heartbeat; only then can the cinema be seen to stop it.
        _effects.OnEffectEnd(_bank);
        Assert.True(_rig.Hud.HeartbeatRunning);
        CinemaAdBuildingEffect cinema = _effects.CreateEffect<CinemaAdBuildingEffect>(100);
        Assert.Equal(1f, _rig.View._timeEffect!.FillAmount);
        Assert.False(_rig.Hud.HeartbeatRunning);

        _rig.City.AdvanceSeconds(0.5);
        _rig.Pass();
        Assert.Equal(0.5f, _rig.View._timeEffect.FillAmount, 3);
        _rig.City.AdvanceSeconds(0.5);
        _rig.Pass();
        Assert.Equal(0f, _rig.View._timeEffect.FillAmount, 3);
        _rig.City.AdvanceSeconds(49);
        _rig.Pass();
        // 0.5 + 0.5 + 49 seconds are half of the effect's 100, so the button is half full again.
        Assert.Equal(0.5f, _rig.View._timeEffect.FillAmount, 3);
        Assert.Contains(cinema, _rig.Hud.AnimatedEffects);
    }

    /// <summary>
    /// Inputs outside 0 to 1 are held at the ends. The values fit 1 - (3t² - 2t³): at 0.25 that is
    /// 1 - (0.1875 - 0.03125) = 0.84375.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.84375f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    public void The_sweep_eases_from_full_to_empty(float t, float fill) => Assert.Equal(fill, HUDState.SweepCurve(t), 5);
}
