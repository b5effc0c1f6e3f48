using System.Globalization;
using Stage;

namespace VARNE.Storage;

/// <summary>
/// All of the game's persistent values: one storage object per lifecycle, each owning one root map that
/// is loaded from the newest readable save file of its folder and written back on save. A new numbered
/// file is started once the current one is a day old, so earlier days stay on disk as fall-backs.
/// Main thread only.
/// </summary>
public partial class Storage
{
    public const string RootFolder = "Storage";
    public const string GameFolder = "Game";
    public const string PurchasesFolder = "P";
    public const string DataFilename = "Data";
    public const string TemporaryPrefix = "tmp_";
    public const long TimestampGranularity = 864000000000;
    public const int OldVersionCount = 14;

    // How many unreplaceable targets one save steps over before it gives up.
    const int MaxRefusedTargets = 16;

    const string CreationKey = "~Creation~";
    const string UpdateKey = "~Update~";
    const string VersionKey = "~Version~";

    sealed class RunState
    {
        public string? _storagePath;
        public readonly Dictionary<string, DateTime> _lastFileSaveDateTime = new(StringComparer.Ordinal);
        public readonly List<Storage?> storageCache = [];
        public Action? NewGameEvent;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref string? _storagePath => ref InScope._storagePath;
    static Dictionary<string, DateTime> _lastFileSaveDateTime => InScope._lastFileSaveDateTime;
    static readonly string currentPlayer = "Player";
    static List<Storage?> storageCache => InScope.storageCache;

    readonly StorageLifecycle _lifecycle;
    readonly string? _path;
    Dictionary<string, object?> _root = [];
    bool _syncing;
    long _loadedNumber = -1;

    Storage(StorageLifecycle lifecycle)
    {
        _lifecycle = lifecycle;
        string escapedPlayer = Uri.EscapeDataString(currentPlayer);
        _path = lifecycle switch
        {
            StorageLifecycle.Session => null,
            StorageLifecycle.Forever => RootFolder,
            StorageLifecycle.Purchases => Path.Combine(RootFolder, PurchasesFolder),
            StorageLifecycle.Player => Path.Combine(RootFolder, escapedPlayer),
            _ => Path.Combine(RootFolder, escapedPlayer, GameFolder),
        };
        Load();
    }

    /// <summary>
    /// Fired before the root is handed out or saved; the persistent-state classes write their fields
    /// into the root here. Each handler runs on its own: one that throws is logged and the others still run.
    /// </summary>
    public event Action? OnSync;

    /// <summary>Fired by <see cref="NewGame"/> after the game storage was deleted and dropped.</summary>
    public static event Action? NewGameEvent
    {
        add => InScope.NewGameEvent += value;
        remove => InScope.NewGameEvent -= value;
    }

    /// <summary>The application's data folder under which the "Storage" folders live.</summary>
    public static string StoragePath => _storagePath ??= DataFolders.PersistentDataPath;

    /// <summary>
    /// Points storage at another data folder and drops every loaded storage; null goes back to the
    /// platform's folder. For tests and tools.
    /// </summary>
    /// <remarks>
    /// The process's day clock goes with the dropped storage: it remembers that storage's day and answers
    /// its new games, so it is retired too and the next use makes a fresh one, as a relaunch would.
    /// </remarks>
    internal static void UseDataFolder(string? folder)
    {
        _storagePath = folder;
        storageCache.Clear();
        _lastFileSaveDateTime.Clear();
        ShouldShowDiskFullWarning = false;
        VARNEEngine.Daily.Retire();
    }

    public StorageLifecycle Lifecycle => _lifecycle;

    /// <summary>The root map, after the sync handlers have written their state into it.</summary>
    public Dictionary<string, object?> Root
    {
        get
        {
            FireSync();
            return _root;
        }
    }

    /// <summary>UTC time at which the current file number was started.</summary>
    public DateTime CreationTimestamp
    {
        get => ReadTime(CreationKey);
        set => _root[CreationKey] = ToUtcTicks(value);
    }

    /// <summary>UTC time of the last save.</summary>
    public DateTime UpdateTimestamp
    {
        get => ReadTime(UpdateKey);
        set => _root[UpdateKey] = ToUtcTicks(value);
    }

    /// <summary>The current file number; 0 when the root holds none.</summary>
    public long Version
    {
        get => _root.TryGetValue(VersionKey, out object? value) && value is long version ? version : 0;
        set => _root[VersionKey] = value;
    }

    /// <summary>The storage of a lifecycle, loaded on first use; none for a value that names no lifecycle.</summary>
    public static Storage? Get(StorageLifecycle lifecycle)
    {
        if (lifecycle < 0 || !Enum.IsDefined(lifecycle))
            return null;
        int index = (int)lifecycle;
        while (storageCache.Count <= index)
            storageCache.Add(null);
        return storageCache[index] ??= new Storage(lifecycle);
    }

    /// <summary>The lifecycle's storage if something has read it already; null otherwise (nothing is read from disk here).</summary>
    public static Storage? GetIfRead(StorageLifecycle lifecycle)
    {
        int index = (int)lifecycle;
        return index >= 0 && index < storageCache.Count ? storageCache[index] : null;
    }

    /// <summary>
    /// The map under <paramref name="key"/>, created (replacing any other value) when missing; an empty
    /// key gives a new map that is stored nowhere.
    /// </summary>
    public Dictionary<string, object?> GetDictionary(string? key)
    {
        if (string.IsNullOrEmpty(key))
            return [];
        FireSync();
        if (_root.TryGetValue(key, out object? value) && value is Dictionary<string, object?> map)
            return map;
        map = [];
        _root[key] = map;
        return map;
    }

    public static void SaveAll() => Save(storageCache);

    /// <summary>As <see cref="SaveAll"/>; true when every file was written.</summary>
    public static bool TrySaveAll() => TrySave(storageCache);

    public static void SaveLifecycle(StorageLifecycle lifecycle) => Save([Get(lifecycle)]);

    /// <summary>Deletes the game's files and drops its storage; the next <see cref="Get"/> starts an empty game.</summary>
    public static void NewGame()
    {
        Get(StorageLifecycle.Game)?.Delete();
        storageCache[(int)StorageLifecycle.Game] = null;
        InScope.NewGameEvent?.Invoke();
    }

    /// <summary>Empties the session's values (which never reach the disk).</summary>
    public static void NewSession()
    {
        Get(StorageLifecycle.Session)?.Delete();
        storageCache[(int)StorageLifecycle.Session] = null;
    }

    /// <summary>
    /// Writes each storage's root to its current file. Every file is written on its own: a failed file
    /// is logged and leaves its earlier files in place, and the other files are still written. Files of
    /// earlier days beyond the fourteen newest are removed only once the new file is in place.
    /// </summary>
    public static void Save(IEnumerable<Storage?> storages) => TrySave(storages);

    /// <summary>As <see cref="Save"/>; true when every file was written.</summary>
    public static bool TrySave(IEnumerable<Storage?> storages)
    {
        ArgumentNullException.ThrowIfNull(storages);
        bool all = true;
        var files = new List<(string File, Storage Storage, Dictionary<string, object?> Root)>();
        foreach (Storage? storage in storages.ToList())
        {
            if (storage?._path == null)
                continue;
            string file = storage.FindSaveFile(out _);
            storage.FireSync();
            int known = files.FindIndex(f => f.File == file);
            if (known >= 0)
                files[known] = (file, storage, storage._root);
            else
                files.Add((file, storage, storage._root));
        }

        foreach ((string first, Storage storage, Dictionary<string, object?> root) in files)
        {
            string file = first;
            string fullPath = Path.Combine(StoragePath, file);
            bool written = SaveDictionary(root, fullPath, out Exception? error, out bool targetRefused);
            // A target that cannot be replaced (a folder of that name) would fail every save of the session.
            for (int skipped = 0; !written && targetRefused && skipped < MaxRefusedTargets; skipped++)
            {
                Log.Error("Unable to replace " + file + ": " + error?.InnerException?.Message + " ; saving under the next free number instead.");
                file = storage.SkipToFreeSaveFile();
                fullPath = Path.Combine(StoragePath, file);
                written = SaveDictionary(root, fullPath, out error, out targetRefused);
            }
            if (written)
            {
                _lastFileSaveDateTime[fullPath] = WallClock.UtcNow;
                storage.DeleteOldVersions(0);
                continue;
            }
            all = false;
            Log.Error("Unable to save dictionary to " + file + ": " + error);
            string previous = _lastFileSaveDateTime.TryGetValue(fullPath, out DateTime saved)
                ? saved.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)
                : "Never";
            Log.Error("[Unable to save " + file + "] Previous save time: " + previous + " ; Current time: "
                + WallClock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
        }
        return all;
    }

    /// <summary>Loads the newest readable save file, falling back to older numbers; empty when none reads.</summary>
    public void Load()
    {
        if (_path == null)
        {
            _root = [];
            return;
        }
        List<string> files = ListSaveFiles();
        for (int i = files.Count - 1; i >= 0; i--)
        {
            Log.Info("Loading file " + files[i]);
            Dictionary<string, object?>? root = LoadDictionary(files[i]);
            if (root != null)
            {
                _root = root;
                _loadedNumber = FileNumber(files[i]);
                _lastFileSaveDateTime[files[i]] = UpdateTimestamp;
                return;
            }
            Log.Warning("Failed to load file! Will try to load a backup!");
        }
        _root = [];
    }

    /// <summary>Deletes every save file of this storage; the in-memory root is left alone.</summary>
    public void Delete()
    {
        if (_path == null)
            return;
        foreach (string file in ListSaveFiles())
            DeleteLogged(file);
    }

    /// <summary>
    /// Picks the file for the next save: a new number once the current one was started a day or more
    /// away from now (either way, so a clock moved back also starts one). Updates the meta keys.
    /// </summary>
    public string FindSaveFile(out bool isNew)
    {
        DateTime now = WallClock.UtcNow;
        long version = Version;
        isNew = Math.Abs(now.Ticks - CreationTimestamp.Ticks) >= TimestampGranularity;
        // A stored number below the file it came from, or below any file on disk (one flipped bit), would
        // write under an older number while the newer file stays the one every start loads: a number
        // above them all is started instead, so the newest file is always the one written last.
        long highest = Math.Max(_loadedNumber, HighestSaveNumber());
        if (version < highest)
        {
            Log.Warning("The stored file number " + version + " is below the saved file " + highest + "; the next save starts number " + (highest + 1) + ".");
            version = highest;
            isNew = true;
        }
        if (isNew)
        {
            version++;
            Version = version;
            CreationTimestamp = now;
        }
        UpdateTimestamp = now;
        return Path.Combine(_path ?? "", DataFilename + (version != 0 ? version.ToString(CultureInfo.InvariantCulture) : ""));
    }

    /// <summary>
    /// Moves this storage on to the lowest number above its current one that nothing on disk holds,
    /// as a file started now, and gives that file.
    /// </summary>
    string SkipToFreeSaveFile()
    {
        DateTime now = WallClock.UtcNow;
        long version = Version;
        string name;
        do
        {
            version++;
            name = Path.Combine(_path ?? "", DataFilename + version.ToString(CultureInfo.InvariantCulture));
        }
        while (File.Exists(Path.Combine(StoragePath, name)) || Directory.Exists(Path.Combine(StoragePath, name)));
        Version = version;
        CreationTimestamp = now;
        UpdateTimestamp = now;
        return name;
    }

    /// <summary>The highest number among this storage's files on disk, -1 for none; quiet, as it runs at every save.</summary>
    long HighestSaveNumber()
    {
        if (_path == null)
            return -1;
        try
        {
            string folder = Path.Combine(StoragePath, _path);
            if (!Directory.Exists(folder))
                return -1;
            long highest = -1;
            foreach (string path in Directory.EnumerateFiles(folder, DataFilename + "*"))
            {
                if (Path.GetFileName(path).StartsWith(DataFilename, StringComparison.Ordinal))
                    highest = Math.Max(highest, FileNumber(path));
            }
            return highest;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Listing is what failed; the save that follows reports its own trouble.
            return -1;
        }
    }

    static long FileNumber(string path)
    {
        string name = Path.GetFileName(path);
        return name.Length > DataFilename.Length
            && long.TryParse(name.AsSpan(DataFilename.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long number)
            ? number
            : 0;
    }

    /// <summary>The save files of this storage's folder, full paths, ascending by number.</summary>
    public List<string> ListSaveFiles()
    {
        if (_path == null)
            return [];
        string folder = Path.Combine(StoragePath, _path);
        string[] paths;
        try
        {
            if (!Directory.Exists(folder))
            {
                Log.Info("Unable to find files in " + folder + " because the folder does not exist.");
                return [];
            }
            paths = Directory.GetFiles(folder, DataFilename + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Unable to get files from " + folder + ": " + e.Message);
            return [];
        }

        string? unparsed = null;
        var numbered = new List<(long Number, string Path)>(paths.Length);
        foreach (string path in paths)
        {
            string name = Path.GetFileName(path);
            if (!name.StartsWith(DataFilename, StringComparison.Ordinal))
                continue;
            long number = 0;
            if (name.Length > DataFilename.Length
                && !long.TryParse(name.AsSpan(DataFilename.Length), NumberStyles.None, CultureInfo.InvariantCulture, out number))
            {
                Log.Warning("Unable to parse fileVersion of " + name + ": '" + name[DataFilename.Length..] + "' is not a number.");
                unparsed = name;
                number = 0;
            }
            numbered.Add((number, path));
        }
        numbered.Sort((a, b) => a.Number.CompareTo(b.Number));
        if (unparsed != null)
            Log.Error("Unable to parse fileVersion of " + unparsed);
        return numbered.ConvertAll(f => f.Path);
    }

    /// <summary>Deletes the oldest files so that at most fourteen plus <paramref name="keepExtra"/> remain.</summary>
    public void DeleteOldVersions(int keepExtra)
    {
        List<string> files = ListSaveFiles();
        int surplus = files.Count - OldVersionCount - keepExtra;
        for (int i = 0; i < surplus; i++)
            DeleteLogged(files[i]);
    }

    static void DeleteLogged(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Unable to delete dictionary at " + path + ": " + e.Message);
        }
    }

    void FireSync()
    {
        Action? handlers = OnSync;
        // A handler that reads the root again would otherwise sync itself until the stack runs out.
        if (handlers == null || _syncing)
            return;
        _syncing = true;
        try
        {
            RunSyncHandlers(handlers);
        }
        finally
        {
            _syncing = false;
        }
    }

    void RunSyncHandlers(Action handlers)
    {
        foreach (Action handler in handlers.GetInvocationList().Cast<Action>())
        {
            // A state that cannot write itself must not keep every other state from being saved.
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Error("A sync handler of the " + _lifecycle + " storage failed: " + e);
            }
        }
    }

    DateTime ReadTime(string key)
    {
        if (_root.TryGetValue(key, out object? value) && value is long ticks && ticks >= 0 && ticks <= DateTime.MaxValue.Ticks)
            return new DateTime(ticks, DateTimeKind.Utc);
        return new DateTime(0, DateTimeKind.Utc);
    }

    static long ToUtcTicks(DateTime time) =>
        (time.Kind == DateTimeKind.Local
            ? TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(time, DateTimeKind.Unspecified), WallClock.LocalZone)
            : time).Ticks;
}
