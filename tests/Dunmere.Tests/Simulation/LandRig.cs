using System.Numerics;
using Dunmere.Tests.Core;
using Dunmere.Tests.Persistence;
using DUN;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace Dunmere.Tests.Simulation;

/// <summary>
/// A headless island of the game for one test, made by the game's island factory: storage in a temporary folder, the game's builder, the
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
        if (withSign)
            RegisterTemplate(SignTemplate, 1, 1, serializing: false, extra: o => o.AddComponent<DUNBuySign>());
        AssembledIsland island = IslandFactory.Build(IslandOptions.ForTable("LandIsland", table, sizeU, sizeV, GridKey) with
        {
            CameraPosition = Vector3.Zero,
            Builder = IslandOptions.Add<DUNBuilder>,
            Overlay = false,
            Ground = false,
            Input = false,
            Templates = withSign ? [SignTemplate] : [],
            InitialBlocks = initialUnlocks ?? [],
            BuySignTemplate = withSign ? SignTemplate : null,
            BlocksRandom = new RandomSource(3),
            CraneStorageKey = "BuilderManager",
        });
        IslandObject = island.Root;
        Holder = island.Holder.SceneObject;
        Manager = island.Registry;
        Island = island.Island;
        Builder = (DUNBuilder)island.Builder;
        Grid = island.Grid;
        Expansions = island.Expansions!;
        Cranes = island.Cranes!;
        island.Activate();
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
        RegisterTemplate(name, sizeU, sizeV, ground, serializing, extra, canMirror);
        SceneObject prototype = TemplateObjects.Prototype(name, Holder.Transform)!;
        Manager.Register(prototype);
        return prototype;
    }

    void RegisterTemplate(string name, int sizeU = 1, int sizeV = 1, int ground = 2, bool serializing = true, Action<SceneObject>? extra = null, bool canMirror = true)
    {
        // A name another test left registered (the catalogue's, say) is replaced for this rig.
        if (_templateNames.Contains(name))
            return;
        Templates.Unregister(name);
        Templates.Register(name, () => Isometric.IslandRig.MakeTileObject(name, sizeU, sizeV, serializing, tile =>
        {
            tile.requiredGridType = ground;
            tile.canMirror = canMirror;
        }, extra));
        _templateNames.Add(name);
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
    public static string Uniform(int sizeU, int sizeV, int type) => IslandOptions.Uniform(sizeU, sizeV, type);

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
