using Stage;
using VARNE.Storage;

/// <summary>
/// The entry point for saving: starts the cloud saved game once at start-up and saves everything, the
/// cloud copy first and then every local storage file.
/// </summary>
public static class StorageController
{
    public const string HasLoadedCloudSaveKey = "HasLoadedCloudSave";

    static bool _initializing;

    // Set once the start-up pull has produced an outcome: only the resolution of a real outcome may mark
    // the cloud game as loaded, never the resolvers' handling of "nothing pulled".
    static bool _outcomeArrived;

    /// <summary>True once start-up has finished with the cloud (signed in or not, pulled or not).</summary>
    public static bool Initialized { get; private set; }

    /// <summary>The cloud copy of the game; none before <see cref="Initialize"/>.</summary>
    public static CloudStorage? CloudStorage { get; private set; }

    /// <summary>Creates the cloud storage and signs in; a second call (while initialising or after) does nothing.</summary>
    public static void Initialize()
    {
        if (_initializing || Initialized)
            return;
        _initializing = true;
        var storage = new CloudStorage();
        CloudStorage = storage;
        // A sign-in given up by a retry may still answer: only the current one counts.
        storage.Authenticate(success =>
        {
            if (ReferenceEquals(storage, CloudStorage))
                OnCloudStorageAuthenticated(success);
        });
    }

    /// <summary>
    /// Starts the cloud sign-in afresh when it has not answered yet (a stalled sign-in or pull is given up
    /// and its late answer ignored); nothing once start-up has finished with the cloud.
    /// </summary>
    public static void RetryInitialize()
    {
        if (Initialized)
            return;
        if (CloudStorage != null)
        {
            Unsubscribe();
            CloudStorage.Detach();
        }
        CloudStorage = null;
        _initializing = false;
        _outcomeArrived = false;
        Initialize();
    }

    /// <summary>Pushes the game to the cloud, then writes every loaded storage lifecycle to its files.</summary>
    public static void SaveAll() => TrySaveAll();

    /// <summary>As <see cref="SaveAll"/>; true when every local file was written (the cloud copy follows on its own).</summary>
    public static bool TrySaveAll()
    {
        CloudStorage?.Push();
        return Storage.TrySaveAll();
    }

    /// <summary>
    /// Puts the entries of <paramref name="replacement"/> (the same value objects, in their order) in
    /// place of the game lifecycle's root entries. The local save files stay as they are: the next save
    /// starts a file number above every local one, so the replaced game remains on disk behind the new one.
    /// </summary>
    public static void ReplaceGameDictionary(Dictionary<string, object?> replacement)
    {
        ArgumentNullException.ThrowIfNull(replacement);
        Storage game = Storage.Get(StorageLifecycle.Game)!;
        Dictionary<string, object?> root = game.Root;
        if (ReferenceEquals(root, replacement))
            return;
        long highest = Math.Max(game.Version, HighestFileNumber(game));
        // The purchases granted on this device stay granted, whatever copy of the game replaces it.
        DUN.PurchaseGrants.KeepAcross(root, replacement);
        root.Clear();
        foreach (KeyValuePair<string, object?> entry in replacement)
            root[entry.Key] = entry.Value;
        // The replacement brings the file numbering of the install that pushed it; kept, it would
        // overwrite a local file of that number, or land below the local files and lose to them at the
        // next start.
        game.Version = highest;
        game.CreationTimestamp = DateTime.MinValue;
    }

    /// <summary>Forgets the cloud storage and start-up state, as a new process starts; for tests.</summary>
    internal static void Reset()
    {
        if (CloudStorage != null)
        {
            Unsubscribe();
            CloudStorage.Detach();
        }
        CloudStorage = null;
        _initializing = false;
        _outcomeArrived = false;
        Initialized = false;
    }

    static void OnCloudStorageAuthenticated(bool success)
    {
        // Every start compares, also after a first resolution: another install sharing the cloud game may
        // have pushed its own since, and this one must ask rather than push over it.
        if (success)
        {
            CloudStorage!.ConflictResolutionComplete += OnConflictResolutionComplete;
            CloudStorage.ConflictResolved += OnConflictResolved;
            CloudStorage storage = CloudStorage;
            storage.Pull(pulled =>
            {
                if (ReferenceEquals(storage, CloudStorage))
                    OnCloudStorageLoaded(pulled);
            });
            return;
        }
        _initializing = false;
        Initialized = true;
    }

    static void OnCloudStorageLoaded(bool pulled)
    {
        // Nothing was compared: the next start-up reads the cloud again.
        if (!pulled)
            Unsubscribe();
        _initializing = false;
        Initialized = true;
    }

    static void OnConflictResolutionComplete(ConflictResolver.ConflictSolution outcome) => _outcomeArrived = true;

    static void OnConflictResolved()
    {
        if (!_outcomeArrived)
            return;
        Unsubscribe();
        Storage.Get(StorageLifecycle.Forever)!.Root[HasLoadedCloudSaveKey] = true;
        Log.Info(CloudStorage.LogPrefix + " The cloud game has been resolved.");
    }

    static void Unsubscribe()
    {
        if (CloudStorage == null)
            return;
        CloudStorage.ConflictResolutionComplete -= OnConflictResolutionComplete;
        CloudStorage.ConflictResolved -= OnConflictResolved;
    }

    static long HighestFileNumber(Storage storage)
    {
        long highest = 0;
        foreach (string path in storage.ListSaveFiles())
        {
            string name = Path.GetFileName(path);
            if (name.Length > Storage.DataFilename.Length
                && long.TryParse(name.AsSpan(Storage.DataFilename.Length), System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out long number))
                highest = Math.Max(highest, number);
        }
        return highest;
    }
}
