/*
 * Checks the shipped goals text against the data it depends on: the building catalogue, the
 * language tables and the interface atlas. The constructor builds the tree, and the tests walk its
 * regular and daily quests. Whether a level can be met is calculated, not played: EarliestLevel
 * turns the watched key into an amount per player level, using Sum and UnlockLevel over the
 * catalogue. XPSpan and DearestBuilding give the limits for rewards. A regular quest level that
 * watches a new key needs a case in EarliestLevel, and a daily one needs an entry in the list of
 * allowed keys.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.DependencyTree;
using Stage;
using VARNEEngine;

namespace DunmereTests.Goals.Quests;

/// <summary>
/// The game's own goals: they load cleanly, every title reads in every language, and every quest level can
/// be met from a new game by the player level it names, with a reward in keeping with that level.
/// </summary>
public sealed partial class QuestContentTests : IDisposable
{
    readonly GoalsRig _rig = new(withGameState: true);

    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts from a freshly built tree and
    /// a new game state.
    /// </summary>
    public QuestContentTests() => _rig.Build(QuestContent.LoadTreeXml());

    public void Dispose() => _rig.Dispose();

    DependencyTree Tree => _rig.Tree;

    IEnumerable<Dependency> RegularQuests => Tree.Item(QuestContent.RegularQuestsIdentifier).Children;

    IEnumerable<Dependency> DailyQuests => Tree.Item(QuestContent.DailyQuestsIdentifier).Children;

    static IReadOnlyList<CatalogueEntry> Catalogue => BuildingCatalogue.Entries;

    [Fact]
    public void The_goals_load_without_a_complaint_and_a_new_game_has_met_none_of_them()
    {
        // Must come before the daily manager is added, so that any complaint found here stems from
        // loading the tree alone.
        Assert.DoesNotContain(_rig.Log.Entries, e => e.Type is LogType.Error or LogType.Warning);
        Assert.True(RegularQuests.Count() >= 10);
        Assert.True(DailyQuests.Count() >= 3);
        Assert.All(RegularQuests.Concat(DailyQuests), quest => Assert.NotEmpty(quest.Children));
        Assert.All(RegularQuests.SelectMany(q => q.Children), level => Assert.False(level.IsAchieved, level.Identifier + " is met in a new game"));

        var o = new SceneObject("Daily");
        // No seed or count is set, so this also checks that the component's own defaults draw
        // three quests from the shipped pool.
        o.AddComponent<DUNDailyQuestManager>();
        _rig.City.Pass();
        Assert.Equal(3, DailyQuests.Count(q => q.IsActive));
        Assert.Empty(_rig.Warnings);
    }

    [Fact]
    public void Every_quest_names_a_picture_of_the_interface_atlas()
    {
        // A quest without a sprite name fails as well, because the pattern does not match null.
        Assert.All(RegularQuests.Concat(DailyQuests), q =>
            Assert.True(q.SpriteName is { } sprite && DUN.Art.UI.UIAtlas.Has(sprite), q.Identifier + " names no picture of the atlas: " + q.SpriteName));
    }

    [Fact]
    public void Every_title_has_its_text_in_every_language_with_the_target_in_it()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        // Prepend puts the quest itself before its levels, so the titles of both are gathered. The
        // set keeps one copy of a key that several nodes share.
        foreach (Dependency node in RegularQuests.Concat(DailyQuests).SelectMany(q => q.Children.Prepend(q)))
        {
            foreach (string? key in new[] { node.Title, node.TitleSingular, node.TitlePlural })
            {
                if (key != null)
                    keys.Add(key);
            }
        }
        // A quest may go untitled only if all its levels have titles. A quest without levels would
        // pass here, but the loading test rejects those.
        Assert.All(RegularQuests.Concat(DailyQuests), q => Assert.True(q.HasTitle || q.Children.All(l => l.HasTitle), q.Identifier + " has no title"));

        Dictionary<string, string> english = Localization.LoadTable("English");
        foreach (Language language in Language.AllLanguages)
        {
            Dictionary<string, string> table = Localization.LoadTable(language.Name);
            foreach (string key in keys)
            {
                Assert.True(table.TryGetValue(key, out string? text) && text.Length > 0, language.Name + " lacks " + key);
                // Placeholders are compared in order of appearance: a text with {0} and then {1}
                // gives "{0},{1}", so a translation that swaps or repeats them fails.
                Assert.Equal(Placeholders(english[key]), Placeholders(text));
                // The result is discarded because only the exception matters: Format throws on a
                // stray brace or on any index above 0, as a single argument is passed.
                _ = string.Format(CultureInfo.InvariantCulture, text, "7");
            }
        }
    }

    static string Placeholders(string text) => string.Join(",", PlaceholderPattern().Matches(text).Select(m => m.Value));

    /// <summary>
    /// Matches a single digit between braces, so {0} is found but {10} or {0:N0} is not.
    /// </summary>
    [GeneratedRegex(@"\{\d\}")]
    private static partial Regex PlaceholderPattern();

    [Fact]
    public void Every_quest_level_can_be_met_by_its_player_level_from_a_new_game_and_pays_in_keeping_with_it()
    {
        foreach (Dependency quest in RegularQuests)
        {
            // These three values restart with each quest, so levels are compared only within their
            // own quest.
            int previousLevel = 0;
            decimal previousTarget = decimal.MinValue;
            string previousKey = string.Empty;
            foreach (Dependency level in quest.Children)
            {
                string name = level.Identifier!;
                int playerLevel = int.Parse(level.GetProperty("player-level"), CultureInfo.InvariantCulture);
                int earliest = EarliestLevel(level);
                Assert.True(earliest <= playerLevel, name + " can be met at level " + earliest + " at the earliest, not by " + playerLevel);
                // Player levels may repeat from one quest level to the next but may not fall.
                Assert.InRange(playerLevel, previousLevel, DUNGameState.MaxGeneratedLevel);
                previousLevel = playerLevel;

                // Levels that watch the same value ask for more each time.
                if (level.GetProperty("min").Length > 0)
                {
                    decimal target = decimal.Parse(level.GetProperty("min"), CultureInfo.InvariantCulture);
                    // Only neighbouring levels with the same key are compared; a change of key
                    // starts a new series. Levels without a min, such as the island ones, are
                    // passed over and leave the remembered pair as it was.
                    if (level.GetProperty("key") == previousKey)
                        Assert.True(target > previousTarget, name + " asks no more than the level before it");
                    previousTarget = target;
                    previousKey = level.GetProperty("key");
                }

                Currencies reward = level.Reward;
                Assert.False(reward.IsEmpty(), name + " pays nothing");
                // At player level 1 the span is 200, so at most 100 XP may be paid. Higher levels
                // read the table entry at the level's own index, and levels beyond the table use
                // the fixed increment.
                Assert.True(reward.GetValue("XP") <= XPSpan(playerLevel) / 2, name + " pays more than half a level of XP");
                Assert.True(reward.GetValue("Cash") <= DearestBuilding(playerLevel) / 2, name + " pays more than half the dearest building");
                Assert.InRange(reward.GetValue("Gold"), 0m, 2m);
            }
            Assert.InRange(quest.Reward.GetValue("Gold"), 1m, 25m);
        }
    }

    [Fact]
    public void Every_island_has_its_quest_level_in_the_order_the_islands_open()
    {
        // The island quest is recognised by its keys, not by its identifier. Single throws unless
        // exactly one regular quest watches nothing but island keys.
        Dependency islands = RegularQuests.Single(q => q.Children.All(l => l.GetProperty("key").StartsWith(DUNGameState.UnlockedIslandKey, StringComparison.Ordinal)));
        int[] opened = [.. islands.Children.Select(l => int.Parse(l.GetProperty("key")[DUNGameState.UnlockedIslandKey.Length..], CultureInfo.InvariantCulture))];

        // Island 0 is left out: if Island.Count were 5, the quest would have to name 1, 2, 3 and 4
        // once each, in any order.
        Assert.Equal(Enumerable.Range(1, (int)Island.Count - 1), opened.Order());
        // Compares the unlock levels with their own sorted copy, so they must not fall along the
        // quest. Islands that open at the same level may stand in either order.
        Assert.Equal(opened.Select(i => UnlockLevel((Island)i)).Order(), opened.Select(i => UnlockLevel((Island)i)));
    }

    [Fact]
    public void Every_daily_quest_counts_something_a_player_can_do_each_day_and_draws_a_usable_target()
    {
        // Regular quests may watch other keys, but a daily quest that uses a key outside this list
        // fails.
        string[] daily = ["TimesCollected", "NumberOfBuildings", "NumberOfUpgrades", "NumberOfRoadsBuilt", "CashCollected", "GlobalPopulation",
            "SpeedupsExecuted", "NumberOfRocksRemoved", "NumberOfExpansionsPurchased"];
        foreach (Dependency quest in DailyQuests)
        {
            Dependency level = quest.Children[0];
            Assert.True(level is DailyGameStatsDependency or DailyGameStateDependency, quest.Identifier + " does not count today's increase");
            Assert.Contains(level.GetProperty("key"), daily);
            string[] values = level.GetProperty(DUNDailyQuestManager.PossibleValuesPropertyName).Split('|');
            // Stricter than the draw, which skips blank or unreadable values: here a single such
            // entry makes int.Parse throw.
            Assert.All(values, v => Assert.True(int.Parse(v, CultureInfo.InvariantCulture) > 0));
            Assert.InRange(level.Reward.GetValue("Gold"), 1m, 2m);
            Assert.True(float.Parse(quest.GetProperty(DUNDailyQuestManager.WeightPropertyName), CultureInfo.InvariantCulture) > 0);
        }
    }

    /// <summary>The first player level at which the catalogue lets a level's target be met; a key the walk does not know fails.</summary>
    static int EarliestLevel(Dependency level)
    {
        string key = level.GetProperty("key");
        // Island levels are handled first because they carry eq instead of min, and parsing their
        // missing min below would throw.
        if (key.StartsWith(DUNGameState.UnlockedIslandKey, StringComparison.Ordinal))
        {
            Assert.Equal("true", level.GetProperty("eq"));
            return UnlockLevel((Island)int.Parse(key[DUNGameState.UnlockedIslandKey.Length..], CultureInfo.InvariantCulture));
        }
        long target = long.Parse(level.GetProperty("min"), CultureInfo.InvariantCulture);
        // Each case gives the highest amount reachable at player level l. Building totals count
        // every copy open by then, and upgrades count MaxLevel - 1 steps per copy. Collecting can
        // be repeated without end, so one com building makes any target reachable. Roads and
        // expansions have a fixed ceiling that does not depend on the level.
        Func<int, long> reach = key switch
        {
            "GlobalHousing" or "GlobalPopulation" => l => Sum(l, e => e.Kind == "res", e => e.Residents),
            "GlobalJobs" => l => Sum(l, e => e.Kind is "com" or "port" or "bank" or "cinema" or "trailer", e => e.Jobs),
            "GlobalHappiness" => l => Sum(l, e => e.Kind is "comm" or "deco", e => e.Happiness),
            "NumberOfBuildings" => l => Sum(l, e => !e.IsScenery, _ => 1),
            "NumberOfResidentialBuilt" => l => Sum(l, e => e.Kind == "res", _ => 1),
            "NumberOfCommercialBuilt" => l => Sum(l, e => e.Kind is "com" or "bank" or "cinema", _ => 1),
            "NumberOfCommunityBuilt" => l => Sum(l, e => e.Kind == "comm", _ => 1),
            "NumberOfDecorationsBuilt" => l => Sum(l, e => e.Kind == "deco", _ => 1),
            "NumberOfPortsBuilt" => l => Sum(l, e => e.Kind == "port", _ => 1),
            "NumberOfConstructionTrailersBuilt" => l => Sum(l, e => e.Kind == "trailer", _ => 1),
            "NumberOfUpgrades" => l => Sum(l, e => !e.IsScenery, e => Math.Max(0, e.MaxLevel - 1)),
            "TimesCollected" => l => Sum(l, e => e.Kind == "com", _ => 1) > 0 ? long.MaxValue : 0,
            "NumberOfRocksRemoved" => _ => Catalogue.Any(e => e.IsScenery) ? long.MaxValue : 0,
            "NumberOfRoadsBuilt" => _ => 88 * 88,
            "NumberOfExpansionsPurchased" => _ => (DUNExpansions.BlocksU * DUNExpansions.BlocksV) - 1,
            "Level" => l => l,
            _ => throw new Xunit.Sdk.XunitException(level.Identifier + " watches " + key + ", which the walk does not know"),
        };
        // Tries levels upwards and returns the first that suffices. If a res template with 10
        // residents unlocks copies at levels 1, 1 and 3, the reach is 20, 20, 30, so a target of
        // 25 gives level 3.
        for (int l = 1; l <= DUNGameState.MaxGeneratedLevel; l++)
        {
            if (reach(l) >= target)
                return l;
        }
        throw new Xunit.Sdk.XunitException(level.Identifier + " can never be met: " + key + " " + target);
    }

    /// <summary>What the templates open by player level <paramref name="level"/> add up to, each copy counted.</summary>
    static long Sum(int level, Func<CatalogueEntry, bool> kind, Func<CatalogueEntry, int> each) =>
        Catalogue.Where(kind).Sum(e => (long)each(e) * e.UnlockLevels.Count(u => u <= level));

    /// <summary>
    /// Throws unless exactly one catalogue entry opens the island, and that entry needs at least
    /// one unlock level.
    /// </summary>
    static int UnlockLevel(Island island) =>
        Catalogue.Single(e => e.Opens == island).UnlockLevels[0];

    /// <summary>The XP from level <paramref name="level"/> to the next, as the level table's base values give it.</summary>
    static decimal XPSpan(int level) =>
        level == 1 ? 200 : level < DUNGameState.BASE_XP_PER_LEVEL.Length ? DUNGameState.BASE_XP_PER_LEVEL[level] : DUNGameState.GeneratedLevelXPIncrements;

    /// <summary>
    /// The length is tested before the first unlock level is read, which keeps entries without any
    /// from throwing. Max throws if no res or com building is open by the level.
    /// </summary>
    static decimal DearestBuilding(int level) =>
        Catalogue.Where(e => e.Kind is "res" or "com" && e.UnlockLevels.Length > 0 && e.UnlockLevels[0] <= level).Max(e => e.Cash);
}
