using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Simulation;

/// <summary>
/// A headless island of the game for one test, made by the game's island factory: storage in a temporary folder, the game's builder, the
/// grid read from a table, and its land blocks with the given initial unlocks on the grid's object.
/// Disposing quits the host and removes the templates it registered.
/// </summary>
public sealed class LandRig : IDisposable
{
    public const string GridKey = "LandGrid";
    public const string SignTemplate = "TestBuySign";

    readonly List<string> _templateNames = [];
    readonly Engine.IslandRig _rig;

    public LandRig(string table, int sizeU = 88, int sizeV = 88, int[]? initialUnlocks = null, bool withSign = true)
    {
        if (withSign)
            RegisterTemplate(SignTemplate, 1, 1, serializing: false, extra: o => o.AddComponent<DUNBuySign>());
        _rig = new Engine.IslandRig(table, sizeU, sizeV, start: false, options: plain => plain with
        {
            Name = "LandIsland",
            GridKey = GridKey,
            Builder = IslandOptions.Add<DUNBuilder>,
            Templates = withSign ? [SignTemplate] : [],
            InitialBlocks = initialUnlocks ?? [],
            BuySignTemplate = withSign ? SignTemplate : null,
            BlocksRandom = new RandomSource(3),
            CraneStorageKey = "BuilderManager",
        });
        _rig.Start();
    }

    public HeadlessRun Run => _rig.Run;

    public LogCapture Log => Run.Log;

    public SceneObject Holder => _rig.Holder;

    public SceneObjectManager Manager => _rig.Manager;

    public SceneObject IslandObject => _rig.IslandObject;

    public IsometricIsland Island => _rig.Island;

    public DUNBuilderManager Cranes => _rig.Parts.Cranes!;

    public DUNBuilder Builder => (DUNBuilder)_rig.Builder;

    public IsometricGrid Grid => _rig.Grid;

    public DUNExpansions Expansions => _rig.Parts.Expansions!;

    /// <summary>The wall clock the rig's storage runs on.</summary>
    public StorageFolder.MovableClock Clock => _rig.Clock;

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
        Templates.Register(name, () => Engine.IslandRig.MakeTileObject(name, sizeU, sizeV, serializing, tile =>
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
            _rig.Dispose();
        }
        finally
        {
            foreach (string name in _templateNames)
                Templates.Unregister(name);
        }
    }
}
