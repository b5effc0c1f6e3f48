#if DEBUG
using Engine.DependencyTree;
using Stage;

namespace DunmereTests.Core;

public class ChangeWatcherTests
{
    [Theory]
    [InlineData("Balance", 10, 25, "GameStateValueChanged(string key 'Balance', object oldValue '10', object newValue '25')")]
    [InlineData("Level", null, 2, "GameStateValueChanged(string key 'Level', object oldValue '', object newValue '2')")]
    [InlineData("TotalMinutesPlayed", 1, 2, null)]
    public void Game_state_changes_are_logged_as_errors_except_the_minutes_played(string key, object? oldValue, object? newValue, string? expected)
    {
        using var log = new LogCapture();

        DUNChangeWatcher.OnGameStateValueChanged(key, oldValue, newValue);

        Assert.Equal(expected == null ? [] : [expected], log.Of(LogType.Error));
    }

    [Theory]
    [InlineData("BuildingsBuilt", "GameStatsValueChanged(string key 'BuildingsBuilt', object oldValue '1', object newValue '2')")]
    [InlineData("InterstitialsWatched", null)]
    [InlineData("InterstitialsClicked", null)]
    public void Statistics_changes_are_logged_as_errors_except_the_ad_counters(string key, string? expected)
    {
        using var log = new LogCapture();

        DUNChangeWatcher.OnGameStatsValueChanged(key, 1, 2);

        Assert.Equal(expected == null ? [] : [expected], log.Of(LogType.Error));
    }

    [Fact]
    public void A_goal_change_is_logged_with_its_title_or_else_its_text_form_while_the_watcher_lives()
    {
        using var host = new HostScope();
        using var log = new LogCapture();
        var tree = new SceneObject("Goals").AddComponent<DependencyTree>();
        var watcher = new SceneObject("Watcher").AddComponent<DUNChangeWatcher>();
        host.Step();

        tree.BeginMutating();
        Dependency farm = tree.CreateDependency("farm", new Dictionary<string, string> { ["title"] = "Build a farm" })!;
        Dependency untitled = tree.CreateDependency(null, null)!;
        tree.EndMutating();

        tree.FireDependencyAchievedChangedEvent(farm, true);
        tree.FireDependencyAchievedChangedEvent(untitled, false);
        SceneObject.DestroyImmediate(watcher.SceneObject);
        tree.FireDependencyAchievedChangedEvent(untitled, true);

        Assert.Equal(
            [
                "DependencyAchievedChanged(Dependency dependency 'Build a farm', bool achieved 'True')",
                "DependencyAchievedChanged(Dependency dependency 'Engine.DependencyTree.Dependency', bool achieved 'False')",
            ],
            log.Of(LogType.Error));
    }

    [Fact]
    public void A_watcher_logs_the_changes_of_the_live_game_state_and_statistics_until_it_is_destroyed()
    {
        using var city = new Simulation.CityFixture();
        DUNGameState state = city.AddGameState();
        DUNGameStats stats = DUNGameStats.InstanceIfAvailable!;
        var watcher = new SceneObject("Watcher").AddComponent<DUNChangeWatcher>();
        city.Pass();
        Assert.Equal((true, true, false), watcher.Watching);
        city.Log.Entries.Clear();

        state.SetValue("WatchedKey", 5);
        stats.SetValue("WatchedStat", 7);
        stats.SetValue("InterstitialsWatched", 1);
        SceneObject.DestroyImmediate(watcher.SceneObject);
        state.SetValue("WatchedKey", 6);

        Assert.Equal(
            [
                "GameStateValueChanged(string key 'WatchedKey', object oldValue '', object newValue '5')",
                "GameStatsValueChanged(string key 'WatchedStat', object oldValue '', object newValue '7')",
            ],
            city.Log.Of(LogType.Error).Where(m => m.Contains("ValueChanged(", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_watcher_started_without_any_source_listens_to_nothing()
    {
        using var host = new HostScope();
        var watcher = new SceneObject("Watcher").AddComponent<DUNChangeWatcher>();
        host.Step();

        Assert.Equal((false, false, false), watcher.Watching);
    }
}
#endif
