using System.Numerics;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Simulation;

/// <summary>
/// A headless island of the game for one test: storage in a temporary folder, the game's builder, the
/// grid read from a table, and its land blocks with the given initial unlocks on the grid's object.
/// Disposing quits the host and removes the templates it registered.
/// </summary>
public sealed class LandRig : IDisposable
{
    public const string GridKey = "LandGrid";
    public const string SignTemplate = "TestBuySign";

    readonly StorageFolder _storage = new();
    readonly List<string> _templateNames = [];

    public LandRig(string table, int sizeU = 88, int sizeV = 88, int[]? initialUnlocks = null, bool withSign = true)
    {
        Run = new HeadlessRun();
        Holder = new SceneObject("Templates");
        Holder.SetActive(false);
        new SceneObject("Timing").AddComponent<VARNE.Scheduling.Timing>();
        new SceneObject("Scheduler").AddComponent<VARNE.Scheduling.Scheduler>();
        Manager = new SceneObject("Registry").AddComponent<SceneObjectManager>();
        var cranes = new SceneObject("BuilderManager");
        cranes.SetActive(false);
        Serializing craneSerializing = cranes.AddComponent<Serializing>();
        craneSerializing.StorageKey = "BuilderManager";
        Cranes = cranes.AddComponent<DUNBuilderManager>();
        Cranes.serializing = craneSerializing;
        cranes.SetActive(true);

        IslandObject = new SceneObject("LandIsland");
        IslandObject.SetActive(false);
        var cameraObject = new SceneObject("Camera", IslandObject.Transform) { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        Island = IslandObject.AddComponent<IsometricIsland>();
        Island.islandBounds = new Bounds(new Vector3(0f, -sizeV * 25f, 0f), new Vector3(sizeU * 60f, sizeV * 40f, 10f));
        Builder = IslandObject.AddComponent<DUNBuilder>();

        var gridObject = new SceneObject("Grid", IslandObject.Transform);
        Grid = gridObject.AddComponent<IsometricGrid>();
        var serializing = gridObject.AddComponent<Serializing>();
        serializing.StorageKey = GridKey;
        Grid.sizeU = sizeU;
        Grid.sizeV = sizeV;
        Grid.elementTypes = table;
        Grid.island = Island;
        Grid.serializing = serializing;
        Expansions = gridObject.AddComponent<DUNExpansions>();
        Expansions.grid = Grid;
        Expansions.island = Island;
        Expansions.initialUnlocks = [.. initialUnlocks ?? []];
        Expansions.random = new RandomSource(3);
        if (withSign)
        {
            AddTemplate(SignTemplate, 1, 1, serializing: false, extra: o => o.AddComponent<DUNBuySign>());
            Expansions.buySignTemplate = Manager.GetTemplateWithName(SignTemplate);
        }
        Island.grid = Grid;
        Island.builder = Builder;
        Builder.island = Island;
        Builder.grid = Grid;
        Builder.expansions = Expansions;
        IslandObject.SetActive(true);
        Run.Step();
    }

    public HeadlessRun Run { get; }

    public LogCapture Log => Run.Log;

    public SceneObject Holder { get; }

    public SceneObjectManager Manager { get; }

    public SceneObject IslandObject { get; }

    public IsometricIsland Island { get; }

    public DUNBuilderManager Cranes { get; }

    public DUNBuilder Builder { get; }

    public IsometricGrid Grid { get; }

    public DUNExpansions Expansions { get; }

    /// <summary>The wall clock the rig's storage runs on.</summary>
    public StorageFolder.MovableClock Clock => _storage.Clock;

    /// <summary>The game state with its statistics, the timers and the plings, as the game scene has them.</summary>
    public DUNGameState AddGameState()
    {
        var obj = new SceneObject("GameState");
        obj.SetActive(false);
        DUNGameStats stats = obj.AddComponent<DUNGameStats>();
        DUNGameState state = obj.AddComponent<DUNGameState>();
        state.Levels = Enumerable.Range(0, 100).Select(_ => new LevelDefinition()).ToArray();
        state.stats = stats;
        state.random = new RandomSource(7);
        obj.SetActive(true);
        new SceneObject("Timers").AddComponent<TimerManager>();
        Icons = new SceneObject("Icons").AddComponent<IconManager>();
        Run.Step();
        return state;
    }

    public IconManager? Icons { get; private set; }

    public static Dictionary<string, object?> Root => Storage.Get(StorageLifecycle.Game)!.Root;

    /// <summary>Registers a template with a tile of the footprint, in Stage and in the registry.</summary>
    public SceneObject AddTemplate(string name, int sizeU = 1, int sizeV = 1, int ground = 2, bool serializing = true, Action<SceneObject>? extra = null, bool canMirror = true)
    {
        // A name another test left registered (the catalogue's, say) is replaced for this rig.
        if (!_templateNames.Contains(name))
        {
            Templates.Unregister(name);
            Templates.Register(name, () => Engine.IslandRig.MakeTileObject(name, sizeU, sizeV, serializing, tile =>
            {
                tile.requiredGridType = ground;
                tile.canMirror = canMirror;
            }, extra));
            _templateNames.Add(name);
        }
        SceneObject prototype = TemplateObjects.Prototype(name, Holder.Transform)!;
        Manager.Register(prototype);
        return prototype;
    }

    public SceneObject Template(string name) => Manager.GetTemplateWithName(name)!;

    public bool CanPlace(string name, int u, int v, bool mirrored = false, bool forced = false)
    {
        GridTile tile = Template(name).GetComponent<GridTile>()!;
        return Builder.CanBuildTile(tile, Grid, new GridIndex(u, v), mirrored, forced);
    }

    public GridTile Build(string name, int u, int v, bool mirrored = false, bool forced = true)
    {
        Assert.True(Builder.BuildAt(Template(name), new GridIndex(u, v), mirrored, forced), "could not build " + name);
        return Grid.tiles[new GridIndex(u, v)];
    }

    /// <summary>A table of one element type everywhere.</summary>
    public static string Uniform(int sizeU, int sizeV, int type) =>
        string.Join("\n", Enumerable.Range(0, sizeV).Select(_ => string.Join(",", Enumerable.Repeat(type, sizeU))));

    /// <summary>A table whose element type comes from a rule on (u, v).</summary>
    public static string Table(int sizeU, int sizeV, Func<int, int, int> type) =>
        string.Join("\n", Enumerable.Range(0, sizeV).Select(v => string.Join(",", Enumerable.Range(0, sizeU).Select(u => type(u, v)))));

    public void Dispose()
    {
        try
        {
            Run.Dispose();
        }
        finally
        {
            foreach (string name in _templateNames)
                Templates.Unregister(name);
            _storage.Dispose();
        }
    }
}
