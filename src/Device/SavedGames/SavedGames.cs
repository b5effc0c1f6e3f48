using Stage;

namespace Device.SavedGames;

/// <summary>
/// The saved-games service the game uses. On the desktop it is a <see cref="FolderSavedGames"/> over a
/// folder beside the data folder, or over the folder the desktop's <c>--cloud-dir</c> option names, so
/// two installs can be pointed at one folder.
/// </summary>
public static class SavedGames
{
    /// <summary>The name of the default folder beside the data folder.</summary>
    public const string DefaultFolderName = "cloud";

    sealed class RunState
    {
        public readonly object _lock = new();
        public string? _folderOverride;
        public ISavedGamesService? _current;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static object _lock => InScope._lock;
    static ref string? _folderOverride => ref InScope._folderOverride;
    static ref ISavedGamesService? _current => ref InScope._current;

    /// <summary>
    /// The default folder: "cloud" beside the data folder when all folders live under one root
    /// (<c>--data-dir</c>); otherwise, in the user's folders, the data folder's name with "-cloud" added
    /// beside it, so the folder is not a bare "cloud" shared with other programs.
    /// </summary>
    public static string DefaultFolder
    {
        get
        {
            string data = Path.TrimEndingDirectorySeparator(DataFolders.PersistentDataPath);
            string parent = Path.GetDirectoryName(data) ?? data;
            return DataFolders.RootOverride != null
                ? Path.Combine(parent, DefaultFolderName)
                : Path.Combine(parent, Path.GetFileName(data) + "-" + DefaultFolderName);
        }
    }

    /// <summary>The folder that holds the saved games: the one given to <see cref="UseFolder"/>, else the default.</summary>
    public static string Folder
    {
        get
        {
            lock (_lock)
                return _folderOverride ?? DefaultFolder;
        }
    }

    /// <summary>The service in use; by default the folder service over <see cref="Folder"/>.</summary>
    public static ISavedGamesService Current
    {
        get
        {
            lock (_lock)
                return _current ??= new FolderSavedGames(_folderOverride ?? DefaultFolder);
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (_lock)
                _current = value;
        }
    }

    /// <summary>Points the service at another folder (null: the default one) and drops the service in use.</summary>
    public static void UseFolder(string? folder)
    {
        lock (_lock)
        {
            _folderOverride = string.IsNullOrWhiteSpace(folder) ? null : Path.GetFullPath(folder);
            _current = null;
        }
    }
}
