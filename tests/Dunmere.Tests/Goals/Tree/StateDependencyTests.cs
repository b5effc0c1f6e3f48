/*
 * Checks how GameState and DailyGameStats leaves of a dependency tree judge a stored value:
 * comparison by its runtime type, whole-number progress, shown targets, and the logged refusal of
 * values they cannot check. Tests write into the rig's state or stats, build a small XML tree
 * through the rig, and read the leaf's flag and progress. Order carries meaning: a value written
 * before the build is seen when the leaf starts, one written afterwards arrives as a change. xUnit
 * creates the class anew for each case, so no state or tree passes from one case to the next
 * through the rig field.
 */
using Engine.DependencyTree;
using VARNEEngine;
using static DunmereTests.Goals.GoalsRig;

namespace DunmereTests.Goals.Tree;

public sealed class StateDependencyTests : IDisposable
{
    readonly GoalsRig _rig = new(withGameState: true);

    public void Dispose() => _rig.Dispose();

    DUNGameState State => _rig.State!;

    /// <summary>
    /// Adds stay-achieved=false so that the flag can fall again as well as rise. "min=5;max=9"
    /// becomes two further properties, while an empty string adds none because empty entries are
    /// dropped.
    /// </summary>
    Dependency Leaf(string cls, string key, string properties)
    {
        var items = new List<string> { "key=" + key, "stay-achieved=false" };
        items.AddRange(properties.Split(';', StringSplitOptions.RemoveEmptyEntries));
        return _rig.Build(Xml(Node("probe", cls, [.. items]))).Item("probe");
    }

    /// <summary>
    /// Columns are value, properties, expected flag, expected progress. An exact value overrules
    /// the limits, so 3 with "eq=3;min=10" is met, but the type's maximum counts as no exact value:
    /// the largest long equals its eq and still fails on max=0. Progress drops fractions (2.9 gives
    /// 2) and keeps only the low 32 bits of a long, so 2^33 + 5 gives 5. Doubles compare exactly,
    /// which is why 0.1 + 0.2 misses 0.3. A currency that is absent counts as 0 and so meets max=0.
    /// </summary>
    public static TheoryData<object, string, bool, int> Values => new()
    {
        { 4, "min=5", false, 4 },
        { 5, "min=5", true, 5 },
        { 7, "eq=2147483647;max=5", false, 7 },
        { 3, "eq=3;min=10", true, 3 },
        { 10, "eq=3;min=10", false, 10 },
        { (1L << 33) + 5, "min=8589934592", true, 5 },
        { 9223372036854775807L, "eq=9223372036854775807;max=0", false, -1 },
        { 0.1f, "eq=0.1", true, 0 },
        { 2.9f, "min=1.5;max=3", true, 2 },
        { 0.1d + 0.2d, "eq=0.3", false, 0 },
        { 0.5d, "eq=0.5", true, 0 },
        { 12.7m, "", true, 12 },
        { 12.7m, "eq=12.70", true, 12 },
        { new Currencies("Gold", 60m), "sub-key=Gold;min=50", true, 60 },
        { new Currencies("Gold", 40m, "Cash", 900m), "sub-key=Gold;min=50", false, 40 },
        { new Currencies("Cash", 900m), "sub-key=Gold;max=0", true, 0 },
        { true, "eq=True", true, 1 },
        { false, "eq=true", false, 0 },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_leaf_compares_its_value_by_the_values_type(object value, string properties, bool achieved, int progress)
    {
        // Written before the build, so the result comes from the leaf's starting check and not
        // from a later change.
        State.SetValue("Probe", value);

        Dependency leaf = Leaf("GameState", "Probe", properties);

        Assert.Equal((achieved, progress), (leaf.IsAchieved, leaf.ProgressValue));
        // Without this, an expected false could also come from a check that failed and was logged.
        Assert.Empty(_rig.Warnings);
    }

    /// <summary>
    /// The last column must match the logged text. 3000000000 would satisfy the min=50 that the
    /// test puts in front, yet does not fit an Int32, so that row also proves the flag is not set
    /// when the progress conversion fails.
    /// </summary>
    public static TheoryData<object, string, string> Faults => new()
    {
        { new Currencies("Gold", 60m), "", "GameState property Probe is of type Currencies, but property 'sub-key' is missing." },
        { 3000000000m, "", "Value was either too large or too small for an Int32." },
        { "sixty", "", "GameState property Probe is of an unsupported type: String" },
        { true, "", "GameState property Probe is a bool, but property 'eq' is not 'true' or 'false': ''." },
        { 70, "max=lots", "The input string 'lots' was not in a correct format." },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_value_that_cannot_be_checked_is_logged_and_leaves_the_flag_and_progress_as_they_were(object value, string properties, string error)
    {
        // Gives a known starting point: 10 is below min=50, so the flag is false and the progress
        // 10 before the bad value arrives.
        State.SetValue("Probe", 10);
        Dependency leaf = Leaf("GameState", "Probe", "min=50;" + properties);
        var progressEvents = new List<int>();
        leaf.ProgressValueChangedEvent += (_, p) => progressEvents.Add(p);

        State.SetValue("Probe", value);

        Assert.Equal((false, 10), (leaf.IsAchieved, leaf.ProgressValue));
        // The failed check still raises the progress event once, carrying the old value of 10.
        Assert.Equal([10], progressEvents);
        Assert.Contains("Unable to check GameStateDependency probe: " + error, _rig.Warnings);
    }

    [Fact]
    public void A_leaf_follows_its_value_and_keeps_its_flag_once_met_unless_told_not_to()
    {
        State.Level = 4;
        // The two leaves differ only in stay-achieved. Leaving it out on the first shows that
        // holding on to a met flag is the default.
        DependencyTree tree = _rig.Build(Xml(Node("keeps", "GameState", "key=Level", "min=5") + Node("follows", "GameState", "key=Level", "min=5", "stay-achieved=false")));
        Dependency keeps = tree.Item("keeps"), follows = tree.Item("follows");
        Assert.False(keeps.IsAchieved);

        State.Level = 5;
        Assert.True(keeps.IsAchieved && follows.IsAchieved);

        State.Level = 3;
        Assert.True(keeps.IsAchieved);
        Assert.False(follows.IsAchieved);
        Assert.Equal(5, follows.ProgressMaximumValue);
        // Progress keeps following the value down from 5 to 3, below the target of 5.
        Assert.Equal(3, follows.ProgressValue);
    }

    /// <summary>
    /// The order is eq, then min, then max. An eq of 2147483647 counts as absent, so max=9 is
    /// shown, and a limit that is missing or unreadable ("many") gives 0.
    /// </summary>
    [Theory]
    [InlineData("min=5;max=9;eq=7", 7)]
    [InlineData("min=5;max=9", 5)]
    [InlineData("max=9", 9)]
    [InlineData("eq=2147483647;max=9", 9)]
    [InlineData("", 0)]
    [InlineData("min=many", 0)]
    public void The_target_shown_is_the_exact_value_else_the_lower_limit_else_the_upper_one(string properties, int maximum)
    {
        Assert.Equal(maximum, Leaf("GameState", "Level", properties).ProgressMaximumValue);
    }

    [Fact]
    public void Title_arguments_add_the_limits_scaled_and_grouped_for_whole_numbers()
    {
        State.SetValue("Probe", 7);
        // The modifier divides: 250 / 100 is 2.5 and shows as 2, 1234567 / 100 is 12345.67 and
        // shows as 12,345, so the fraction is cut and not rounded. The progress of 7 scales to
        // 0.07 and keeps its fraction.
        Dependency leaf = Leaf("GameState", "Probe", "title-arguments=a|b;value-modifier=100;min=250;max=1234567");

        Assert.Equal(["a", "b", "2", "12,345"], leaf.TitleArguments);
        Assert.Equal(0.07f, leaf.ScaledProgressValue, 0.0001f);
    }

    [Fact]
    public void A_leaf_started_before_its_state_existed_never_listens_until_it_is_reset()
    {
        // The state must be gone before the build, so that the leaf finds nothing to listen to
        // when it starts.
        Stage.SceneObject.DestroyImmediate(State.SceneObject);
        Dependency leaf = _rig.Build(Xml(Node("late", "GameState", "key=Level", "min=1"))).Item("late");
        DUNGameState state = _rig.City.AddGameState();
        state.Level = 3;
        Assert.False(leaf.IsAchieved);

        _rig.Tree.BeginMutating();
        // Resetting makes the leaf look for the state again. It now finds Level 3, which meets
        // min=1, without any further change of the value.
        leaf.Reset(null);
        _rig.Tree.EndMutating();

        Assert.True(leaf.IsAchieved);
    }

    [Fact]
    public void A_daily_leaf_counts_only_todays_increase_and_falls_back_when_a_new_day_begins()
    {
        DUNGameStats stats = _rig.Stats!;
        // The daily value is the current one minus the saved copy: 120 - 120 is 0, then 125 - 120
        // is 5, and after the second save 125 - 125 is 0 again.
        stats.TimesCollected = 120;
        stats.SaveDailyState();
        Dependency leaf = Leaf("DailyGameStats", "TimesCollected", "min=5");
        Assert.Equal((false, 0), (leaf.IsAchieved, leaf.ProgressValue));

        stats.TimesCollected = 125;
        Assert.Equal((true, 5), (leaf.IsAchieved, leaf.ProgressValue));

        // The day's copy is taken at the change of the game day, and every value is announced again.
        stats.SaveDailyState();
        Assert.Equal((false, 0), (leaf.IsAchieved, leaf.ProgressValue));
    }

    /// <summary>
    /// Columns are start of day, now, properties, flag, progress. 4 - 1.5 is 2.5, which meets
    /// min=2.5 but shows as 2. In the last row the int subtraction wraps round: -2147483648 -
    /// 2147483647 gives 1.
    /// </summary>
    public static TheoryData<object, object, string, bool, int> DailyValues => new()
    {
        { 100L, 130L, "min=30", true, 30 },
        { 1.5d, 4d, "min=2.5", true, 2 },
        { new Currencies("Cash", 1000m), new Currencies("Cash", 3500m, "Gold", 3m), "sub-key=Cash;min=2000", true, 2500 },
        { 2147483647, -2147483648, "min=1;max=1", true, 1 },
    };

    [Theory]
    [MemberData(nameof(DailyValues))]
    public void A_daily_leaf_subtracts_the_start_of_day_value_by_its_type(object startOfDay, object now, string properties, bool achieved, int progress)
    {
        DUNGameStats stats = _rig.Stats!;
        stats.SetValue("Probe", startOfDay);
        // Must come between the two writes, as it fixes the first value as the start of the day.
        stats.SaveDailyState();
        stats.SetValue("Probe", now);

        Dependency leaf = Leaf("DailyGameStats", "Probe", properties);

        Assert.Equal((achieved, progress), (leaf.IsAchieved, leaf.ProgressValue));
    }

    [Fact]
    public void A_daily_leaf_refuses_a_bool_and_shows_money_limits_as_money()
    {
        DUNGameStats stats = _rig.Stats!;
        stats.SetValue("Flag", true);
        DependencyTree tree = _rig.Build(Xml(Node("flag", "DailyGameStats", "key=Flag", "eq=true")
            + Node("cash", "DailyGameStats", "key=CashCollected", "min=2000")));

        // A GameState leaf accepts eq=true for a true bool; the daily leaf refuses the type, logs
        // it and stays unmet.
        Assert.False(tree.Item("flag").IsAchieved);
        Assert.Contains("Unable to check GameStateDependency flag: GameState property Flag is of an unsupported type: Boolean", _rig.Warnings);
        // The expected text comes from the game's own formatter, so the test does not fix a
        // currency format itself.
        Assert.Equal([Formatter.Instance.GameCurrency(2000m)], tree.Item("cash").TitleArguments);
    }
}
