/*
 * Exercises the balloons that a feedback manager attaches to vehicles: how many run at once, the
 * pause between starts, cool-downs, payout, expiry and repeated advice. AddManager builds the
 * traffic and the manager on top of the game state that the constructor adds. Three clocks matter:
 * frames driven by Pass pace the starts, _realTime decides when a balloon expires, and
 * TotalMinutesPlayed measures cool-downs. Some tests let the manager pick a balloon during Pass,
 * others call StartMission to fix the kind and the vehicle.
 */
using ROVA;
using Stage;

namespace DunmereTests.Simulation.Feedback;

public sealed class FeedbackBalloonTests : IDisposable
{
    readonly CityFixture _city = new();
    readonly DUNGameState _state;
    /// <summary>
    /// The manager reads this through a closure, so assigning it moves the manager's clock at once,
    /// without running frames.
    /// </summary>
    float _realTime = 100f;

    public FeedbackBalloonTests() => _state = _city.AddGameState();

    public void Dispose() => _city.Dispose();

    /// <summary>
    /// Equal bounds leave the random draw no choice, so a test knows the exact cool-down. With 0
    /// the kind is available again in the same minute as the tap.
    /// </summary>
    static DUNCashBalloon Cash(int coolDown = 0) => new()
    {
        dbLastClickedPropertyName = "cashLastClicked",
        dbLastShownPropertyName = "cashLastShown",
        coolDownAfterClickMinimum = coolDown,
        coolDownAfterClickMaximum = coolDown,
    };

    /// <summary>
    /// The feedback object stays inactive while its fields are set, so the manager starts only with
    /// its traffic, random source and clock in place. The Pass at the end already runs one frame,
    /// in which a balloon may start.
    /// </summary>
    DUNFeedbackManager AddManager(int vehicles, Action<DUNFeedbackManager>? configure = null)
    {
        var trafficObject = new SceneObject("Traffic");
        DUNVehicleManager traffic = trafficObject.AddComponent<DUNVehicleManager>();
        VehicleManager.VehicleRegistration cars = traffic.GetStatsForRoadType((int)RoadType.Road).RegisterVehicle(VehicleType.Civilian, []);
        VehicleManager.VehicleRegistration boats = traffic.GetStatsForRoadType((int)RoadType.Canal).RegisterVehicle(VehicleType.Civilian, []);
        for (int i = 0; i < vehicles; i++)
            cars.AddInstance(new SceneObject("car" + i).AddComponent<Vehicle>());
        // Boats take no part.
        for (int i = 0; i < 8; i++)
            boats.AddInstance(new SceneObject("boat" + i).AddComponent<Vehicle>());

        var obj = new SceneObject("Feedback");
        obj.SetActive(false);
        DUNFeedbackManager manager = obj.AddComponent<DUNFeedbackManager>();
        manager.vehicleManager = traffic;
        manager.random = new RandomSource(17);
        manager.realTime = () => _realTime;
        manager.CashBalloon = Cash();
        // Runs after the defaults, so a test can replace the cash balloon or add a tutorial before
        // the manager starts.
        configure?.Invoke(manager);
        obj.SetActive(true);
        _city.Pass();
        return manager;
    }

    /// <summary>
    /// With 0 cars there are still 8 boats, and no balloon is expected, so boats do not raise the
    /// limit. Three cars are enough for one balloon, and 13 give three, not four.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 1)]
    [InlineData(8, 2)]
    [InlineData(13, 3)]
    public void At_most_one_balloon_runs_per_four_vehicles_and_never_two_on_one_vehicle(int vehicles, int most)
    {
        DUNFeedbackManager manager = AddManager(vehicles);
        for (int i = 0; i < 200; i++)
        {
            // A start clears this flag, so it is set again before each call. Without that the loop
            // would measure the pause between starts and not the limit.
            manager.allowMissionUpdates = true;
            manager.UpdateMissions();
        }
        Assert.Equal(most, manager.vehiclesWithMissions.Count);
        Assert.Equal(most, manager.vehiclesWithMissions.Select(m => m.Vehicle).Distinct().Count());
        Assert.All(manager.vehiclesWithMissions, m => Assert.StartsWith("car", m.Vehicle.SceneObject.Name, StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_balloon_starts_no_other_starts_for_five_to_ten_seconds()
    {
        DUNFeedbackManager manager = AddManager(13);
        _city.Pass(2);
        Assert.Single(manager.vehiclesWithMissions);
        Assert.False(manager.allowMissionUpdates);

        int frames = 0;
        // The cap of 2000 frames ends the loop if the flag never comes back. Some frames ran
        // before the counting began, so the measured wait can fall a little short, which the
        // widened range allows for.
        while (!manager.allowMissionUpdates && frames < 2000)
        {
            _city.Pass();
            frames++;
        }
        float waited = frames * Time.DeltaTime;
        Assert.InRange(waited, 4.9f, 10.1f);
        Assert.Single(manager.vehiclesWithMissions);
    }

    [Fact]
    public void No_balloon_appears_while_the_tutorial_runs()
    {
        var tutorial = new SceneObject("Tutorial").AddComponent<DUNTutorialManager>();
        // Step 8 still holds balloons back and step 9 lets one through. The same manager sees
        // both, so it has to read the step again while running.
        tutorial.Step = 8;
        DUNFeedbackManager manager = AddManager(13, m => m.tutorialManager = tutorial);
        _city.Pass(5);
        Assert.Empty(manager.vehiclesWithMissions);

        tutorial.Step = 9;
        _city.Pass(5);
        Assert.Single(manager.vehiclesWithMissions);
    }

    /// <summary>
    /// With a tap at 100 and a cool-down of 10, minute 109 is 9 minutes later and too early, while
    /// 110 is exactly 10 and enough. A last tap of -1 counts as no tap: at minute 0 the kind is
    /// available although the cool-down is 10.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100, true)]
    [InlineData(10, 100, 109, false)]
    [InlineData(10, 100, 110, true)]
    [InlineData(10, -1, 0, true)]
    public void A_kind_is_available_once_its_cool_down_has_passed_since_the_last_tap(int coolDown, long lastTap, long now, bool available)
    {
        DUNFeedbackManager manager = AddManager(1, m => m.CashBalloon = Cash(coolDown));
        _state.SetValue("cashLastClicked", lastTap);
        _state.TotalMinutesPlayed = now;
        Assert.Equal(available, manager.CashBalloon.IsAvailable());
    }

    [Fact]
    public void A_tap_stores_the_minute_and_draws_a_new_cool_down_in_its_range()
    {
        DUNFeedbackManager manager = AddManager(1, m => m.CashBalloon = new DUNCashBalloon
        {
            dbLastClickedPropertyName = "cashLastClicked",
            coolDownAfterClickMinimum = 5,
            coolDownAfterClickMaximum = 9,
        });
        _state.TotalMinutesPlayed = 42;
        DUNFeedbackManager.VehicleWithMission mission = manager.StartMission(manager.CashBalloon, new SceneObject("car").AddComponent<Vehicle>());

        mission.Mission.OnIconClicked(mission);

        Assert.Equal(42L, manager.CashBalloon.MinutesPlayedAtLastClick());
        // The maximum is exclusive: bounds of 5 and 9 draw 5 to 8. The clock still stands at
        // minute 42, so even the shortest draw keeps the kind unavailable.
        Assert.InRange(manager.CashBalloon.coolDownAfterClick, 5, 8);
        Assert.False(manager.CashBalloon.IsAvailable());
    }

    [Fact]
    public void A_tap_on_a_cash_balloon_pays_fifteen_to_seventy_four_and_ends_it_at_once()
    {
        var icons = new SceneObject("Icons").AddComponent<IconManager>();
        DUNFeedbackManager manager = AddManager(1);
        _city.Pass();
        DUNFeedbackManager.VehicleWithMission mission = Assert.Single(manager.vehiclesWithMissions);
        Assert.Contains(mission, icons.Missions);
        decimal before = _state.Balance.GetValue(DUNGameState.CashCurrency);

        icons.TapMission(mission);

        decimal earned = _state.Balance.GetValue(DUNGameState.CashCurrency) - before;
        // The manager chose the kind itself, so the payout is checked only for a cash balloon. The
        // checks below hold for whichever kind was tapped.
        if (mission.Mission is DUNCashBalloon)
            Assert.InRange(earned, 15m, 74m);
        Assert.Empty(manager.vehiclesWithMissions);
        Assert.Empty(icons.Missions);
        Assert.Single(icons.Shown);
    }

    [Fact]
    public void An_untapped_balloon_ends_fifteen_seconds_after_it_started()
    {
        DUNFeedbackManager manager = AddManager(1);
        _city.Pass();
        DUNFeedbackManager.VehicleWithMission mission = Assert.Single(manager.vehiclesWithMissions);
        Assert.Equal(mission.StartTime + 15f, mission.EndTime);

        // 14.9 and 15.1 bracket the fifteen seconds. Moving the clock alone ends nothing; the
        // manager notices on the next Pass. No new balloon fills the gap, because the pause after
        // a start runs on frames and only a few have passed.
        _realTime = mission.StartTime + 14.9f;
        _city.Pass();
        Assert.Single(manager.vehiclesWithMissions);
        _realTime = mission.StartTime + 15.1f;
        _city.Pass();
        Assert.Empty(manager.vehiclesWithMissions);
    }

    [Fact]
    public void The_same_advice_comes_once_more_after_a_tap_and_then_not_until_it_changes()
    {
        var advisor = new SceneObject("Advisor").AddComponent<DUNCityAdvisor>();
        advisor.AdviceType = DUNEnums.AdviceType.BuyLand;
        DUNFeedbackManager manager = AddManager(1);
        DUNAdvisorBalloon balloon = manager.AdvisorBalloon;
        DUNFeedbackManager.VehicleWithMission mission = manager.StartMission(balloon, new SceneObject("car").AddComponent<Vehicle>());
        balloon.OnIconClicked(mission);
        Assert.Equal(1, advisor.ShownCount);
        Assert.Equal(true, _state.GetValue(DUNAdvisorBalloon.CityAdvisorOpenedKey, null));

        // IsAvailable changes state here: the first call after the tap uses up the one repeat of
        // the BuyLand advice, so the same question then gives false. New advice makes it true
        // again.
        Assert.True(balloon.IsAvailable());
        Assert.False(balloon.IsAvailable());
        advisor.AdviceType = DUNEnums.AdviceType.CreateJobs;
        Assert.True(balloon.IsAvailable());
    }
}
