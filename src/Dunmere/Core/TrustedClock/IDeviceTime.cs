namespace ACDT;

/// <summary>A source of time that the player cannot set: the time since the device booted.</summary>
public interface IDeviceTime
{
    /// <summary>Whole seconds since the device booted.</summary>
    long GetTimeSinceBoot();

    /// <summary>Whether <see cref="HasRestartedSinceLastCheck"/> can be trusted on this device.</summary>
    bool SupportsRestartCheck();

    /// <summary>Whether the device restarted since the confirmation taken at <paramref name="lastDeviceUptime"/> seconds of uptime.</summary>
    bool HasRestartedSinceLastCheck(long lastDeviceUptime);
}
