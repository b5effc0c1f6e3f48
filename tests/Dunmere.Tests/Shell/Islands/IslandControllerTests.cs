/*
 * Drives the island controller, Dunmere, through its duties: ordering building templates, saving,
 * making the shops' reminder, handing over from one island to the next and giving out rewards left
 * waiting. The ordering and reminder tests call static methods with hand-made input, while the
 * others load the game scene through GameRig and step it until an island stands. Templates,
 * unlocked islands and stored rewards go in through the rig's callback, because they must be there
 * before the game scene loads.
 */
using DUN;
using Stage;
using VARNEEngine;

namespace DunmereTests.Shell.Islands;

public sealed class IslandControllerTests
{
    /// <summary>
    /// The object is switched off before the building is added, so the component is not live while
    /// its fields are being filled.
    /// </summary>
    static DUNBuilding Template(string name, int[] levels, int happiness = 0, decimal cash = 0m)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        DUNBuilding b = o.AddComponent<DUNBuilding>();
        b.unlockLevels = levels;
        b.baseHappinessValue = happiness;
        b.initialPurchasePrice = new Currencies("Cash", cash);
        return b;
    }

    /// <summary>
    /// Each row is a pair in its right order. [3] goes before [3, 10], being the same list cut
    /// short, and [2, 20] before [3] by its first level; no levels go before any. With equal levels
    /// the higher happiness leads, 5 before 2 whatever the price, then the higher price, 900 before
    /// 100, and last the name.
    /// </summary>
    public static TheoryData<int[], int, decimal, string, int[], int, decimal, string> Orders => new()
    {
        { [3], 0, 0m, "a", [3, 10], 0, 0m, "b" },
        { [2, 20], 0, 0m, "a", [3], 0, 0m, "b" },
        { [], 0, 0m, "a", [1], 0, 0m, "b" },
        { [], 5, 0m, "a", [], 2, 900m, "b" },
        { [], 5, 900m, "a", [], 5, 100m, "b" },
        { [], 5, 100m, "apple", [], 5, 100m, "banana" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Templates_are_ordered_by_unlock_levels_then_happiness_then_cash_price_then_name(
        int[] firstLevels, int firstHappiness, decimal firstCash, string firstName,
        int[] secondLevels, int secondHappiness, decimal secondCash, string secondName)
    {
        using var texts = new LocalizationScope();
        using var log = new DunmereTests.Core.LogCapture();
        DUNBuilding first = Template(firstName, firstLevels, firstHappiness, firstCash);
        DUNBuilding second = Template(secondName, secondLevels, secondHappiness, secondCash);
        // A sort needs a comparison that agrees with itself: swapping the two must flip the sign,
        // and a template must tie with itself.
        Assert.True(Dunmere.CompareTemplates(first, second) < 0);
        Assert.True(Dunmere.CompareTemplates(second, first) > 0);
        Assert.Equal(0, Dunmere.CompareTemplates(first, first));
    }

    [Fact]
    public void An_island_sorts_the_template_managers_buildings_into_the_five_kinds_in_shop_order()
    {
        var holder = new List<SceneObject>();
        // Makes a switched-off template that outlives the loading of the game scene and adds it to
        // holder, so the order of the calls becomes the order in which the manager gets them.
        SceneObject Make<T>(string name, params int[] levels)
            where T : DUNBuilding, new()
        {
            var o = new SceneObject(name);
            o.SetActive(false);
            SceneObject.KeepAcrossLoads(o);
            o.AddComponent<T>().unlockLevels = levels;
            holder.Add(o);
            return o;
        }
        using var rig = new GameRig(() =>
        {
            var registry = new SceneObject("Templates");
            SceneObject.KeepAcrossLoads(registry);
            SceneObjectManager manager = registry.AddComponent<SceneObjectManager>();
            // The kinds are mixed and the late house is made before the early one, so a list left
            // in the order of making would fail.
            Make<DUNResidentialBuilding>("house_late", 7);
            Make<DUNCommercialBuilding>("shop", 2);
            Make<DUNResidentialBuilding>("house_early", 1);
            Make<DUNUnlockBuilding>("port_b", 9);
            Make<DUNDecoration>("tree", 1);
            Make<DUNCommunityBuilding>("park", 3);
            Make<DUNUnlockBuilding>("port_a", 4);
            manager.additionalTemplates.AddRange(holder);
            GameManagers.EnsureGameState().templateManager = manager;
        });
        rig.StepUntilIsland(Island.MainIsland);
        Dunmere city = Dunmere.Current!;

        // Level 1 comes before level 7, although the house of level 7 was made first.
        Assert.Equal(["house_early", "house_late"], city.Residential.Select(b => b.SceneObject.Name));
        Assert.Equal(["shop"], city.Commercial.Select(b => b.SceneObject.Name));
        Assert.Equal(["park"], city.Community.Select(b => b.SceneObject.Name));
        Assert.Equal(["tree"], city.Decoration.Select(b => b.SceneObject.Name));
        // The unlock buildings keep the manager's order.
        Assert.Equal(["port_b", "port_a"], city.Unlock.Select(b => b.SceneObject.Name));
        // The full list strings the kinds together as residential, commercial, community,
        // decoration and unlock, each in its own order.
        Assert.Equal(["house_early", "house_late", "shop", "park", "tree", "port_b", "port_a"], city.Buildings.Select(b => b.Name));
    }

    [Fact]
    public void The_game_is_saved_every_minute_of_real_time_and_on_pause_but_not_on_resume()
    {
        var saves = new List<float>();
        Action saveWas = Dunmere.SaveAllAction;
        // Stands in for the real save, so that only the moment of each save is noted.
        Dunmere.SaveAllAction = () => saves.Add(Time.RealtimeSinceStartup);
        try
        {
            // At half a second a frame a minute takes 120 frames. A save can fall up to one frame
            // past the minute, which the upper bound of 60.6 leaves room for.
            using var rig = new GameRig(frameStep: 0.5);
            rig.StepUntilIsland(Island.MainIsland);
            // The first save comes once the application has run 60 s.
            rig.Run.StepUntil(() => saves.Count == 1, 200);
            Assert.InRange(saves[0], 60f, 60.6f);
            rig.Run.StepUntil(() => saves.Count == 2, 200);
            Assert.InRange(saves[1] - saves[0], 60f, 60.6f);

            // The count rises from 2 to 3 within a frame of the pause, long before the next minute
            // is up, and the resume leaves it at 3.
            rig.Run.Backend.SimulatePause(true);
            rig.Run.Step();
            Assert.Equal(3, saves.Count);
            rig.Run.Backend.SimulatePause(false);
            rig.Run.Step();
            Assert.Equal(3, saves.Count);
        }
        finally
        {
            // The action is static, so later tests would go on writing to this list if it were not
            // put back.
            Dunmere.SaveAllAction = saveWas;
        }
    }

    /// <summary>
    /// Four shops are too few. In the second row 460 is the longest time left, 400, and 60 more; in
    /// the third the same sum would be 110, under five minutes, so 300 is given. Six shops with no
    /// time left count as not working and give nothing.
    /// </summary>
    public static TheoryData<int[], double?> Reminders => new()
    {
        { [100, 200, 300, 400], null },
        { [100, 200, 300, 400, 30], 460 },
        { [10, 20, 30, 40, 50], 300 },
        { [0, 0, 0, 0, 0, 0], null },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(Reminders))]
    public void More_than_four_working_shops_give_one_reminder_of_its_own_id_never_sooner_than_five_minutes(int[] profitTimesLeft, double? delay)
    {
        using var texts = new LocalizationScope();
        Localization.SwitchTo("English");
        DUN.NotificationData[] reminders = Dunmere.CommercialBuildingsNotifications(profitTimesLeft);
        if (delay is null)
        {
            Assert.Empty(reminders);
            return;
        }
        DUN.NotificationData reminder = Assert.Single(reminders);
        Assert.Equal(delay, reminder.DelaySeconds);
        // Its own id: neither replacing nor cancelling the construction reminders (id 2).
        Assert.Equal(DUNEnums.NotificationId.CommercialBuildingsReady, reminder.Id);
        // The number is checked as well as the name, so renumbering the enum would show up here.
        Assert.Equal(3, (int)reminder.Id);
        Assert.Equal(DUNEnums.NotificationChannelId.General, reminder.Channel);
        Assert.Equal("Your shops have earned money. Come and collect it!", reminder.Description);
        Assert.True(reminder.Sound);
    }

    [Fact]
    public void Switching_islands_hands_the_HUD_the_old_island_and_a_destroyed_controller_is_no_longer_current()
    {
        using var rig = new GameRig(() => GameRig.Unlock(Island.Snow));
        rig.StepUntilIsland(Island.MainIsland);
        rig.Run.Step();
        // A HUD that records what the controllers tell it stands in for the game's.
        HUDState hud = SceneObject.FindObjectOfType<HUDState>()!;
        var recorder = new SceneObject("recording HUD").AddComponent<IslandChangeRecorder>();
        // The recorder is in place before the game's HUD is destroyed, and the step afterwards
        // lets the destruction take effect before the islands change.
        SceneObject.Destroy(hud);
        rig.Run.Step();
        // Both are held here because the statics will point to the new island after the switch.
        IsometricIsland main = IsometricIsland.Current!;
        Dunmere mainController = Dunmere.Current!;
        Assert.Contains(mainController, DUNLocalNotificationManager.Providers);
        Assert.True(Dunmere.IsCurrent(Island.MainIsland));
        Assert.True(Dunmere.IsCurrent(mainController));

        // The old island goes before the new one is built, so the new controller finds no island before it;
        // and it is current by the time the island announces itself.
        var currentWhenAnnounced = new List<Island>();
        // Reads the current controller at the moment of the announcement, which a check after the
        // load could not tell; None is noted if there is no controller yet.
        rig.Islands.IslandChangedEvent += (_, _) => currentWhenAnnounced.Add(Dunmere.Current?.island ?? Island.None);
        rig.Islands.LoadIsland(Island.Snow);
        rig.StepUntilIsland(Island.Snow);
        Assert.DoesNotContain(mainController, DUNLocalNotificationManager.Providers);
        Assert.Equal([Island.Snow], currentWhenAnnounced);

        Assert.Equal(Island.Snow, Dunmere.Current!.island);
        Assert.Same(Dunmere.Current.isometricIsland, IsometricIsland.Current);
        Assert.NotSame(main, IsometricIsland.Current);
        // One change in all, with null as the old island, shows that the first island had already
        // gone.
        Assert.Equal([((IsometricIsland?)null, IsometricIsland.Current)], recorder.Changes);
        Assert.False(Dunmere.IsCurrent(Island.MainIsland));

        // Between islands nothing reaches a controller that has gone with its scene.
        rig.Islands.UnloadCurrentIsland();
        rig.Run.Step();
        Assert.Null(Dunmere.Current);
        // With no controller standing, both null and Island.None count as current.
        Assert.True(Dunmere.IsCurrent((Dunmere?)null));
        Assert.True(Dunmere.IsCurrent(Island.None));
        Assert.Equal(["Game"], GameRig.SceneNames);
    }

    [Fact]
    public void What_a_pull_left_waiting_while_no_island_was_open_is_given_when_an_island_opens()
    {
        // The saved state of a run that pulled on the world map and quit before any island took it.
        using var rig = new GameRig(() => VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Game)!.Root["WebService"] =
            new Dictionary<string, object?> { ["undelivered"] = (new Currencies("XP", 500m) + new Currencies("Gold", 7m))! });
        rig.StepUntilIsland(Island.MainIsland);
        rig.Run.Step(2);

        // Emptying matters as much as giving: what stayed here would still be waiting for an
        // island.
        Assert.True(DUNWebService.Instance!.Undelivered.IsEmpty());
        // The two currencies are found in different places: the XP in the plain balance, the gold
        // in the gifted one.
        Assert.Equal(500m, DUNGameState.Instance!.Balance.GetValue("XP"));
        Assert.Equal(7m, DUNGameState.Instance.GiftedBalance.GetValue("Gold"));
    }
}
