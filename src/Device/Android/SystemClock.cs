using System.Globalization;

namespace Device.Android;

/// <summary>
/// The phone's system clock as the game's native code reads it. On the desktop the time since boot
/// comes from the operating system and, like the phone's, keeps counting while the machine sleeps.
/// </summary>
public static class SystemClock
{
    const string UptimePath = "/proc/uptime";

    /// <summary>Milliseconds since the device booted, including time spent suspended.</summary>
    public static long ElapsedRealtime()
    {
        // NOTE: the kernel's uptime counts from the boot-time clock, which, unlike the monotonic clock
        // behind Environment.TickCount64 on Linux, does not stop while the machine is suspended.
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (TryParseUptime(File.ReadAllText(UptimePath), out long milliseconds))
                    return milliseconds;
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        // Windows and macOS count sleep in the tick count as well.
        return Environment.TickCount64;
    }

    /// <summary>Reads the first figure of the kernel's uptime text ("12345.67 54321.00") as milliseconds.</summary>
    internal static bool TryParseUptime(string text, out long milliseconds)
    {
        milliseconds = 0;
        string first = text.Trim().Split(' ', 2)[0];
        if (!decimal.TryParse(first, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out decimal seconds))
            return false;
        milliseconds = (long)decimal.Truncate(seconds * 1000m);
        return true;
    }
}
