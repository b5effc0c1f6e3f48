using Device.SavedGames;
using DunmereTests.Core;
using Stage;
using VARNE.Scheduling;
using VARNE.Storage;

namespace DunmereTests.Persistence;

/// <summary>
/// Installs of the game that share one cloud folder. Each <see cref="Start"/> is a new run of one install
/// (a process of its own): its own data folder, a fresh host with the game scene's managers and resolver,
/// and the storage controller initialised as at start-up. Everything is put back when disposed.
/// </summary>
public sealed class CloudSaveRig : IDisposable
{
    readonly IWallClock _clockWas = WallClock.Current;
    readonly TempFolder _root = new();
    HostScope? _host;

    public CloudSaveRig()
    {
        WallClock.Current = Clock;
        Log = new LogCapture();
        // Taking the cloud game loads the game scene anew; any scene of that name will do here.
        if (!Scenes.IsInBuild(GameSceneCloudSaveResolver.GameSceneName))
            Scenes.AddToBuild(GameSceneCloudSaveResolver.GameSceneName, _ => { });
    }

    public StorageFolder.MovableClock Clock { get; } = new(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));

    public LogCapture Log { get; }

    public string CloudFolder => Path.Combine(_root.Path, "cloud");

    public string CloudFile => Path.Combine(CloudFolder, SavedGamesCloudStorage.SavedGameName);

    public FolderSavedGames Service { get; private set; } = null!;

    public FakeNativeBindings? Bindings { get; private set; }

    public static CloudStorage Cloud => StorageController.CloudStorage!;

    public static Dictionary<string, object?> GameRoot => Storage.Get(StorageLifecycle.Game)!.Root;

    public static Dictionary<string, object?> ForeverRoot => Storage.Get(StorageLifecycle.Forever)!.Root;

    public static bool HasLoadedCloudSave => ForeverRoot.TryGetValue(StorageController.HasLoadedCloudSaveKey, out object? value) && value is true;

    public string GameFolder(string install) => Path.Combine(DataFolder(install), "Storage", "Player", "Game");

    /// <summary>The install's data folder, as a new process of it reads it.</summary>
    public string DataFolder(string install) => Path.Combine(_root.Path, install);

    /// <summary>Starts a run of <paramref name="install"/> at the player's <paramref name="level"/>; the first frame starts the resolver.</summary>
    public void Start(string install, int level = 1, bool available = true)
    {
        Stop();
        Storage.UseDataFolder(Path.Combine(_root.Path, install));
        StorageController.Reset();
        Service = new FolderSavedGames(CloudFolder) { Available = available };
        SavedGames.Current = Service;
        Bindings = new FakeNativeBindings();
        _host = new HostScope();
        new SceneObject("Timing").AddComponent<Timing>();
        new SceneObject("Scheduler").AddComponent<Scheduler>();
        new SceneObject("PopupManager").AddComponent<PopupManager>();
        new SceneObject("GameState").AddComponent<DUNGameState>().Level = level;
        StorageController.Initialize();
        new SceneObject("Resolver").AddComponent<GameSceneCloudSaveResolver>();
        Step(3);
    }

    /// <summary>Drops the storage in memory and reads the install's save files again.</summary>
    public void ReadFromDisk(string install) => Storage.UseDataFolder(Path.Combine(_root.Path, install));

    public void Step(int frames = 1) => _host!.Step(frames);

    /// <summary>Ends the run without saving (a save is the test's own step).</summary>
    public void Stop()
    {
        Bindings?.Dispose();
        Bindings = null;
        _host?.Dispose();
        _host = null;
    }

    /// <summary>Opens the first waiting popup, which must be of kind <typeparamref name="T"/>, as the UI would.</summary>
    public static T OpenPopup<T>()
        where T : new()
    {
        PopupManager.PopupRequest request = Assert.Single(PopupManager.Instance!.Queue);
        Assert.Equal(typeof(T), request.StateType);
        var state = new T();
        request.Opened!(state);
        return state;
    }

    /// <summary>The cloud record as the last push left it.</summary>
    public Dictionary<string, object?> CloudRecord() =>
        Storage.StringToDict(System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(CloudFile)))!;

    /// <summary>Puts a record of the test's own making in the cloud, as another install or version would.</summary>
    public void WriteCloud(Dictionary<string, object?> record)
    {
        Directory.CreateDirectory(CloudFolder);
        File.WriteAllText(CloudFile, Storage.DictToString(record));
    }

    public void Dispose()
    {
        try
        {
            Stop();
        }
        finally
        {
            StorageController.Reset();
            Storage.UseDataFolder(null);
            SavedGames.UseFolder(null);
            WallClock.Current = _clockWas;
            Log.Dispose();
            _root.Dispose();
        }
    }
}
