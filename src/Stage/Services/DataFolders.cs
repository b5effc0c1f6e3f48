namespace Stage;

/// <summary>
/// The application's own folders: persistent data (saves, the log, downloaded content), the cache and
/// the configuration (preferences). By default they follow the XDG base directories of the user, each
/// with a sub-folder named after the application; with a root folder (the desktop's <c>--data-dir</c>)
/// all three live under that one folder, as "data", "cache" and "config", for tests and portable installs.
/// </summary>
/// <remarks>
/// A folder is created the first time its path is read. Set the folders up with <see cref="Configure"/>
/// before anything reads them; the preferences follow a change of folders at their next use.
/// </remarks>
public static class DataFolders
{
    /// <summary>The application name used until <see cref="Configure"/> names one.</summary>
    public const string DefaultApplicationName = "Stage";

    sealed class RunState
    {
        public readonly object _lock = new();
        public string _applicationName = DefaultApplicationName;
        public string? _root;
        public string? _data;
        public string? _cache;
        public string? _config;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static object _lock => InScope._lock;
    static ref string _applicationName => ref InScope._applicationName;
    static ref string? _root => ref InScope._root;
    static ref string? _data => ref InScope._data;
    static ref string? _cache => ref InScope._cache;
    static ref string? _config => ref InScope._config;

    /// <summary>The name of the sub-folder that holds the application's files in the user's folders.</summary>
    public static string ApplicationName
    {
        get
        {
            lock (_lock)
                return _applicationName;
        }
    }

    /// <summary>The root folder given to <see cref="Configure"/>, or null when the user's folders are used.</summary>
    public static string? RootOverride
    {
        get
        {
            lock (_lock)
                return _root;
        }
    }

    /// <summary>Saves, the log file and downloaded content.</summary>
    public static string PersistentDataPath => Resolve(ref _data, "data", "XDG_DATA_HOME", ".local/share");

    /// <summary>Files that may be deleted at any time and fetched or rebuilt again.</summary>
    public static string CachePath => Resolve(ref _cache, "cache", "XDG_CACHE_HOME", ".cache");

    /// <summary>The user's settings, such as the preferences file.</summary>
    public static string ConfigPath => Resolve(ref _config, "config", "XDG_CONFIG_HOME", ".config");

    /// <summary>
    /// Names the application and, optionally, one root folder for everything. Call it at start-up
    /// before anything reads a folder; tests call it with a temporary root and restore with
    /// <see cref="Reset"/>.
    /// </summary>
    public static void Configure(string applicationName, string? rootOverride = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationName);
        if (applicationName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || applicationName is "." or "..")
            throw new ArgumentException($"'{applicationName}' cannot be a folder name.", nameof(applicationName));
        lock (_lock)
        {
            _applicationName = applicationName;
            _root = string.IsNullOrWhiteSpace(rootOverride) ? null : Path.GetFullPath(rootOverride);
            _data = _cache = _config = null;
        }
        Preferences.FoldersChanged();
    }

    /// <summary>Back to the default application name and the user's folders.</summary>
    public static void Reset()
    {
        lock (_lock)
        {
            _applicationName = DefaultApplicationName;
            _root = null;
            _data = _cache = _config = null;
        }
        Preferences.FoldersChanged();
    }

    static string Resolve(ref string? cached, string rootSubFolder, string xdgVariable, string homeFallback)
    {
        string path;
        lock (_lock)
        {
            if (cached != null)
                return cached;
            path = _root != null
                ? Path.Combine(_root, rootSubFolder)
                : Path.Combine(UserFolder(xdgVariable, homeFallback), _applicationName);
            cached = path;
        }

        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only or full disk must not stop the game from starting; writers report their own errors.
            Log.Error($"Cannot create the folder {path}: {e.Message}");
        }
        return path;
    }

    static string UserFolder(string xdgVariable, string homeFallback)
    {
        // The XDG rules ignore a relative value, since it would depend on the working directory.
        string? xdg = Environment.GetEnvironmentVariable(xdgVariable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return xdg;

        if (OperatingSystem.IsWindows())
        {
            return xdgVariable == "XDG_CACHE_HOME"
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }

        string home = Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            home = Path.GetTempPath();
        return Path.Combine(home, homeFallback);
    }
}
