using Stage;
using VelmoraInstallReferrer;
using VelmoraNativeBindings;

namespace VelmoraPackageBootstrapper;

/// <summary>Starts the maker's packages once per process: the native bindings, the install referrer, then the analytics package.</summary>
public static class PackagesBootstrapper
{
    sealed class RunState
    {
        public bool _initialized;
        public Action? StartAnalyticsPackage;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref bool _initialized => ref InScope._initialized;

    /// <summary>
    /// The analytics package's start; it registers itself here when it lands, and until then there is
    /// nothing to start.
    /// </summary>
    public static Action? StartAnalyticsPackage
    {
        get => InScope.StartAnalyticsPackage;
        set => InScope.StartAnalyticsPackage = value;
    }

    public static bool IsInitialized => _initialized;

    /// <summary>
    /// Starts the packages unless they are started. A failing start is logged and leaves them not started,
    /// so that a later call tries again; the game's start-up goes on without them meanwhile.
    /// </summary>
    public static void Initialize()
    {
        if (_initialized)
            return;
        try
        {
            NativeBindings.Instance?.Initialize();
            InstallReferrers.Initialize();
            StartAnalyticsPackage?.Invoke();
            _initialized = true;
        }
        catch (Exception e)
        {
            Log.Error("The game's packages could not be started: " + e.Message + "\n" + e.StackTrace);
        }
    }

    /// <summary>Forgets the start, so that the next call starts again. For tests.</summary>
    internal static void Reset() => _initialized = false;
}
