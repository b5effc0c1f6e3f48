/*
 * Tells how many seconds the device has been up and whether it rebooted since an earlier uptime.
 * The reboot answer asks the native checker first, then compares uptimes. Exceptions from the
 * checker are logged and go no further.
 */
using Device.Android;

namespace ACDT;

/// <summary>The device's own boot clock and reboot checker, reached through the native bridge.</summary>
public sealed class AndroidDeviceTime : IDeviceTime
{
    /// <summary>An uptime this short means the device has only just booted.</summary>
    const long FreshBootSeconds = 120;

    readonly IRebootChecker _rebootChecker;
    readonly Func<long> _elapsedRealtime;

    public AndroidDeviceTime()
        : this(RebootChecker.Current, SystemClock.ElapsedRealtime)
    {
    }

    /// <param name="rebootChecker">The native reboot checker.</param>
    /// <param name="elapsedRealtime">Milliseconds since boot, including time asleep.</param>
    internal AndroidDeviceTime(IRebootChecker rebootChecker, Func<long> elapsedRealtime)
    {
        _rebootChecker = rebootChecker;
        _elapsedRealtime = elapsedRealtime;
    }

    /// <summary>
    /// Whole seconds, rounded down: 1999 ms gives 1.
    /// </summary>
    public long GetTimeSinceBoot() => _elapsedRealtime() / 1000;

    public bool SupportsRestartCheck()
    {
        try
        {
            return _rebootChecker.SupportsRebootCheck();
        }
        catch (Exception e)
        {
            Stage.Log.Error(string.Format(
                "[AndroidDeviceTime] Failed to check if device support restart check. Reason: {0}{1}Stacktrace:{1}{2}",
                e.Message, Environment.NewLine, e.StackTrace));
            // With false, AntiCheatDateTime.Start picks FallbackDeviceTime instead of this class.
            return false;
        }
    }

    public bool HasRestartedSinceLastCheck(long lastDeviceUptime)
    {
        try
        {
            if (_rebootChecker.GetHasRebootedSinceLastCheck())
                return true;
        }
        catch (Exception e)
        {
            Stage.Log.Error(string.Format(
                "[AndroidDeviceTime] Failed to check if device has restarted since last check. Reason: {0}{1}Stacktrace:{1}{2}",
                e.Message, Environment.NewLine, e.StackTrace));
        }
        // Reached both when the checker reports no reboot and when it throws, so its "no" is not
        // final.
        return HasDeviceRebootedBasedOnTime(lastDeviceUptime);
    }

    bool HasDeviceRebootedBasedOnTime(long lastDeviceUptime)
    {
        long uptime = GetTimeSinceBoot();
        // Uptime only grows between boots: after a last uptime of 5000, 4000 means a reboot and
        // 6000 does not. An uptime of 90 counts as one even after 80.
        return uptime < FreshBootSeconds || uptime < lastDeviceUptime;
    }
}
