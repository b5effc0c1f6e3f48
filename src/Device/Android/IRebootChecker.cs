namespace Device.Android;

/// <summary>The application's own reboot checker, which the trusted clock asks whether the device restarted.</summary>
public interface IRebootChecker
{
    /// <summary>Whether this device can tell a reboot apart at all.</summary>
    bool SupportsRebootCheck();

    /// <summary>
    /// Whether the device booted again since the previous call (on any run of the application). The first
    /// call ever answers true, since nothing is known about the boot before it.
    /// </summary>
    bool GetHasRebootedSinceLastCheck();
}
