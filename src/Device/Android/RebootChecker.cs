using Stage;

namespace Device.Android;

/// <summary>The reboot checker of the application's native library, as the trusted clock reaches it.</summary>
public static class RebootChecker
{
    /// <summary>The file in the persistent data folder that keeps the boot id of the last check.</summary>
    public const string StateFileName = "rebootcheck";

    sealed class RunState
    {
        public IRebootChecker? _current;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref IRebootChecker? _current => ref InScope._current;

    /// <summary>The checker in use; by default the boot-id checker over the persistent data folder.</summary>
    public static IRebootChecker Current
    {
        get => _current ??= new BootIdRebootChecker(Path.Combine(Stage.DataFolders.PersistentDataPath, StateFileName));
        set => _current = value;
    }

    public static bool SupportsRebootCheck() => Current.SupportsRebootCheck();

    public static bool GetHasRebootedSinceLastCheck() => Current.GetHasRebootedSinceLastCheck();
}
