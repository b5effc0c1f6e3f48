/*
 * Tests the popups that cut running work short: one for a single building, with gold and cash
 * prices or a video, and one for everything at once. Constructing places and confirms a house,
 * Open shows its popup, and the tests then click the view and look at the house's state, the
 * balances, the speed-up counters and the recorded analytics. The counters in DUNGameStats are
 * read before a click and compared as differences, so their starting values do not matter. The
 * last test calls the rule for offering the video alone directly, without a popup.
 */
using DUN;
using DunmereTests.Shell.Flows;
using VARNEEngine;

namespace DunmereTests.UI.Speedups;

public sealed class BuildingSpeedupPopupTests : IDisposable
{
    readonly FlowRig _rig = new();
    /// <summary>
    /// Created after the rig, so events reported while the rig starts are not collected, and
    /// disposed before it, so those of its shutdown are not either.
    /// </summary>
    readonly AnalyticsRecorder _analytics = new();

    public void Dispose()
    {
        _analytics.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// Gives cash first so the house can be paid for, places and confirms it, and returns it still
    /// under construction. The asserts on the way make a failed setup stop here and not later in a
    /// test.
    /// </summary>
    DUNBuilding Constructing()
    {
        _rig.Give(DUNGameState.CashCurrency, 100000m);
        _rig.Place(BuildFlowScene.House, BuildFlowScene.Target);
        Assert.IsType<HUDConfirmState>(_rig.Fsm.CurrentState).OKClicked();
        _rig.Step(2);
        Assert.IsType<HUDState>(_rig.Fsm.CurrentState);
        DUNBuilding house = _rig.Grid.tiles[BuildFlowScene.Target].GetComponent<DUNBuilding>()!;
        Assert.Equal(DUNEnums.BuildingState.Constructing, house.state);
        return house;
    }

    BuildingSpeedupPopupState Open(DUNBuilding house)
    {
        // No step follows the call: the popup has to be the current state as soon as it returns.
        _rig.Popups.ShowBuildingSpeedupPopup(house);
        return Assert.IsType<BuildingSpeedupPopupState>(_rig.Fsm.CurrentState);
    }

    static BuildingSpeedupPopupView ViewOf(BuildingSpeedupPopupState popup) => Assert.IsType<BuildingSpeedupPopupView>(popup.View);

    void BackToHud()
    {
        // The steps come first so that a popup still waiting in the queue can open and be closed
        // along with the rest.
        _rig.Step(30);
        _rig.Popups.CloseRecursive(false);
        Assert.IsType<HUDState>(_rig.Fsm.CurrentState);
    }

    [Fact]
    public void Tapping_a_house_under_construction_opens_its_speed_up_popup_with_both_prices_instead_of_a_menu()
    {
        DUNBuilding house = Constructing();
        VadoZeZadeZidudUvudeve.Instance!.OnClick(house.overlayController);

        BuildingSpeedupPopupState popup = Assert.IsType<BuildingSpeedupPopupState>(_rig.Fsm.CurrentState);
        Assert.Same(house, popup.Building);
        Assert.Equal(house.SpeedupCostGold, popup.GoldCost);
        Assert.Equal(house.SpeedupCostCash, popup.CashCost);
        BuildingSpeedupPopupView view = ViewOf(popup);
        Assert.True(view.cashButton!.SceneObject.ActiveSelf);
        Assert.True(view.goldButton!.SceneObject.ActiveSelf);
        // This test sets up no video, so only the two prices are offered.
        Assert.False(view.videoButton!.SceneObject.ActiveSelf);
        Assert.Equal(house.LocalName, HUDRig.Text(view.BuildingNameLabel));
        // Repeats the popup's rounding: as a float, with halves going to the even number, so 90.5
        // seconds count as 90 and 91.5 as 92.
        Assert.Equal(Formatter.FormatTimeLeft((long)Math.Round((float)house.ConstructionTimeLeft, MidpointRounding.ToEven)), HUDRig.Text(view.timeleftLabel));
    }

    [Fact]
    public void Gold_spent_is_reported_only_once_the_payment_succeeded()
    {
        DUNBuilding house = Constructing();
        // Spends the whole gold balance, leaving zero, so the first click cannot pay.
        _rig.State.SpendCurrencies(new Currencies(DUNGameState.GoldCurrency, _rig.Balance(DUNGameState.GoldCurrency)), false, null);
        int speedups = DUNGameStats.Instance!.SpeedupsExecuted;

        ViewOf(Open(house)).OnSpeedupGoldClicked();
        Assert.DoesNotContain(_analytics.Spends, s => (string)s.Item == "upgrade_speedup");
        Assert.Equal(DUNEnums.BuildingState.Constructing, house.state);
        // The refused payment queues the offer of more currency; the house, the counter and the
        // analytics stay untouched.
        Assert.Contains(_rig.Popups.Queue, r => r.StateType == typeof(MoreCashGoldPopupState));
        Assert.Equal(speedups, DUNGameStats.Instance.SpeedupsExecuted);
        BackToHud();

        // The balance was emptied above, so these 50 are all the gold there is, and 50 less the
        // price must remain.
        _rig.Give(DUNGameState.GoldCurrency, 50m);
        BuildingSpeedupPopupState popup = Open(house);
        // Read before the click, since the finished house has no work left to price.
        decimal price = popup.GoldCost;
        ViewOf(popup).OnSpeedupGoldClicked();
        _rig.Step(2);

        // Boxed numbers are equal only when their types match, so the decimal price is turned into
        // the long that the event carries.
        Assert.Equal(("upgrade_speedup", (object)(long)price), Assert.Single(_analytics.Spends, s => (string)s.Item == "upgrade_speedup"));
        Assert.Equal(50m - price, _rig.Balance(DUNGameState.GoldCurrency));
        Assert.Equal(DUNEnums.BuildingState.Normal, house.state);
        Assert.Equal(speedups + 1, DUNGameStats.Instance.SpeedupsExecuted);
    }

    [Fact]
    public void A_watched_video_finishes_the_building_and_counts_a_speed_up_with_no_gold()
    {
        DUNBuilding house = Constructing();
        // A video ready whenever asked: a scripted network behind the game's own video limits, lifted.
        var videos = new Stage.SceneObject("Videos").AddComponent<DUN.VideoAds1Manager>();
        videos.Waterfall = new DunmereTests.Shop.ScriptedWaterfall();
        videos.ApplyServerProperties(DunmereTests.Shop.ScriptedWaterfall.NoVideoLimits("video"));
        // A video has to raise the speed-up count while the gold spent on speed-ups and the cash
        // balance stay as they are here.
        int speedups = DUNGameStats.Instance!.SpeedupsExecuted, gold = DUNGameStats.Instance.GoldSpent_Speedups;
        decimal cash = _rig.Balance(DUNGameState.CashCurrency);

        BuildingSpeedupPopupState popup = Open(house);
        ViewOf(popup).OnSpeedupVideoClicked();
        _rig.Step(2);

        Assert.Equal(DUNEnums.BuildingState.Normal, house.state);
        // The popup remembers the building while its video plays and must let go of it once the
        // reward is given.
        Assert.Null(popup.VideoPendingBuilding);
        Assert.Equal(speedups + 1, DUNGameStats.Instance.SpeedupsExecuted);
        Assert.Equal(gold, DUNGameStats.Instance.GoldSpent_Speedups);
        Assert.Equal(cash, _rig.Balance(DUNGameState.CashCurrency));
    }

    [Fact]
    public void A_construction_that_ends_while_the_popup_is_open_closes_it_within_a_second()
    {
        DUNBuilding house = Constructing();
        Open(house);
        house.FinishConstruction();
        _rig.Step(2);
        // Still open after two steps: the popup does not notice the end at once, and the 40
        // further steps below must be enough for it to do so.
        Assert.IsType<BuildingSpeedupPopupState>(_rig.Fsm.CurrentState);

        _rig.Step(30 + 10);
        Assert.IsType<HUDState>(_rig.Fsm.CurrentState);
    }

    [Fact]
    public void The_speed_up_of_everything_closes_at_once_with_nothing_running_and_otherwise_shows_the_bare_price_and_pays_it()
    {
        // No work is running yet, so the popup has nothing to price and must be gone again within
        // ten steps.
        _rig.Popups.RequestFirstPopup<SpeedupPopupState>();
        _rig.Step(10);
        Assert.IsType<HUDState>(_rig.Fsm.CurrentState);

        DUNBuilding house = Constructing();
        _rig.Give(DUNGameState.GoldCurrency, 5000m);
        decimal gold = _rig.Balance(DUNGameState.GoldCurrency);
        _rig.Popups.RequestFirstPopup<SpeedupPopupState>();
        SpeedupPopupState popup = Assert.IsType<SpeedupPopupState>(_rig.Fsm.CurrentState);
        decimal price = popup.Cost.GetValue(DUNGameState.GoldCurrency);
        Assert.True(price > 0);
        // The plain number without group separators or a currency word: a price of 1234 reads
        // 1234, not 1,234.
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.CurrentCulture), HUDRig.Text(((SpeedupPopupView)popup.View!).CostLabel));

        ((SpeedupPopupView)popup.View!).OnConfirmClicked();
        _rig.Step(2);

        Assert.Equal(gold - price, _rig.Balance(DUNGameState.GoldCurrency));
        Assert.Equal(DUNEnums.BuildingState.Normal, house.state);
        // Speeding up everything is reported as "speedup", while a single building is reported as
        // "upgrade_speedup".
        Assert.Contains(("speedup", (object)(long)price), _analytics.Spends);
        _rig.Step(20);
        Assert.IsType<HUDState>(_rig.Fsm.CurrentState);
    }

    /// <summary>
    /// The gold price may equal the maximum (2 of 2 passes, 3 fails), but the time left must be
    /// above the minimum (60.5 passes, 60.0 fails). The last three rows each switch off one
    /// condition, the work, the ready video or the feature itself, and any one of them is enough to
    /// keep the prices.
    /// </summary>
    [Theory]
    // enabled, max gold, min seconds, gold price, seconds left, video ready, construction or upgrade -> the video alone
    [InlineData(true, 2, 60, 2, 61.0, true, true, true)]
    [InlineData(true, 2, 60, 3, 61.0, true, true, false)]
    [InlineData(true, 2, 60, 1, 60.0, true, true, false)]
    [InlineData(true, 2, 60, 1, 60.5, true, true, true)]
    [InlineData(true, 2, 60, 1, 600.0, true, false, false)]
    [InlineData(true, 2, 60, 1, 600.0, false, true, false)]
    [InlineData(false, 2, 60, 1, 600.0, true, true, false)]
    public void The_video_takes_the_prices_place_only_inside_the_servers_limits(bool enabled, int maxGold, int minSeconds, int gold, double seconds, bool ready, bool work, bool videoOnly) =>
        Assert.Equal(videoOnly, BuildingSpeedupPopupState.VideoOnlyRule(enabled, maxGold, minSeconds, gold, seconds, ready, work));
}
