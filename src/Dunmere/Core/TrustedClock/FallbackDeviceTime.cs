namespace ACDT;

/// <summary>
/// The device time when the device cannot tell reboots apart: the time this process has run, and a
/// restart reported once per process, so each new run falls back to the device clock's change.
/// </summary>
public sealed class FallbackDeviceTime : IDeviceTime
{
    readonly Func<double> _realtimeSinceStartup;
    bool _hasRestarted = true;

    public FallbackDeviceTime()
        : this(static () => Stage.Time.RealtimeSinceStartupAsDouble)
    {
    }

    /// <param name="realtimeSinceStartup">Seconds of real time since the application started.</param>
    internal FallbackDeviceTime(Func<double> realtimeSinceStartup) => _realtimeSinceStartup = realtimeSinceStartup;

    public long GetTimeSinceBoot() => (long)_realtimeSinceStartup();

    public bool SupportsRestartCheck() => true;

    public bool HasRestartedSinceLastCheck(long lastDeviceUptime)
    {
        bool restarted = _hasRestarted;
        _hasRestarted = false;
        return restarted;
    }
}
