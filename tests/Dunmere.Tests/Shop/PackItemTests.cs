/*
 * Checks the items a shop pack hands out: how they read their properties, what they write as their
 * stored form, and what applying them does to the game. The conversion test feeds the rows of
 * Forms through RoundTrip, which builds an item, writes it, reads it back and writes it again. The
 * effect test applies items to the state added to the city fixture. ApplyEffect takes no state as
 * an argument, so AddGameState has to come first.
 */
using DunmereTests.Simulation;
using Stage;
using VARNEEngine;

namespace DunmereTests.Shop;

public sealed class PackItemTests : IDisposable
{
    readonly CityFixture _city = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the city already exists when the
    /// install build is set.
    /// </summary>
    public PackItemTests() => CityFixture.SetInstallBuild(93965);

    public void Dispose() => _city.Dispose();

    /// <summary>
    /// Properties carry amounts and levels as doubles, while the stored form uses decimal and int.
    /// Levels are cut towards zero: 2.9 becomes 2, and -1.5 becomes -1, where rounding down would
    /// give -2.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>, Dictionary<string, object?>> Forms => new()
    {
        // item, properties form, stored form it is written as
        { "cash", new() { ["Amount"] = 750.0 }, new() { ["Amount"] = 750m } },
        { "gold", new() { ["Amount"] = 12.5 }, new() { ["Amount"] = 12.5m } },
        { "levels", new() { ["Levels"] = 2.9 }, new() { ["Levels"] = 2 } },
        { "levels", new() { ["Levels"] = -1.5 }, new() { ["Levels"] = -1 } },
        { "building", new() { ["BuildingName"] = "Lighthouse", ["Amount"] = 2 }, new() { ["BuildingName"] = "Lighthouse", ["Amount"] = 2 } },
        { "default", new(), new() },
    };

    /// <summary>
    /// The second result passes through FromStorage, so a loss in either direction shows up. A name
    /// without its own case runs as a DefaultItem.
    /// </summary>
    static (Dictionary<string, object?> Stored, Dictionary<string, object?> Again) RoundTrip(string item, Dictionary<string, object?> properties) => item switch
    {
        "cash" => (new CashItem(properties).ToStorage(), CashItem.FromStorage(new CashItem(properties).ToStorage()).ToStorage()),
        "gold" => (new GoldItem(properties).ToStorage(), GoldItem.FromStorage(new GoldItem(properties).ToStorage()).ToStorage()),
        "levels" => (new LevelUpItem(properties).ToStorage(), LevelUpItem.FromStorage(new LevelUpItem(properties).ToStorage()).ToStorage()),
        "building" => (new FreeBuildingItem(properties).ToStorage(), FreeBuildingItem.FromStorage(new FreeBuildingItem(properties).ToStorage()).ToStorage()),
        _ => (new DefaultItem(properties).ToStorage(), DefaultItem.FromStorage(new DefaultItem(properties).ToStorage()).ToStorage()),
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Items_read_their_properties_and_keep_their_stored_form(string item, Dictionary<string, object?> properties, Dictionary<string, object?> stored)
    {
        (Dictionary<string, object?> written, Dictionary<string, object?> again) = RoundTrip(item, properties);
        Assert.Equal(stored, written);
        Assert.Equal(stored, again);
        // The type matters as well as the value: CashItem.FromStorage refuses a double Amount, so
        // a cash amount written as a double could not be read back.
        Assert.All(written, e => Assert.IsType(stored[e.Key]!.GetType(), e.Value));
    }

    [Fact]
    public void A_missing_key_or_a_value_of_another_type_is_an_error_that_names_the_key()
    {
        Assert.Contains("'Amount'", Assert.Throws<KeyNotFoundException>(() => new CashItem(new Dictionary<string, object?>())).Message, StringComparison.Ordinal);
        // 750.0 is valid as a property but not in the stored form, which wants a decimal.
        Assert.Contains("'Amount'", Assert.Throws<InvalidCastException>(() => CashItem.FromStorage(new Dictionary<string, object?> { ["Amount"] = 750.0 })).Message, StringComparison.Ordinal);
        // The expected number type differs by item: Levels must be a double, so the int 2 fails,
        // while a building's Amount must be an int, so 2.0 fails.
        Assert.Throws<InvalidCastException>(() => new LevelUpItem(new Dictionary<string, object?> { ["Levels"] = 2 }));
        Assert.Throws<InvalidCastException>(() => new FreeBuildingItem(new Dictionary<string, object?> { ["BuildingName"] = "Lighthouse", ["Amount"] = 2.0 }));
        // NaN is a double but has no decimal value. A plain C# cast would throw OverflowException,
        // so the item has to report this case as InvalidCastException itself.
        Assert.Throws<InvalidCastException>(() => new GoldItem(new Dictionary<string, object?> { ["Amount"] = double.NaN }));
    }

    [Fact]
    public void Effects_earn_currencies_give_free_buildings_and_raise_levels_to_each_next_threshold()
    {
        DUNGameState state = _city.AddGameState(levels: 6);
        new CashItem(new Dictionary<string, object?> { ["Amount"] = 750.0 }).ApplyEffect();
        new GoldItem(3m).ApplyEffect();
        Assert.Equal(750m, state.Balance.GetValue(DUNGameState.CashCurrency));
        Assert.Equal(3m, state.Balance.GetValue(DUNGameState.GoldCurrency));

        // Zero and negative counts change nothing: the level stays 1 and the XP 0.
        new LevelUpItem(0).ApplyEffect();
        new LevelUpItem(-2).ApplyEffect();
        Assert.Equal((1, 0m), (state.Level, state.Balance.GetValue(DUNGameState.XPCurrency)));
        // Starting from 50 XP shows that the item fills XP up to the threshold and does not add
        // the whole threshold on top. Level 1 plus 2 is level 3, whose threshold is at index 2.
        state.EarnCurrencies(new Currencies(DUNGameState.XPCurrency, 50m));
        new LevelUpItem(2).ApplyEffect();
        Assert.Equal(3, state.Level);
        Assert.Equal(state.Levels[2].XP, (int)state.Balance.GetValue(DUNGameState.XPCurrency));

        // Past the table, the generated levels' thresholds are used.
        new LevelUpItem(5).ApplyEffect();
        // Level 3 plus 5 is 8. The argument 7 below is again one less than the level reached.
        Assert.Equal(8, state.Level);
        Assert.Equal(state.XPNeededForNextGeneratedLevel(7), (int)state.Balance.GetValue(DUNGameState.XPCurrency));

        // The reward manager is a plain object of the process over the game's storage: no scene needs one.
        new FreeBuildingItem("PackLighthouse", 2).ApplyEffect();
        FreeBuildingReward reward = OngoingRewardManager.Instance!.ActiveRewards.OfType<FreeBuildingReward>().Last(r => r.BuildingName == "PackLighthouse");
        Assert.Equal(2, reward.Amount);

        new DefaultItem().ApplyEffect();
        Assert.Contains(_city.Log.Of(LogType.Error), e => e.StartsWith("A default item was instantiated", StringComparison.Ordinal));
    }
}
