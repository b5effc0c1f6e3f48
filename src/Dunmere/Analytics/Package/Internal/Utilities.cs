using DebugTools;
using Stage;

namespace FennickAnalyticsPackage.Internal;

/// <summary>The package's file, its clock and its tagged logger.</summary>
public static class Utilities
{
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static readonly DebugUtility Logger = new("FennickAnalytics");

    sealed class RunState
    {
        public Func<DateTime> UtcNow = () => ACDT.AntiCheatDateTime.UtcNow;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>The trusted clock by default; tests set their own.</summary>
    internal static Func<DateTime> UtcNow
    {
        get => InScope.UtcNow;
        set => InScope.UtcNow = value;
    }

    public static string SaveFilePath => Path.Combine(DataFolders.PersistentDataPath, "FennickAnalytics", "FennickAnalytics.dat");

    /// <summary>The trusted time as microseconds since 1970, the timestamp of every event.</summary>
    public static long GetCurrentUtcMicroseconds() => (long)((UtcNow() - Epoch).TotalMilliseconds * 1000.0);
}
