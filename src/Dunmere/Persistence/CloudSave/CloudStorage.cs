using System.Text;
using Stage;
using VARNE.Storage;

/// <summary>
/// The one cloud copy of the game lifecycle. Every copy carries three identifiers: the save line (kept
/// while the player continues a game), the exact saved state (new on every push) and the installation.
/// At start-up the cloud copy is compared with the local game and <see cref="ConflictResolver"/> names
/// the outcome; the scene's resolver acts on it. Pushing waits until the outcome is resolved.
/// </summary>
public class CloudStorage
{
    public const string LogPrefix = "[Cloud Save]";
    public const string GameRootKey = "Game";
    public const string CloudStorageKey = "CloudStorage";
    public const string GameVersionKey = "GameVersion";
    public const string LevelKey = "Level";
    public const string SaveStateGuidKey = "SaveStateGuid";
    public const string SaveGuidKey = "SaveGuid";
    public const string InstallGuidKey = "InstallGuid";

    // Bytes that are not UTF-8 are bad data, never text to guess at.
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly ICloudStorage? _cloudStorage;
    string _saveGuid;
    string? _saveStateGuid;
    readonly string _installGuid;

    // The cloud game as this install last read or wrote it (a digest of its bytes; empty for none there):
    // a push finding anything else there was made by another install and is not written over.
    byte[]? _knownCloud;

    /// <summary>Reads the local record and keeps the game in the platform's saved-games service.</summary>
    public CloudStorage()
        : this(store: null, useSavedGames: true)
    {
    }

    /// <summary>Reads the local record and keeps the game in <paramref name="store"/> (none: no cloud at all).</summary>
    public CloudStorage(ICloudStorage? store)
        : this(store, useSavedGames: false)
    {
    }

    CloudStorage(ICloudStorage? store, bool useSavedGames)
    {
        Dictionary<string, object?> record = LocalRecord();
        _saveGuid = record.TryGetValue(SaveGuidKey, out object? save) && save is string saveGuid ? saveGuid : NewGuid();
        _saveStateGuid = record.TryGetValue(SaveStateGuidKey, out object? state) ? state as string : null;
        _installGuid = record.TryGetValue(InstallGuidKey, out object? install) && install is string installGuid ? installGuid : NewGuid();
        DUN.UserProperties.SetSaveGuid(_saveGuid);
        _cloudStorage = useSavedGames ? new SavedGamesCloudStorage() : store;
        Storage.NewGameEvent += OnNewGame;
    }

    /// <summary>Raised by a pull with the outcome of the comparison.</summary>
    public event Action<ConflictResolver.ConflictSolution>? ConflictResolutionComplete;

    /// <summary>Raised when a resolver has dealt with the outcome.</summary>
    public event Action? ConflictResolved;

    /// <summary>The save line: kept while the player continues, new for a new game, the cloud's once its game is taken.</summary>
    public string SaveGuid => _saveGuid;

    /// <summary>What the last pull found; none before one succeeded.</summary>
    public CloudGameState? LastCloudGameState { get; private set; }

    /// <summary>The outcome of the last pull until a resolver deals with it; <c>None</c> otherwise.</summary>
    public ConflictResolver.ConflictSolution LastResolutionResult { get; private set; }

    /// <summary>
    /// Set once the player has been asked which game to keep in this run: a question closed unanswered is
    /// not put again, the local game plays and nothing is pushed until the next start asks again.
    /// </summary>
    public bool PlayerAsked { get; set; }

    public bool Authenticated => _cloudStorage?.Authenticated ?? false;

    public bool CloudStorageAvailable => _cloudStorage != null;

    public bool CanPush => Authenticated && DUNGameState.IsAvailable && LastResolutionResult == ConflictResolver.ConflictSolution.None;

    public void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_cloudStorage == null)
        {
            callback(false);
            return;
        }
        _cloudStorage.Authenticate(callback);
    }

    /// <summary>Sends the game lifecycle, tagged with a new state identifier, to the cloud.</summary>
    public void Push()
    {
        if (!CanPush)
            return;
        _saveStateGuid = NewGuid();
        WriteLocalRecord();

        var record = new Dictionary<string, object?>
        {
            [GameRootKey] = Storage.Get(StorageLifecycle.Game)!.Root,
            [GameVersionKey] = DUN.GameVersion.Version,
            [LevelKey] = DUNGameState.InstanceIfAvailable?.Level ?? 1,
            [SaveStateGuidKey] = _saveStateGuid,
            [SaveGuidKey] = _saveGuid,
            [InstallGuidKey] = _installGuid,
        };
        byte[] bytes;
        try
        {
            bytes = Encoding.UTF8.GetBytes(Storage.DictToString(record));
        }
        catch (Storage.CaughtException e)
        {
            // The local save that follows still runs; the next push tries again.
            Log.Error(LogPrefix + " The game could not be encoded for the cloud: " + e.Message + " " + e.InnerException?.Message);
            return;
        }
        ICloudStorage store = _cloudStorage!;
        store.LoadFromCloud(current =>
        {
            if (!IsKnown(current))
            {
                // Another install pushed its game since this one read the cloud: it is neither loaded nor
                // chosen here, so it is not written over; the next start compares and asks the player.
                LastResolutionResult = ConflictResolver.ConflictSolution.AskPlayer;
                Log.Warning(LogPrefix + " The cloud game was changed by another install while this one played; nothing is pushed over it, and the next start asks which game to keep.");
                return;
            }
            store.SaveToCloud(bytes);
            _knownCloud = Digest(bytes);
        });
    }

    bool IsKnown(byte[]? current) =>
        current == null || current.Length == 0 || (_knownCloud != null && Digest(current).AsSpan().SequenceEqual(_knownCloud));

    static byte[] Digest(byte[]? bytes) => bytes == null || bytes.Length == 0 ? [] : System.Security.Cryptography.SHA256.HashData(bytes);

    /// <summary>
    /// Reads the cloud copy and compares it with the local game; answers true when a comparison was made
    /// (<see cref="ConflictResolutionComplete"/> has then been raised), false when there was nothing to compare.
    /// </summary>
    public void Pull(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!Authenticated)
        {
            callback(false);
            return;
        }
        _cloudStorage!.LoadFromCloud(bytes => OnCloudLoaded(bytes, callback));
    }

    /// <summary>
    /// Takes the game of the last pull: its save line is adopted and its game root replaces the local
    /// one. A pull that found no game changes nothing.
    /// </summary>
    public void LoadLastCloudSaveGame()
    {
        if (LastCloudGameState?.SaveGame is not { } game)
            return;
        // A record without a save line of its own continues the local one: the save line is never left empty.
        if (!string.IsNullOrEmpty(LastCloudGameState.SaveGuid))
            _saveGuid = LastCloudGameState.SaveGuid;
        WriteLocalRecord();
        StorageController.ReplaceGameDictionary(game);
    }

    /// <summary>The outcome has been dealt with: pushing may go on.</summary>
    public void OnConflictResolved()
    {
        LastResolutionResult = ConflictResolver.ConflictSolution.None;
        ConflictResolved?.Invoke();
    }

    /// <summary>A new game starts a new save line on the same installation.</summary>
    public void OnNewGame()
    {
        _saveGuid = NewGuid();
        WriteLocalRecord();
    }

    /// <summary>Stops listening for new games; for a cloud storage that is being replaced.</summary>
    internal void Detach() => Storage.NewGameEvent -= OnNewGame;

    void OnCloudLoaded(byte[]? bytes, Action<bool> callback)
    {
        // What was read is what this install knows of the cloud, readable or not: a push may replace it.
        _knownCloud = Digest(bytes);
        if (bytes == null || bytes.Length == 0)
        {
            callback(false);
            return;
        }

        CloudGameState cloud;
        try
        {
            Dictionary<string, object?> record = Storage.StringToDict(StrictUtf8.GetString(bytes))
                ?? throw new InvalidDataException("The record is null.");
            cloud = CloudGameState.FromRecord(record);
        }
        catch (Exception e)
        {
            // Anything at all may arrive from the cloud; whatever cannot be read leaves the local game alone.
            Log.Error(string.Format("{0} Cloud save contained incorrect data, it could not be converted to a dictionary", LogPrefix));
            Log.Warning(LogPrefix + " " + e.GetType().Name + ": " + e.Message);
            callback(false);
            return;
        }

        LastCloudGameState = cloud;
        Storage game = Storage.Get(StorageLifecycle.Game)!;
        var local = new LocalGameState(
            CloudGameState.ParseVersion(DUN.GameVersion.Version),
            _saveStateGuid,
            _installGuid,
            isNewInstall: game.UpdateTimestamp.Ticks == DateTime.MinValue.Ticks);
        LastResolutionResult = ConflictResolver.Resolve(local, cloud);
        ConflictResolutionComplete?.Invoke(LastResolutionResult);
        callback(true);
    }

    void WriteLocalRecord()
    {
        Dictionary<string, object?> record = LocalRecord();
        record[SaveGuidKey] = _saveGuid;
        record[SaveStateGuidKey] = _saveStateGuid;
        record[InstallGuidKey] = _installGuid;
    }

    static Dictionary<string, object?> LocalRecord() => Storage.Get(StorageLifecycle.Forever)!.GetDictionary(CloudStorageKey);

    static string NewGuid() => Guid.NewGuid().ToString("D");
}
