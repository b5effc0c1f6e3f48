#if DEBUG
using Engine.DependencyTree;
using Stage;

/// <summary>
/// A developer's tool that logs every change of the game's state, statistics and goals as an error, so that
/// the crash reporter posts the whole history to the server. Debug builds only, for that reason.
/// </summary>
public class DUNChangeWatcher : Component
{
    bool _watchingGameState;
    bool _watchingGameStats;
    bool _watchingDependencyTree;

    protected override void OnStarted()
    {
        // Only sources that exist now are watched; a source made later is not looked for again.
        if (!_watchingGameState && DUNGameState.InstanceIfAvailable is { } gameState)
        {
            gameState.ValueChangedEvent += OnGameStateValueChanged;
            _watchingGameState = true;
        }
        if (!_watchingGameStats && DUNGameStats.InstanceIfAvailable is { } gameStats)
        {
            gameStats.ValueChangedEvent += OnGameStatsValueChanged;
            _watchingGameStats = true;
        }
        if (!_watchingDependencyTree && DependencyTree.InstanceIfAvailable is { } tree)
        {
            tree.DependencyAchievedChangedEvent += OnDependencyAchievedChanged;
            _watchingDependencyTree = true;
        }
    }

    protected override void OnDestroyed()
    {
        if (_watchingGameState && DUNGameState.InstanceIfAvailable is { } gameState)
            gameState.ValueChangedEvent -= OnGameStateValueChanged;
        if (_watchingGameStats && DUNGameStats.InstanceIfAvailable is { } gameStats)
            gameStats.ValueChangedEvent -= OnGameStatsValueChanged;
        if (_watchingDependencyTree && DependencyTree.InstanceIfAvailable is { } tree)
            tree.DependencyAchievedChangedEvent -= OnDependencyAchievedChanged;
        _watchingDependencyTree = false;
        _watchingGameState = false;
        _watchingGameStats = false;
    }

    /// <summary>Whether the watcher listens to the game state, the statistics and the goals tree.</summary>
    internal (bool GameState, bool GameStats, bool DependencyTree) Watching => (_watchingGameState, _watchingGameStats, _watchingDependencyTree);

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

    static void OnDependencyAchievedChanged(Dependency dependency, bool achieved) =>
        Log.Error(string.Format("DependencyAchievedChanged(Dependency dependency '{0}', bool achieved '{1}')", dependency.Title ?? dependency.ToString(), achieved));
}
#endif
