using Stage;
using VARNE.Core;
using VARNE.Scheduling;

/// <summary>
/// Sends the player back to the loading screen after a long pause, so that a game left in the background
/// for a quarter of an hour starts fresh; never while an ad or a purchase is under way.
/// </summary>
[PersistentManager(loadAtRuntime: true)]
public class DUNSessionRestarter : SingletonComponent<DUNSessionRestarter>
{
    double _pauseTime;
    readonly List<object> _processList = [];

    /// <summary>Seconds of pause after which the game restarts at the loading screen.</summary>
    public static double GameIdleResetTime =>
#if DEBUG
        60;
#else
        900;
#endif

    /// <summary>The critical processes registered now (the same object may stand more than once).</summary>
    public int CriticalProcessCount => _processList.Count;

    public void RegisterCriticalProcess(object process) => _processList.Add(process);

    public void UnregisterCriticalProcess(object process) => _processList.Remove(process);

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        if (paused)
            OnPaused();
        else if (OnResumed())
            Restart();
    }

    internal void OnPaused() => _pauseTime = Timing.UtcNow;

    /// <summary>Whether the resume now goes back to the loading screen.</summary>
    internal bool OnResumed() => ShouldRestart(Timing.UtcNow);

    /// <summary>Whether a resume at <paramref name="utcNow"/> (seconds) goes back to the loading screen.</summary>
    public bool ShouldRestart(double utcNow) => _processList.Count == 0 && _pauseTime != 0 && utcNow > _pauseTime + GameIdleResetTime;

    static void Restart()
    {
        Log.Info("The game was paused for long; back to the loading screen.");
        DUNLoadingScreen.MarkReturnToLoadingScreen();
        Scenes.Load(DUN.WelcomeScene.SceneName);
    }
}
