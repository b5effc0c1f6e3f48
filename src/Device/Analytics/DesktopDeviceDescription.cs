using System.Runtime.InteropServices;

namespace Device.Analytics;

/// <summary>
/// What the desktop says about itself for the analytics' device properties. Only what describes the kind
/// of machine: never the host's or the user's name, which would identify the player.
/// </summary>
public static class DesktopDeviceDescription
{
    public static string Platform =>
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : OperatingSystem.IsLinux() ? "LinuxPlayer" : "Unknown";

    /// <summary>The operating system's description; on the phone this is the device's name.</summary>
    public static string DeviceName => RuntimeInformation.OSDescription;

    public static string DeviceModel => "Desktop " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    public static string DeviceType => "Desktop";

    public static string ProcessorType =>
        RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant() + ", " + Environment.ProcessorCount + " threads";

    /// <summary>The memory the runtime may use, in megabytes.</summary>
    public static long SystemMemorySize => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    /// <summary>The desktop build is not installed through a store.</summary>
    public static string InstallMode => "Unknown";

    public static string InstallSource => string.Empty;
}
