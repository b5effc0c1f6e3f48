/*
 * Checks how ongoing rewards, free buildings and XP boosts, are merged, timed, dropped and saved.
 * Rewards go in through the manager's AddReward and live in a list in game storage, which the
 * tests also reach directly through Stored. The storage folder supplies the clock that decides
 * whether a boost is in force and the root folder from which a reload reads, while the log capture
 * holds the errors expected for bad entries.
 */
using DunmereTests.Persistence;
using Stage;
using VARNE.Storage;

namespace DunmereTests.Goals.Rewards;

public sealed class OngoingRewardTests : IDisposable
{
    readonly StorageFolder _folder = new();
    readonly DunmereTests.Core.LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    static OngoingRewardManager Manager => OngoingRewardManager.Instance;

    /// <summary>
    /// The list inside storage itself, not a copy: what a test adds here is seen by the manager,
    /// and what the manager drops disappears here.
    /// </summary>
    static List<object?> Stored =>
        (List<object?>)Storage.Get(StorageLifecycle.Game)!.GetDictionary(OngoingRewardManager.StorageKey)[OngoingRewardManager.ActiveRewardsKey]!;

    [Fact]
    public void Free_buildings_of_one_kind_merge_and_another_kind_is_its_own_entry_each_add_announced_once()
    {
        var added = new List<IOngoingReward>();
        Manager.RewardAdded += added.Add;
        try
        {
            var three = new FreeBuildingReward("small_house", 3);
            var two = new FreeBuildingReward("small_house", 2);
            var shop = new FreeBuildingReward("lemonade_stand", 2);
            Manager.AddReward(three);
            Manager.AddReward(two);
            Manager.AddReward(shop);

            // The two small_house rewards add up, 3 + 2 = 5. The event still hands out each object
            // as it was passed in, even the one that was merged away.
            Assert.Equal(["[FreeBuildingReward] small_housex5", "[FreeBuildingReward] lemonade_standx2"], Manager.ActiveRewards.Select(r => r.ToString()));
            Assert.Equal([three, two, shop], added);
        }
        finally
        {
            // Unsubscribing works because two delegates made from the same method on the same list
            // are equal.
            Manager.RewardAdded -= added.Add;
        }
    }

    [Fact]
    public void A_used_up_reward_is_dropped_from_the_saved_list_at_the_next_read_and_a_stranger_in_the_list_is_logged()
    {
        var house = new FreeBuildingReward("small_house", 1);
        Manager.AddReward(house);
        Stored.Add("not a reward");
        FreeBuildingReward.ActiveFor("small_house")!.Claim();

        // Claiming only brings the amount to 0; it is this read that removes the entry. The string
        // is left out of the result and logged, but stays in storage.
        Assert.Empty(Manager.ActiveRewards);
        Assert.Equal(["not a reward"], Stored);
        Assert.Contains("The stored list of ongoing rewards contains an object of type 'String'.", _log.Of(LogType.Error));
        // The stored reward is the same object as house, so the claim made through ActiveFor has
        // already used it up.
        house.Claim();
        Assert.Contains("Free building reward claimed, but Amount = 0", _log.Of(LogType.Error));

        // Reading yields only real rewards, so assigning the result back finally clears the string
        // from storage.
        Manager.ActiveRewards = Manager.ActiveRewards;
        Assert.Empty(Stored);
    }

    [Fact]
    public void Two_boosts_stay_apart_and_only_the_first_in_force_counts_for_its_period()
    {
        DateTime now = _folder.Clock.UtcNow;
        // 50 percent gives 1.5 and 20 percent gives 1.2. They are not summed to 1.7; the earlier
        // entry wins while it lasts.
        Manager.AddReward(new XPBoostReward(50, now, TimeSpan.FromHours(1)));
        Manager.AddReward(new XPBoostReward(20, now, TimeSpan.FromHours(3)));
        Assert.Equal(2, Manager.ActiveRewards.Count);
        Assert.Equal(1.5m, XPBoostReward.CurrentMultiplier);

        // The end is inclusive: at exactly one hour the first boost still counts, and a second
        // later the other takes over.
        _folder.Clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(1.5m, XPBoostReward.CurrentMultiplier);
        _folder.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(1.2m, XPBoostReward.CurrentMultiplier);
        // Now 4 hours and 1 second in, past the 3 hours of the second boost as well.
        _folder.Clock.Advance(TimeSpan.FromHours(3));
        Assert.Equal(1m, XPBoostReward.CurrentMultiplier);
        Assert.False(Manager.RewardIsActive<XPBoostReward>());
    }

    [Fact]
    public void A_boost_read_back_from_its_stored_form_is_still_in_force_and_one_switched_off_stays_off()
    {
        DateTime now = _folder.Clock.UtcNow;
        var on = new XPBoostReward(50, now, TimeSpan.FromHours(1));
        var off = new XPBoostReward(30, now, TimeSpan.FromHours(1)) { IsActive = false };

        var readOn = new XPBoostReward();
        readOn.FromStorage(on.ToStorage());
        var readOff = new XPBoostReward();
        readOff.FromStorage(off.ToStorage());

        Assert.True(readOn.IsActive);
        Assert.Equal((50d, now, TimeSpan.FromHours(1)), (readOn.BoostPercentage, readOn.StartTime, readOn.Duration));
        // Checked apart from the tuple because DateTime equality ignores Kind.
        Assert.Equal(DateTimeKind.Utc, readOn.StartTime.Kind);
        Assert.False(readOff.IsActive);
    }

    [Fact]
    public void The_rewards_in_force_survive_a_save_and_a_reload_of_the_game()
    {
        Manager.AddReward(new FreeBuildingReward("small_house", 2));
        Manager.AddReward(new XPBoostReward(50, _folder.Clock.UtcNow, TimeSpan.FromHours(1)));
        Storage.SaveLifecycle(StorageLifecycle.Game);
        // Pointing storage at the same folder again makes it read the saved data, so the rewards
        // checked below come from their stored form.
        Storage.UseDataFolder(_folder.Root);

        Assert.Equal(["[FreeBuildingReward] small_housex2", "XPBoostReward"], Manager.ActiveRewards.Select(r => r is XPBoostReward ? "XPBoostReward" : r.ToString()));
        Assert.Equal(1.5m, XPBoostReward.CurrentMultiplier);
    }
}
