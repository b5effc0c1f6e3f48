/*
 * Runs the time warp, the price of speeding up all buildings and the web service's replies against
 * a headless HUD rig that each test makes and disposes. The controller is reached by reflection:
 * Controller() puts one on a scene object, StartSpeedup starts a warp, and the tests then pass
 * frames and read the global clock. The service tests feed reply text to HandleReply and look at
 * the popup on screen, the balance and the saved files.
 */
using DunmereTests.Persistence;
using DunmereTests.UI;
using Stage;
using VARNE.Scheduling;
using VARNEEngine;

namespace DunmereTests.Shell;

public sealed class SpeedupTests : IDisposable
{
    readonly HUDRig _rig = new();
    DUNWebService? _web;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Replaces the building's speedup price with one the test sets, so a total depends on nothing
    /// but the discount.
    /// </summary>
    sealed class PricedBuilding : DUNBuilding
    {
        public decimal Gold { get; set; }

        public override decimal SpeedupCostGold => Gold;
    }

    // The island controller's class shares its name with the desktop program's namespace.
    static readonly Type ControllerType = typeof(Destroyer).Assembly.GetType("Dunmere")!;

    /// <summary>
    /// Finds a public method by name and by the runtime types of the arguments, so no argument may
    /// be null. A null controller calls a static method. An exception thrown inside the method
    /// arrives wrapped in a TargetInvocationException.
    /// </summary>
    static object? Call(object? controller, string method, params object[] args) =>
        ControllerType.GetMethod(method, [.. args.Select(a => a.GetType())])!.Invoke(controller, args);

    static void StartSpeedup(Component controller, double seconds) => Call(controller, "StartSpeedup", seconds);

    static bool IsTimeSpeedupActive(Component controller) => (bool)ControllerType.GetProperty("IsTimeSpeedupActive")!.GetValue(controller)!;

    Component Controller()
    {
        var o = new SceneObject("Island");
        Component controller = o.AddComponent(ControllerType)!;
        // The island is set before the first pass, so that whatever the pass runs on the
        // controller already finds it.
        ControllerType.GetField("island")!.SetValue(controller, Island.MainIsland);
        _rig.Pass();
        return controller;
    }

    /// <summary>
    /// Two prices, 4 + 8 = 12, cost three quarters, 9; three of 4 cost half, 6. With 3 + 3 + 3 + 4
    /// = 13 the half is 6.5 and the expected total is 6, so the fraction is not charged.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 7 }, 7)]
    [InlineData(new[] { 4, 8 }, 9)]
    [InlineData(new[] { 4, 4, 4 }, 6)]
    [InlineData(new[] { 3, 3, 3, 4 }, 6)]
    public void Speeding_up_everything_at_once_costs_a_quarter_less_for_two_and_half_for_three_or_more(int[] prices, int total)
    {
        foreach (int gold in prices)
        {
            PricedBuilding b = new SceneObject("site").AddComponent<PricedBuilding>();
            b.state = DUNEnums.BuildingState.Constructing;
            b.Gold = gold;
        }
        // A finished building has no time left and costs nothing.
        new SceneObject("done").AddComponent<PricedBuilding>().Gold = 50;
        Assert.Equal((decimal)total, ((Currencies)Call(null, "GetTotalSpeedupCost")!).GetValue("Gold"));
    }

    [Theory]
    [InlineData(3599, 100)]
    [InlineData(3600, 1000)]
    public void The_warp_runs_a_hundred_times_faster_below_an_hour_and_a_thousand_times_from_an_hour(double seconds, double scale)
    {
        Assert.Equal(scale, (double)Call(null, "TimeWarpScale", seconds)!);
        Component controller = Controller();
        StartSpeedup(controller, seconds);
        _rig.Pass(60);
        Assert.Equal(scale, Timing.scale);
    }

    /// <summary>
    /// Ninety seconds are announced as 1:00 and 150 as 2:00: the remaining half minute is dropped,
    /// not rounded up.
    /// </summary>
    [Theory]
    [InlineData(90, " (1:00)")]
    [InlineData(150, " (2:00)")]
    public void A_finished_warp_puts_the_clock_back_and_announces_its_whole_minutes(double seconds, string minutes)
    {
        Component controller = Controller();
        double before = Timing.time;
        StartSpeedup(controller, seconds);
        // The second start, made while the first warp runs, must be refused with a warning.
        StartSpeedup(controller, seconds);
        Assert.Contains(_rig.Log.Of(LogType.Warning), m => m == "Cannot StartSpeedup when timeSpeedupActive.");
        // The limit of 400 steps, about 13 seconds of city time, keeps a warp that never ends from
        // hanging the test; the assertion after the loop then fails.
        for (int i = 0; i < 400 && IsTimeSpeedupActive(controller); i++)
        {
            _rig.City.AdvanceSeconds(1.0 / 30);
            _rig.Pass();
        }
        Assert.False(IsTimeSpeedupActive(controller));
        Assert.Equal(1, Timing.scale);
        // The clock moves in steps, and at scale 100 a thirtieth of a second is already over 3
        // seconds of game time, so the warp may overshoot but not fall short.
        Assert.InRange(Timing.time - before, seconds, seconds * 3);
        GenericPopupState popup = Assert.IsType<GenericPopupState>(_rig.Fsm.CurrentState);
        Assert.Equal(Localization.GetText("timewarp_executed") + minutes, popup.Body);
        Assert.Equal("reward_speedups", popup.SpriteName);
    }

    [Fact]
    public void Leaving_the_island_mid_warp_puts_the_clock_back_and_the_next_island_may_warp_again()
    {
        Component controller = Controller();
        StartSpeedup(controller, 3600);
        _rig.Pass(40);
        Assert.True(Timing.scale > 1);

        // The clock's scale is static and outlives the controller, so destroying the island
        // mid-warp has to restore it.
        SceneObject.Destroy(controller.SceneObject);
        _rig.Pass();
        Assert.Equal(1, Timing.scale);
        Assert.Equal(1f, Time.TimeScale);

        Component next = Controller();
        StartSpeedup(next, 600);
        Assert.True(IsTimeSpeedupActive(next));
        Assert.DoesNotContain(_rig.Log.Of(LogType.Warning), m => m.StartsWith("Cannot StartSpeedup", StringComparison.Ordinal));
    }

    /// <summary>
    /// The object stays inactive until the storage key and the serializing reference are set, so
    /// activation finds both in place.
    /// </summary>
    DUNWebService Web()
    {
        var obj = new SceneObject("WebService");
        obj.SetActive(false);
        Serializing serializing = obj.AddComponent<Serializing>();
        serializing.StorageKey = "WebService";
        _web = obj.AddComponent<DUNWebService>();
        _web.serializing = serializing;
        obj.SetActive(true);
        return _web;
    }

    /// <summary>
    /// Returns the title of the popup on screen, or null when the current state is not a generic
    /// popup. It also closes that popup and passes a frame, so a waiting one can come up and the
    /// next call starts afresh.
    /// </summary>
    string? Shown()
    {
        string? title = (_rig.Fsm.CurrentState as GenericPopupState)?.Title;
        _rig.Ui.Popups.CloseRecursive(false);
        _rig.Pass();
        return title;
    }

    [Fact]
    public void The_update_popup_comes_at_most_once_in_two_days_for_a_version_and_at_once_for_a_new_one()
    {
        DUNWebService web = Web();
        Controller();
        string update = Localization.GetText("update_available");

        web.HandleReply("update_available = TRUE");
        Assert.Equal(update, Shown());
        // Two days are 172800 seconds. One second short nothing shows, and at exactly two days the
        // popup returns, so the suppressed reply in between did not restart the wait.
        _rig.City.AdvanceSeconds(172799);
        web.HandleReply("update_available = TRUE");
        Assert.Null(Shown());
        _rig.City.AdvanceSeconds(1);
        web.HandleReply("update_available = TRUE");
        Assert.Equal(update, Shown());

        // A different stored version makes the running one count as new, with no time passed since
        // the last popup.
        _rig.Game.SetValue("shownUpdatePopupVersion", "1.8.1");
        web.HandleReply("update_available = TRUE");
        Assert.Equal(update, Shown());
        web.HandleReply("update_available = FALSE");
        Assert.Null(Shown());
    }

    [Fact]
    public void Experience_alone_comes_in_an_info_popup_and_is_granted_before_it_is_seen()
    {
        using var texts = new LocalizationScope();
        GameLocalization.Install();
        global::Localization.Language = "English";
        DUNWebService web = Web();
        Controller();
        // The open popup keeps the reward's popup waiting, so the balance can be checked before
        // the player sees the message.
        _rig.Ui.Popups.ShowInfoPopup("first", "already open");
        decimal xp = _rig.Game.Balance.GetValue("XP");

        web.HandleReply("undelivered = XP500");

        Assert.Equal(xp + 500, _rig.Game.Balance.GetValue("XP"));
        Assert.True(web.Undelivered.IsEmpty());
        Assert.Equal("first", Shown());
        GenericPopupState info = Assert.IsType<GenericPopupState>(_rig.Fsm.CurrentState);
        Assert.Equal("You have received 500 XP!", info.Body);
    }

    [Fact]
    public void Undelivered_cash_and_gold_are_granted_once_and_the_save_read_by_a_fresh_process_holds_the_grant_and_no_undelivered()
    {
        DUNWebService web = Web();
        Controller();
        decimal cash = _rig.Game.Balance.GetValue("Cash");

        web.HandleReply("undelivered = C100,G5");
        Assert.Equal(cash + 100, _rig.Game.Balance.GetValue("Cash"));
        Assert.Equal(new Currencies("Cash", 100m, "Gold", 5m), Assert.IsType<ReceiveRewardPopupState>(_rig.Fsm.CurrentState).Reward);
        // A later reply that names no undelivered goods must not grant the earlier ones again.
        web.HandleReply("userKey = K");
        Assert.Equal(cash + 100, _rig.Game.Balance.GetValue("Cash"));

        // The test itself never saves, so handling the reply must have written both maps. The
        // grant and the emptied list have to be on disk together, or a restart could lose the
        // reward or give it twice.
        Dictionary<string, string> game = FreshProcess.LoadGameMap(_rig.City.DataFolder, "GameState/dictionary")!;
        Dictionary<string, string> service = FreshProcess.LoadGameMap(_rig.City.DataFolder, "WebService")!;
        Assert.Contains("100", game[DUNGameState.GiftedBalanceKey], StringComparison.Ordinal);
        Assert.Equal("{}", service["undelivered"]);
    }
}
