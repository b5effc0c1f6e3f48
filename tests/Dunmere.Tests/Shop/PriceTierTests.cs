/*
 * Checks how StaffelPingPongManager chooses its price tier on loading, from the stored type, the
 * time of the last quit and the last pack purchase. State builds a stored entry relative to the
 * fixture's clock, Load puts it in the game storage and brings the manager up on a scene object,
 * and Stored reads back what was written. Random picks come from the shared RandomSource, which
 * the test that reseeds it must put back. The last test connects the manager to a store to see
 * which purchases count.
 */
using Device.Store;
using DUN;
using DunmereTests.Simulation;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Shop;

public sealed class PriceTierTests : IDisposable
{
    /// <summary>
    /// Used as the serializer's storage key and for direct access to the game storage, so both must
    /// meet in the same entry.
    /// </summary>
    const string Key = "StaffelPingPong";

    readonly CityFixture _city = new();

    public void Dispose() => _city.Dispose();

    DateTime Now => _city.Wall.UtcNow;

    static Dictionary<string, object?> Stored => Storage.Get(StorageLifecycle.Game)!.GetDictionary(Key);

    /// <summary>
    /// Null leaves the storage as it is: with no entry this is a new player, and after an earlier
    /// Serialize it is a restart.
    /// </summary>
    StaffelPingPongManager Load(Dictionary<string, object?>? stored)
    {
        if (stored != null)
            Storage.Get(StorageLifecycle.Game)!.Root[Key] = stored;
        var o = new SceneObject("Tier");
        // The object stays inactive while it is put together, so the storage key and the
        // serializer are in place before the manager becomes active.
        o.SetActive(false);
        Serializing serializing = o.AddComponent<Serializing>();
        serializing.StorageKey = Key;
        StaffelPingPongManager tier = o.AddComponent<StaffelPingPongManager>();
        tier._serializing = serializing;
        o.SetActive(true);
        _city.Pass();
        return tier;
    }

    /// <summary>
    /// Times are stored as ticks and the type as an int. A null hoursSincePurchase becomes
    /// DateTime.MinValue, which stands for no purchase yet.
    /// </summary>
    Dictionary<string, object?> State(DUNEnums.StaffelType type, double hoursAway, double? hoursSincePurchase, int count = 4) => new()
    {
        [StaffelPingPongManager.TypeKey] = (int)type,
        [StaffelPingPongManager.LastQuitTimeKey] = Now.AddHours(-hoursAway).Ticks,
        [StaffelPingPongManager.LastPurchaseTimeKey] = hoursSincePurchase is { } h ? Now.AddHours(-h).Ticks : DateTime.MinValue.Ticks,
        [StaffelPingPongManager.PingPongCountKey] = count,
    };

    /// <summary>
    /// Exactly one hour away switches the tier, 59 minutes does not. Amount and Percentage swap,
    /// None becomes Percentage, and each switch raises the count from 4 to 5. A purchase 100 or
    /// 167.9 hours ago holds both tier and count, and one 170 hours ago no longer does.
    /// </summary>
    [Theory]
    [InlineData(DUNEnums.StaffelType.Percentage, 59.0 / 60, null, DUNEnums.StaffelType.Percentage, 4)]
    [InlineData(DUNEnums.StaffelType.Percentage, 1.0, null, DUNEnums.StaffelType.Amount, 5)]
    [InlineData(DUNEnums.StaffelType.Amount, 2.0, null, DUNEnums.StaffelType.Percentage, 5)]
    [InlineData(DUNEnums.StaffelType.None, 3.0, null, DUNEnums.StaffelType.Percentage, 5)]
    [InlineData(DUNEnums.StaffelType.Amount, 5.0, 100.0, DUNEnums.StaffelType.Amount, 4)]
    [InlineData(DUNEnums.StaffelType.Amount, 2.0, 170.0, DUNEnums.StaffelType.Percentage, 5)]
    [InlineData(DUNEnums.StaffelType.Amount, 2.0, 167.9, DUNEnums.StaffelType.Amount, 4)]
    public void The_tier_switches_after_an_hour_away_unless_a_pack_bought_within_168_hours_holds_it(
        DUNEnums.StaffelType stored, double hoursAway, double? hoursSincePurchase, DUNEnums.StaffelType expected, int count)
    {
        StaffelPingPongManager tier = Load(State(stored, hoursAway, hoursSincePurchase));

        Assert.Equal(expected, tier.Type);
        Assert.Equal(count, tier.PingPongCount);
        Assert.Equal(count, Stored[StaffelPingPongManager.PingPongCountKey]);
    }

    [Fact]
    public void A_new_player_gets_a_random_tier_from_the_seeded_source_uncounted_and_kept_after_a_restart()
    {
        // The source is shared by the whole process, so the finally block restores it even when an
        // assertion fails.
        RandomSource was = RandomSource.Shared;
        var picks = new HashSet<DUNEnums.StaffelType>();
        try
        {
            for (int seed = 0; seed < 12; seed++)
            {
                var twice = new List<DUNEnums.StaffelType>();
                // Each seed is used twice: both runs must pick the same tier, and picks gathers
                // the results over the seeds.
                for (int run = 0; run < 2; run++)
                {
                    RandomSource.Shared = new RandomSource(seed);
                    // Without this the manager could find an entry from an earlier run and would
                    // not be a new player.
                    Storage.Get(StorageLifecycle.Game)!.Root.Remove(Key);
                    StaffelPingPongManager tier = Load(null);
                    twice.Add(tier.Type);
                    Assert.Equal(0, tier.PingPongCount);
                    SceneObject.Destroy(tier.SceneObject);
                    _city.Pass();
                }
                Assert.Equal(twice[0], twice[1]);
                picks.Add(twice[0]);
            }
            StaffelPingPongManager first = Load(null);
            DUNEnums.StaffelType chosen = first.Type;
            // The choice is written before the object goes, and Load(null) keeps that entry, so
            // the second manager has to read it back and not pick again.
            first._serializing!.Serialize();
            SceneObject.Destroy(first.SceneObject);
            _city.Pass();
            Assert.Equal(chosen, Load(null).Type);
        }
        finally
        {
            RandomSource.Shared = was;
        }
        // Twelve seeds together must reach three different tiers, so a pick that ignores the seed
        // fails here.
        Assert.Equal(3, picks.Count);
    }

    [Fact]
    public void A_shop_pack_restarts_the_hold_and_is_reported_with_the_count_but_a_crane_is_not()
    {
        // Half an hour away is too short for a switch, so the count of 6 is still the one reported
        // with the purchase below.
        StaffelPingPongManager tier = Load(State(DUNEnums.StaffelType.Amount, 0.5, null, count: 6));
        var device = new DesktopStore(new ScriptedStoreDialog(), _city.DataFolder);
        var store = new IAPStore(null, d => new KORALStoreProduct(d), device);
        tier.Init(store);

        store.InitiatePurchase((KORALStoreProduct)store.FindProduct("crane_store_1")!);
        _city.Pass(3);
        // The crane was bought through the same store, yet the time still reads as no purchase.
        Assert.Equal(DateTime.MinValue, tier.LastPurchaseTime);

        store.InitiatePurchase((KORALStoreProduct)store.FindProduct("pack_cash_small")!);
        _city.Pass(3);
        Assert.Equal(Now, tier.LastPurchaseTime);
        Assert.Equal(Now.Ticks, Stored[StaffelPingPongManager.LastPurchaseTimeKey]);
        (_, IReadOnlyDictionary<string, object>? parameters) = Assert.Single(_city.EventDetails, e => e.Name == "staffel_purchase");
        // The event carries the count as a long, hence 6L.
        Assert.Equal(6L, parameters!["ping_pong_count"]);
    }
}
