using DUN;
using DunmereTests.Core;
using DunmereTests.Core.Scheduling;
using Stage;
using VARNE.Scheduling;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Simulation;

/// <summary>
/// A running headless game with its clock and scheduler, empty storage, and the analytics events and
/// log captured. Builds the city's state objects the way a scene does: on an inactive object whose
/// fields are set before it wakes.
/// </summary>
public sealed class CityFixture : IDisposable
{
    public CityFixture()
    {
        // The city's texts are read as keys: a language a test before left loaded must not translate them.
        Localization.Reset();
        Rig = new SchedulerRig();
        Popups = Rig.Clocks.Add<PopupManager>("Popups");
        Rig.Clocks.Add<TimerManager>("Timers");
        DUN.Analytics.EventRecorded += OnEvent;
    }

    /// <summary>The popup manager of the running game (made anew by a reload).</summary>
    public PopupManager Popups { get; private set; }

    public SchedulerRig Rig { get; }

    public FakeWallClock Wall => Rig.Clocks.Wall;

    public LogCapture Log => Rig.Log;

    public List<string> Events { get; } = [];

    public List<(string Name, IReadOnlyDictionary<string, object>? Parameters)> EventDetails { get; } = [];

    public IEnumerable<string> Warnings => Log.Of(LogType.Warning);

    public double Now => Timing.time;

    /// <summary>The data folder the storage writes its files to.</summary>
    public string DataFolder => VARNE.Storage.Storage.StoragePath;

    /// <summary>A game state with a level table of <paramref name="levels"/> entries and its statistics on the same object.</summary>
    public DUNGameState AddGameState(int levels = 100, Action<DUNGameState>? configure = null, Action<SceneObject>? onObject = null)
    {
        var obj = new SceneObject("GameState");
        obj.SetActive(false);
        DUNGameStats stats = obj.AddComponent<DUNGameStats>();
        DUNGameState state = obj.AddComponent<DUNGameState>();
        state.Levels = Enumerable.Range(0, levels).Select(_ => new LevelDefinition()).ToArray();
        state.stats = stats;
        state.random = new RandomSource(7);
        configure?.Invoke(state);
        onObject?.Invoke(obj);
        obj.SetActive(true);
        return state;
    }

    public DUNIslandState AddIsland(Island island, Action<DUNIslandState>? configure = null)
    {
        var obj = new SceneObject(island.ToString());
        obj.SetActive(false);
        DUNIslandState state = obj.AddComponent<DUNIslandState>();
        state.StorageKey = DUNIslandState.StorageKeyFor(island);
        configure?.Invoke(state);
        obj.SetActive(true);
        return state;
    }

    /// <summary>The crane manager with its serialising component under "BuilderManager", read at once as its start would.</summary>
    public DUNBuilderManager AddCranes(Action<DUNBuilderManager>? configure = null)
    {
        var obj = new SceneObject("BuilderManager");
        obj.SetActive(false);
        Serializing serializing = obj.AddComponent<Serializing>();
        serializing.StorageKey = "BuilderManager";
        DUNBuilderManager cranes = obj.AddComponent<DUNBuilderManager>();
        cranes.serializing = serializing;
        configure?.Invoke(cranes);
        obj.SetActive(true);
        serializing.Deserialize();
        return cranes;
    }

    /// <summary>A building with a storage key, as a tile of an island would carry it.</summary>
    public T AddBuilding<T>(string name, string key, DUNEnums.BuildingState state = DUNEnums.BuildingState.Constructing)
        where T : Building, new()
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Serializing>().StorageKey = key;
        T building = obj.AddComponent<T>();
        building.state = state;
        // A constructing building waits on the game clock once its stored state is read; an hour keeps
        // it under construction for any test that does not finish it.
        building.constructionTime = 3600;
        return building;
    }

    public void Pass(int frames = 1) => Rig.Passes(frames);

    public void AdvanceSeconds(double seconds) => Wall.AdvanceSeconds(seconds);

    /// <summary>
    /// Quits the game, saves every storage lifecycle to its files and starts again from those files;
    /// nothing of the running objects survives.
    /// </summary>
    public void SaveAndReload()
    {
        Rig.Clocks.Restart(TimeSpan.Zero);
        Rig.Clocks.StartClock();
        Rig.Clocks.Add<Scheduler>("Scheduler");
        Popups = Rig.Clocks.Add<PopupManager>("Popups");
        Rig.Clocks.Add<TimerManager>("Timers");
    }

    public static void SetInstallBuild(int build) =>
        SimulationStorage.Root(StorageLifecycle.Forever)[InstallVersion.StorageKey] = new Dictionary<string, object?> { [InstallVersion.InstallBuildKey] = build };

    public void Dispose()
    {
        DUN.Analytics.EventRecorded -= OnEvent;
        // The daily clock is a process-wide singleton that the daily states create; it must not go on
        // answering new games of later tests.
        if (Daily.IsAvailable)
            Daily.Instance.Detach();
        Rig.Dispose();
    }

    void OnEvent(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        Events.Add(name);
        EventDetails.Add((name, parameters));
    }
}
