using System.Collections;
using Routines;
using Stage;

namespace FennickAnalyticsPackage.Internal;

/// <summary>
/// Reports playing time: every minute of real time, when the game regains focus and when it quits, the
/// time since the last report (at most a minute, in milliseconds) as the event "engagement".
/// </summary>
public sealed class EngagementTracker
{
    public const float EventWaitTimeSeconds = 60f;
    const double MaxMilliseconds = 60000.0;

    readonly RoutineRunner _runner;
    readonly SpecialEventLogger _logger;
    readonly Action? _afterQuit;
    DateTime _lastSent;
    IEnumerator? _routine;
    SceneObject? _holder;
    EngagementTrackerBehaviour? _behaviour;

    /// <param name="afterQuit">Runs after the quit measurement, so that the last save holds it.</param>
    public EngagementTracker(RoutineRunner runner, SpecialEventLogger logger, Action? afterQuit = null)
    {
        _runner = runner ?? throw new ArgumentNullException(nameof(runner));
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
        _afterQuit = afterQuit;
        _lastSent = Utilities.UtcNow();
        if (Host.IsPlaying)
        {
            _holder = new SceneObject("FennickAnalyticsEngagement");
            _behaviour = _holder.AddComponent<EngagementTrackerBehaviour>();
            _behaviour.Tracker = this;
        }
    }

    public void StartEngagementRoutine()
    {
        if (_routine != null)
            return;
        _routine = EngagementRoutine();
        _runner.StartRoutine(_routine);
    }

    /// <summary>Ends the focus and quit subscriptions, so that a released package neither measures nor saves again.</summary>
    public void Release()
    {
        if (_behaviour != null)
            _behaviour.Tracker = null;
        if (_holder is { } holder && holder)
            SceneObject.Destroy(holder);
        _holder = null;
    }

    internal void OnFocusChanged(bool focused)
    {
        if (focused)
            SendMeasurement();
        else
            _lastSent = Utilities.UtcNow();
    }

    internal void OnQuit()
    {
        SendMeasurement();
        _afterQuit?.Invoke();
    }

    void SendMeasurement()
    {
        DateTime now = Utilities.UtcNow();
        double elapsed = (now - _lastSent).TotalMilliseconds;
        if (elapsed > 0)
            _logger.SendEngagement((long)Math.Min(elapsed, MaxMilliseconds));
        _lastSent = now;
    }

    IEnumerator EngagementRoutine()
    {
        while (true)
        {
            SendMeasurement();
            yield return new WaitForSecondsRealtime(EventWaitTimeSeconds);
        }
    }
}
