/*
 * Runs DUNDailyQuestManager against small goals trees and checks which quests it draws, stores and
 * activates. Quest and Pool write the tree text, GoalsRig.Build starts the tree, and only then
 * does Manager create the component, which finds its pool in that tree. Results are read from two
 * sides: Stored gives the identifiers saved in the game storage, and Active gives the quests
 * switched on in the tree. The random source is seeded, so each draw can be repeated.
 */
using Engine.DependencyTree;
using Stage;
using VARNEEngine;
using static DunmereTests.Goals.GoalsRig;

namespace DunmereTests.Goals.Quests;

public sealed class DailyQuestManagerTests : IDisposable
{
    /// <summary>
    /// The game state is needed because the quest levels are DailyGameStats nodes, and one test
    /// raises TimesCollected through its statistics.
    /// </summary>
    readonly GoalsRig _rig = new(withGameState: true);

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up on every access instead of being held in a field, so a test reads the storage as
    /// it stands at that moment.
    /// </summary>
    static Dictionary<string, object?> GameRoot => VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Game)!.Root;

    /// <summary>
    /// An empty weight leaves the property out and null possibleValues leaves the level out, which
    /// are the two gaps the tests need. Quest("a", "1", "5|10") gives node a with weight 1 and a
    /// nested a_1 whose min is 1 until a draw replaces it.
    /// </summary>
    static string Quest(string id, string weight, string? possibleValues)
    {
        var items = new List<string>();
        if (weight.Length > 0)
            items.Add("weight=" + weight);
        if (possibleValues != null)
            items.Add(Node(id + "_1", "DailyGameStats", "key=TimesCollected", "min=1", "possible-values=" + possibleValues));
        return Node(id, null, [.. items]);
    }

    static string Pool(params string[] quests) => Xml(Node("daily_quests", null, quests));

    static readonly string ThreeQuests = Pool(Quest("a", "1", "5|10|20"), Quest("b", "", "5|10|20"), Quest("c", "2", "5|10|20"));

    /// <summary>
    /// The object stays inactive until the seed and count are set, so the component wakes with them
    /// in place; the one frame passed afterwards lets it start. The tree must have been built
    /// before this call.
    /// </summary>
    DUNDailyQuestManager Manager(int seed, int count = 3)
    {
        var o = new SceneObject("Daily");
        o.SetActive(false);
        DUNDailyQuestManager manager = o.AddComponent<DUNDailyQuestManager>();
        manager.random = new RandomSource(seed);
        manager.dailyQuestCount = count;
        o.SetActive(true);
        _rig.City.Pass();
        return manager;
    }

    static List<string?> Stored() => ((IEnumerable<object?>)GameRoot[DUNDailyQuestManager.ActiveQuestsKey]!).Cast<string?>().ToList();

    /// <summary>
    /// Yields quests in tree order, whatever order they were drawn in, and is evaluated afresh at
    /// each enumeration.
    /// </summary>
    IEnumerable<string?> Active(string pool = "daily_quests") => _rig.Tree.Item(pool).Children.Where(q => q.IsActive).Select(q => q.Identifier);

    [Fact]
    public void The_first_start_draws_every_quest_of_a_small_pool_with_a_target_from_its_possible_values()
    {
        _rig.Build(ThreeQuests);

        Manager(seed: 1);

        List<string?> drawn = Stored();
        Assert.Equal(["a", "b", "c"], drawn.Order());
        Assert.Equal(["a", "b", "c"], Active());
        Assert.Equal(Daily.Instance.CurrentDay, GameRoot[DUNDailyQuestManager.PreviousDayKey]);
        // The written min of 1 is not among the possible values, so this fails if the draw left a
        // target untouched.
        foreach (string id in new[] { "a", "b", "c" })
            Assert.Contains(_rig.Tree.Item(id + "_1").GetProperty("min"), new[] { "5", "10", "20" });
        Assert.Equal(3, _rig.City.Events.Count(e => e == "quest_accepted"));

        // Reading the saved files in a fresh process shows that the list and the day reached the
        // disk and do not merely survive in memory.
        _rig.City.SaveAndReload();
        string quests = Tree.TreePersistenceTests.ReadInFreshProcess(_rig.City.DataFolder, DUNDailyQuestManager.ActiveQuestsKey);
        Assert.All(drawn, id => Assert.Contains("\"" + id + "\"", quests));
        Assert.Contains("VARNEEngine.Daily+Day", Tree.TreePersistenceTests.ReadInFreshProcess(_rig.City.DataFolder, DUNDailyQuestManager.PreviousDayKey));
    }

    [Fact]
    public void The_draw_follows_the_weights_without_replacement()
    {
        _rig.Build(ThreeQuests);
        // With a count of 1, each reset stores a single quest, so the tally measures the first
        // pick alone. Larger draws would blur the weights, since quests are not replaced.
        DUNDailyQuestManager manager = Manager(seed: 7, count: 1);
        var firsts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = 0 };
        var targets = new Dictionary<string, int>();

        for (int i = 0; i < 3000; i++)
        {
            manager.ForceReset();
            string first = Stored().Single()!;
            firsts[first]++;
            string target = _rig.Tree.Item(first + "_1").GetProperty("min");
            targets[target] = targets.GetValueOrDefault(target) + 1;
        }

        // Weights 1, 1 (absent) and 2: c comes first half the time, a and b a quarter each; the targets a third each.
        Assert.InRange(firsts["c"], 1350, 1650);
        // The weights add up to 4, so 3000 draws should give c about 1500 and a and b about 750
        // each; the ranges allow 150 either way. Each of the three targets should come up about
        // 1000 times.
        Assert.InRange(firsts["a"], 600, 900);
        Assert.InRange(firsts["b"], 600, 900);
        Assert.All(targets.Values, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void Quests_without_a_level_or_usable_values_are_left_out_with_a_warning_and_a_weight_of_0_is_never_drawn()
    {
        // Five cases in one pool: a zero weight, one usable value among blanks, no level at all,
        // no usable value, and an unreadable weight. Only good and also can be drawn, so fewer
        // quests than the default count of 3 come out.
        _rig.Build(Pool(Quest("zero", "0", "5"), Quest("good", "1", " |7||"), Quest("bare", "1", null), Quest("junk", "1", "||many| "),
            Quest("also", "bad-weight", "3")));

        for (int seed = 0; seed < 20; seed++)
        {
            Manager(seed).ForceReset();
            Assert.Equal(["also", "good"], Stored().Order());
            Assert.Equal("7", _rig.Tree.Item("good_1").GetProperty("min"));
            // The manager is destroyed before the next seed creates another, so two never run side
            // by side.
            SceneObject.DestroyImmediate(DUNDailyQuestManager.Instance!.SceneObject);
        }

        // The quests stay active in the tree after their manager is gone, and appear here in tree
        // order, while the stored list above was sorted by name.
        Assert.Equal(["good", "also"], Active());
        Assert.Contains("Daily quest bare has no levels and is left out of the draw.", _rig.Warnings);
        Assert.Contains("Daily quest junk has no usable \"possible-values\" on its first level and is left out of the draw.", _rig.Warnings);
        Assert.DoesNotContain(_rig.Warnings, w => w.Contains("zero", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_game_day_draws_again_and_the_drawn_quests_start_over()
    {
        // Drawing 3 of 4 quests on two days must repeat at least two of them, so the checks below
        // cover quests that were achieved and claimed the day before.
        _rig.Build(Pool(Quest("a", "1", "5"), Quest("b", "1", "5"), Quest("c", "1", "5"), Quest("d", "1", "5")));
        Manager(seed: 3);
        List<string?> first = Stored();
        DUNGameStats stats = _rig.Stats!;
        // Five collections meet the target of 5 that every quest in this pool has.
        stats.TimesCollected += 5;
        foreach (string? id in first)
        {
            Assert.True(_rig.Tree.Item(id + "_1").IsAchieved);
            _rig.Tree.Item(id + "_1").RewardClaimed = true;
        }
        Daily.Day today = Daily.Instance.CurrentDay!;

        _rig.City.AdvanceSeconds(24 * 3600);
        // The clock is moved on first, then the day is checked, and the frames that follow let the
        // manager react to the change.
        Daily.Instance.CheckCurrentDay();
        _rig.City.Pass(30);

        Assert.NotEqual(today, GameRoot[DUNDailyQuestManager.PreviousDayKey]);
        List<string?> second = Stored();
        Assert.Equal(3, second.Count);
        Assert.Equal(second.Order(), Active().Order());
        foreach (string? id in second)
        {
            Dependency level = _rig.Tree.Item(id + "_1");
            Assert.False(level.RewardClaimed);
            Assert.False(level.IsAchieved);
            Assert.Equal(0, level.ProgressValue);
        }
        // Three events come from the first draw and three from the second.
        Assert.Equal(6, _rig.City.Events.Count(e => e == "quest_accepted"));
    }

    [Fact]
    public void A_restart_on_the_same_day_keeps_the_drawn_quests_unless_more_were_stored_than_are_drawn()
    {
        _rig.Build(Pool(Quest("a", "1", "5"), Quest("b", "1", "5"), Quest("c", "1", "5"), Quest("d", "1", "5")));
        // One stored identifier has no node in the tree. It stays in the stored list but activates
        // nothing, and having fewer than three live quests does not cause a new draw.
        GameRoot[DUNDailyQuestManager.ActiveQuestsKey] = new List<object?> { "b", "gone", "d" };
        GameRoot[DUNDailyQuestManager.PreviousDayKey] = Daily.Instance.CurrentDay;

        DUNDailyQuestManager manager = Manager(seed: 5);

        Assert.Equal(["b", "d"], Active());
        Assert.Equal(["b", "gone", "d"], Stored());
        Assert.False(manager.forceReset);

        SceneObject.DestroyImmediate(manager.SceneObject);
        // Four stored quests exceed the count of 3, which forces a new draw although the day has
        // not changed.
        GameRoot[DUNDailyQuestManager.ActiveQuestsKey] = new List<object?> { "a", "b", "c", "d" };
        Manager(seed: 5);

        Assert.Equal(3, Stored().Count);
        Assert.Equal(3, Active().Count());
    }

    [Fact]
    public void Without_a_pool_the_manager_only_warns()
    {
        _rig.Build(Xml(Node("quests", null)));

        Manager(seed: 1);

        Assert.Contains("There is no \"daily_quests\" node in the goals tree; no daily quests are drawn.", _rig.Warnings);
        // The missing key shows that the manager stored nothing, not even an empty list.
        Assert.False(GameRoot.ContainsKey(DUNDailyQuestManager.ActiveQuestsKey));
    }
}
