/*
 * Checks the crane and bulldozer queue popups: their rows, their speed-up prices and what happens
 * to both while work finishes or is cancelled. The price theory calls BuildSpeedupCost on
 * hand-made build entries; the other tests place or demolish real buildings through a FlowRig,
 * open the popup and read its view. A view's Entries can change at once while its labels and rows
 * catch up over later frames, so many checks step the rig first.
 */
using CollectionScopes;
using DUN;
using DunmereTests.Shell.Flows;
using Stage;
using VARNE.Scheduling;
using VARNEEngine;

namespace DunmereTests.UI.Queues;

[LongRun(30)]
public sealed class QueuePopupTests
{
    static readonly GridIndex[] Cells = [new(34, 42), new(37, 42), new(40, 42)];

    /// <summary>Gold prices of single builds and the seconds that cost them.</summary>
    static double SecondsFor(int gold) => gold switch
    {
        1 => 600.5,
        3 => 7200.5,
        5 => 12000.5,
        10 => 27000.5,
        _ => throw new ArgumentOutOfRangeException(nameof(gold)),
    };

    /// <summary>
    /// Worked through: 5 + 3 = 8, less a quarter is 6. 1 + 1 = 2 gives 1.5, which is charged as 2.
    /// 10 + 1 = 11 gives 8.25, below the dearest single build, so 10 is charged. Four at 1 gold
    /// cost 3. A single build gets no discount.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 5 }, 5)]
    [InlineData(new[] { 5, 3 }, 6)]
    [InlineData(new[] { 1, 1 }, 2)]
    [InlineData(new[] { 10, 1 }, 10)]
    [InlineData(new[] { 1, 1, 1, 1 }, 3)]
    public void The_crane_price_takes_a_quarter_off_two_or_more_builds_but_never_less_than_the_dearest(int[] prices, int total)
    {
        using var run = new Core.HeadlessRun();
        // The clocks must exist and have run a frame before Timing.time is read for the finish
        // times below.
        GameManagers.EnsureClocks();
        run.Step();
        List<DUNBuilderManager.BuildInfo> builds = [.. prices.Select(p => new DUNBuilderManager.BuildInfo { finishTime = Timing.time + SecondsFor(p) })];
        // A build that has already been sped up must add neither gold nor seconds; with no other
        // builds the price stays 0.
        builds.Add(new DUNBuilderManager.BuildInfo { finishTime = Timing.time + 9000, speedupped = true });

        Currencies price = CraneQueuePopupView.BuildSpeedupCost(builds, out double seconds);

        Assert.Equal(total, price.GetValue(DUNGameState.GoldCurrency));
        // The seconds are the sum over the builds, not the longest one, and each build counts in
        // whole seconds: two of 600.5 give 1200, not 1201.
        Assert.Equal(prices.Sum(p => (int)SecondsFor(p)), seconds, 0);
    }

    /// <summary>
    /// Starts three builds that run side by side and returns them in the order they were placed.
    /// </summary>
    static List<DUNBuilding> ThreeBuilds(FlowRig rig)
    {
        // The two extra cranes let three builds run at once. They expire two hours ahead, well
        // after the test is over.
        rig.Cranes.AddExpirableCrane(WallClock.UtcNow.AddHours(2));
        rig.Cranes.AddExpirableCrane(WallClock.UtcNow.AddHours(2));
        rig.Give(DUNGameState.CashCurrency, 100000m);
        var built = new List<DUNBuilding>();
        foreach ((GridIndex cell, string name) in Cells.Zip([BuildFlowScene.House, BuildFlowScene.Shop, BuildFlowScene.House]))
        {
            rig.Place(name, cell);
            rig.Confirm();
            built.Add(rig.Grid.tiles[cell].GetComponent<DUNBuilding>()!);
            // Each starts a few seconds after the one before, so they finish in turn.
            rig.Step(90);
        }
        return built;
    }

    [Fact]
    public void The_crane_queue_lists_the_builds_first_to_finish_first_and_drops_each_as_it_finishes()
    {
        using var rig = new FlowRig();
        List<DUNBuilding> built = ThreeBuilds(rig);
        rig.Popups.ShowCraneQueuePopup();
        CraneQueuePopupView view = Assert.IsType<CraneQueuePopupView>(Assert.IsType<CraneQueuePopupState>(rig.Fsm.CurrentState).View);

        Assert.Equal(3, view.Entries.Count);
        // Pairs each entry with its successor; if no pair is out of order, the whole list is
        // sorted by finish time.
        Assert.True(view.Entries.Zip(view.Entries.Skip(1)).All(p => p.First.finishTime <= p.Second.finishTime));
        Assert.Equal(3, view.buildRecycleView!.Count);
        // Counts only the rows whose item has been given a build, so a row object that was made
        // but left unfilled would not pass.
        Assert.Equal(3, view.buildRecycleView.VisibleItems.Count(i => i.go.GetComponent<BuildDemolishItem>()?.Info != null));
        Assert.True(view.buildSpeedupButton!.IsEnabled);
        Assert.False(view.buildZzzzSprite!.SceneObject.ActiveSelf);
        string price = HUDRig.Text(view.buildSpeedupCostLabel);
        Assert.Equal(Formatter.Instance.GameCurrency(CraneQueuePopupView.BuildSpeedupCost(view.Entries, out _).GetValue(DUNGameState.GoldCurrency)), price);

        // The build with the least time left is the one at the head of the queue.
        DUNBuilding first = built.OrderBy(b => b.ConstructionTimeLeft).First();
        first.FinishConstruction();
        rig.Step(40);

        Assert.Equal(2, view.Entries.Count);
        Assert.Equal(2, view.buildRecycleView.Count);
        // An entry holds no building but its storage key, so the two are matched by that.
        Assert.DoesNotContain(view.Entries, e => e.serializationKey == first.StorageKey);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void The_times_start_right_after_their_clocks_in_either_reading_direction(string language)
    {
        // Using declarations are disposed in reverse order, so this scope outlives the rig and
        // still covers its teardown.
        using var texts = new Shell.LocalizationScope();
        using var rig = new FlowRig();
        GameLocalization.Install();
        global::Localization.Language = language;
        ThreeBuilds(rig);
        rig.Popups.ShowCraneQueuePopup();
        var view = (CraneQueuePopupView)rig.Fsm.CurrentState!.View!;
        rig.Step(2);
        List<Stage.Widgets.Label> times = [.. view.buildRecycleView!.VisibleItems.Select(i => i.go.GetComponent<BuildDemolishItem>()!.timeleft!)];
        // The label for the whole queue follows the same rule as the three rows, which makes four.
        times.Add(view.buildTimeleftLabel!);
        Assert.Equal(4, times.Count);
        Assert.All(times, t =>
        {
            Assert.NotEqual(string.Empty, t.Text);
            // The first line has to begin within one unit of the label's left edge, where the
            // clock is, also for a right-to-left language.
            Assert.InRange(t.Layout.Lines[0].Left, 0f, 1f);
        });
    }

    [Fact]
    public void The_crane_speed_up_asks_first_and_pays_only_for_the_builds_still_running_when_confirmed()
    {
        using var texts = new Shell.LocalizationScope();
        using var rig = new FlowRig();
        GameLocalization.Install();
        global::Localization.Language = "English";
        List<DUNBuilding> built = ThreeBuilds(rig);
        rig.Give(DUNGameState.GoldCurrency, 500m);
        rig.Popups.ShowCraneQueuePopup();
        var view = (CraneQueuePopupView)rig.Fsm.CurrentState!.View!;
        // The price at the time of the question, kept to compare with what is due on confirming.
        Currencies offered = CraneQueuePopupView.BuildSpeedupCost(view.Entries, out _);

        view.OnSpeedupBuildClicked();
        // The question waits in the queue while the crane popup is still current; the steps below
        // give it time to take over.
        Assert.Contains(rig.Popups.Queue, r => r.StateType == typeof(GenericPopupState));
        rig.Step(20);
        GenericPopupState confirm = Assert.IsType<GenericPopupState>(rig.Fsm.CurrentState);
        Assert.Contains(DUNUtilities.LocalizedString(offered), confirm.Body, StringComparison.Ordinal);
        Assert.Equal("Speed up", confirm.Title);

        // Two of the three finish while the player reads the question.
        built[0].FinishConstruction();
        built[1].FinishConstruction();
        rig.Step(2);
        // Worked out anew from the cranes' live list, since the price offered still includes the
        // two builds that have finished.
        Currencies due = CraneQueuePopupView.BuildSpeedupCost(rig.Cranes.BuildList, out _);
        // Makes sure the two prices differ; if they were equal, the balance check below could not
        // tell which one was charged.
        Assert.True(due.GetValue(DUNGameState.GoldCurrency) < offered.GetValue(DUNGameState.GoldCurrency));
        decimal gold = rig.Balance(DUNGameState.GoldCurrency);
        int craneGold = DUNGameStats.Instance!.GoldSpent_CraneQueue;

        confirm.GreenButton();
        rig.Step(20);

        Assert.Equal(gold - due.GetValue(DUNGameState.GoldCurrency), rig.Balance(DUNGameState.GoldCurrency));
        // The statistic must grow by the gold really paid, not by the amount in the question.
        Assert.Equal(craneGold + (int)due.GetValue(DUNGameState.GoldCurrency), DUNGameStats.Instance.GoldSpent_CraneQueue);
        Assert.All(built, b => Assert.Equal(DUNEnums.BuildingState.Normal, b.state));
        Assert.Empty(rig.Cranes.BuildList);
    }

    [Fact]
    public void The_bulldozer_queue_costs_five_minutes_of_cash_per_building_and_a_cancel_takes_its_row_out_at_once()
    {
        using var rig = new FlowRig();
        DUNBuilding first = rig.Built(BuildFlowScene.House, Cells[0]);
        DUNBuilding second = rig.Built(BuildFlowScene.House, Cells[1]);
        rig.Controller.StartDestroying();
        // Clicking only picks the buildings; the demolition is queued after FinishRegular and the
        // confirmation.
        rig.Destroyer.ClickedBuilding(first);
        rig.Destroyer.ClickedBuilding(second);
        Assert.True(rig.Controller.FinishRegular());
        rig.Confirm();

        rig.Popups.ShowBulldozerQueuePopup();
        var view = Assert.IsType<BulldozerQueuePopupView>(Assert.IsType<BulldozerQueuePopupState>(rig.Fsm.CurrentState).View);
        Assert.Equal([first, second], view.Entries);
        // The price is per building for a fixed number of seconds, without the discount of the
        // crane queue, so two cost exactly twice as much.
        decimal each = DUNBuilding.GetSpeedupCostCashForSeconds(BulldozerQueuePopupView.SecondsPerBuilding);
        Assert.Equal(2 * each, BulldozerQueuePopupView.DemolishSpeedupCost(view.Entries, out _).GetValue(DUNGameState.CashCurrency));
        BuildDemolishItem row = view.demolishRecycleView!.VisibleItems.Select(i => i.go.GetComponent<BuildDemolishItem>()!).Single(r => r.Building == second);
        Assert.True(row.cancelButton!.SceneObject.ActiveSelf);

        row.OnCancelClicked();

        // Checked without a step in between, because the row has to go within the click itself.
        Assert.Equal([first], view.Entries);
        Assert.Equal(1, view.demolishRecycleView.Count);
        Assert.Equal(DUNEnums.BuildingState.Normal, second.state);
        Assert.DoesNotContain(second, rig.Destroyer.DestroyQueue);
        // The price label is refreshed later than the list, so it gets some frames before it is
        // read.
        rig.Step(35);
        Assert.Equal(Formatter.Instance.GameCurrency(each), HUDRig.Text(view.demolishSpeedupCostLabel));

        // Removing the last building must bring up the idle look: the sleeping sprite, a disabled
        // button, no time and a price of zero.
        view.RemoveQueuedBuilding(first);
        rig.Step(35);
        Assert.Empty(view.Entries);
        Assert.True(view.demolishZzzzSprite!.SceneObject.ActiveSelf);
        Assert.False(view.demolishSpeedupButton!.IsEnabled);
        Assert.Equal(string.Empty, HUDRig.Text(view.demolishTimeleftLabel));
        Assert.Equal(Formatter.Instance.GameCurrency(0m), HUDRig.Text(view.demolishSpeedupCostLabel));
    }

    [Fact]
    public void While_a_queue_is_open_the_game_asks_for_the_full_frame_rate_and_gives_it_back_on_close()
    {
        using var rig = new FlowRig();
        // Uses the limiter if one exists and makes one otherwise. The checks compare with the
        // count before opening, so requests from elsewhere do not matter.
        FPSLimiter limiter = FPSLimiter.InstanceIfAvailable ?? new SceneObject(nameof(FPSLimiter)).AddComponent<FPSLimiter>();
        int before = limiter.RequestCount;
        rig.Popups.ShowCraneQueuePopup();
        Assert.Equal(before + 1, limiter.RequestCount);
        rig.Popups.CloseRecursive(false);
        // Each request for the full rate has to be given back on close, or the count would grow
        // with every opening.
        Assert.Equal(before, limiter.RequestCount);
    }
}
