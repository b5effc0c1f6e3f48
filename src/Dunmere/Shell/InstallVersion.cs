using DUN;
using Stage;
using VARNE.Storage;

/// <summary>The version this install first started with, recorded once by the loading screen.</summary>
public static class InstallVersion
{
    public const string StorageKey = "InstallVersion";
    public const string InstallBuildKey = "InstallBuild";
    public const string InstallVersionNameKey = "InstallVersionName";
    public const int UNKNOWN_BUILD_NO = -1;
    public const string UNKNOWN_VERSION_NAME = "?";

    /// <summary>Installs from this build on get no gold for the first level-up.</summary>
    public const int InstallBuildLevelUp1Gold = 90;

    /// <summary>Installs from this build on get no level-up gold at all.</summary>
    public const int InstallBuildLevelUpNoGold = 95;

    sealed class RunState
    {
        public bool _initialised;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref bool _initialised => ref InScope._initialised;

    /// <summary>The stored build number, or -1 for an install older than the record.</summary>
    public static int InstallBuild =>
        Values() is { } values && values.TryGetValue(InstallBuildKey, out object? build) && build is int number ? number : UNKNOWN_BUILD_NO;

    /// <summary>The stored version name, or "?" for an install older than the record.</summary>
    public static string InstallVersionName =>
        Values() is { } values && values.TryGetValue(InstallVersionNameKey, out object? name) && name is string text ? text : UNKNOWN_VERSION_NAME;

    /// <summary>
    /// Records this build as the install's first on a new install, or marks the version unknown when an
    /// older install has no complete record; only the first call of a process does anything. Saved with
    /// the next save of the forever storage.
    /// </summary>
    public static void Initialise(bool isNewInstall)
    {
        if (_initialised)
        {
            Log.Warning("Already initialised");
            return;
        }
        _initialised = true;
        Dictionary<string, object?> values = Storage.Get(StorageLifecycle.Forever)!.GetDictionary(StorageKey);
        bool complete = values.ContainsKey(InstallBuildKey) && values.ContainsKey(InstallVersionNameKey);
        // A new game clears the loading screen's count with the rest of the game, so the next start looks
        // like a new install; a complete record is the install's own and is never written over.
        if (isNewInstall && !complete)
        {
            Log.Info("Install version: " + GameVersion.Version + " (" + GameVersion.BuildNumber + ")");
            values[InstallBuildKey] = GameVersion.BuildNumber;
            values[InstallVersionNameKey] = GameVersion.Version;
        }
        else if (!isNewInstall && !complete)
        {
            Log.Info("Unknown install version");
            values[InstallBuildKey] = UNKNOWN_BUILD_NO;
            values[InstallVersionNameKey] = UNKNOWN_VERSION_NAME;
        }
    }

    /// <summary>As a new process starts; for tests.</summary>
    internal static void ResetProcess() => _initialised = false;

    static Dictionary<string, object?>? Values() =>
        SimulationStorage.Root(StorageLifecycle.Forever).TryGetValue(StorageKey, out object? map) ? map as Dictionary<string, object?> : null;
}
