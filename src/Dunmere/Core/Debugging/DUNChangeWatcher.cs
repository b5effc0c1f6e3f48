#if DEBUG
using Stage;
using VARNE.Core;

/// <summary>
/// A developer's tool that logs every change of the game's state, statistics and goals as an error, so that
/// the crash reporter posts the whole history to the server. Debug builds only, for that reason. The
/// changes come through the game's <see cref="GameHooks.Changes"/>.
/// </summary>
public class DUNChangeWatcher : Component
{
    IDisposable? _gameState;
    IDisposable? _gameStats;
    IDisposable? _dependencyTree;

    protected override void OnStarted()
    {
        // Only sources that exist now are watched; a source made later is not looked for again.
        _gameState ??= GameHooks.Changes.WatchGameState(OnGameStateValueChanged);
        _gameStats ??= GameHooks.Changes.WatchGameStats(OnGameStatsValueChanged);
        _dependencyTree ??= GameHooks.Changes.WatchGoals(OnDependencyAchievedChanged);
    }

    protected override void OnDestroyed()
    {
        _gameState?.Dispose();
        _gameStats?.Dispose();
        _dependencyTree?.Dispose();
        _gameState = null;
        _gameStats = null;
        _dependencyTree = null;
    }

    /// <summary>Whether the watcher listens to the game state, the statistics and the goals tree.</summary>
    internal (bool GameState, bool GameStats, bool DependencyTree) Watching => (_gameState != null, _gameStats != null, _dependencyTree != null);

    /// <summary>Logs a change of the game state; the minutes played change too often to be worth it.</summary>
    internal static void OnGameStateValueChanged(string key, object? oldValue, object? newValue)
    {
        if (key == "TotalMinutesPlayed")
            return;
        Log.Error(string.Format("GameStateValueChanged(string key '{0}', object oldValue '{1}', object newValue '{2}')", key, oldValue, newValue));
    }

    /// <summary>Logs a change of the statistics, except the ad counters.</summary>
    internal static void OnGameStatsValueChanged(string key, object? oldValue, object? newValue)
    {
        if (key is "InterstitialsWatched" or "InterstitialsClicked")
            return;
        Log.Error(string.Format("GameStatsValueChanged(string key '{0}', object oldValue '{1}', object newValue '{2}')", key, oldValue, newValue));
    }

    static void OnDependencyAchievedChanged(string goal, bool achieved) =>
        Log.Error(string.Format("DependencyAchievedChanged(Dependency dependency '{0}', bool achieved '{1}')", goal, achieved));
}
#endif
