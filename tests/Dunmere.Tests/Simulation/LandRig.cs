using DUN;
using Stage;
using VARNEEngine;

namespace DunmereTests.Simulation;

/// <summary>
/// A headless island of the game for one test: the island rig with the game's builder, land blocks with
/// the given initial unlocks (saved with the grid) and their buy sign, and a crane manager. Disposing
/// quits the host and removes the templates it registered.
/// </summary>
public sealed class LandRig : Engine.IslandRig
{
    public new const string GridKey = "LandGrid";
    public const string SignTemplate = "TestBuySign";

    readonly List<string> _templateNames = [];

    public LandRig(string table, int sizeU = 88, int sizeV = 88, int[]? initialUnlocks = null, bool withSign = true)
        : base(table, sizeU, sizeV, options: plain => Options(plain, initialUnlocks, withSign))
    {
        if (withSign)
        {
            _templateNames.Add(SignTemplate);
            TrackTemplate(SignTemplate);
        }
    }

    public DUNBuilderManager Cranes => Parts.Cranes!;

    public new DUNBuilder Builder => (DUNBuilder)Parts.Builder;

    public DUNExpansions Expansions => Parts.Expansions!;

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

    /// <summary>Registers a template with a tile of the footprint, in Stage and in the registry.</summary>
    public SceneObject AddTemplate(string name, int sizeU = 1, int sizeV = 1, int ground = 2, bool serializing = true, Action<SceneObject>? extra = null, bool canMirror = true)
    {
        RegisterTemplate(name, sizeU, sizeV, ground, serializing, extra, canMirror);
        SceneObject prototype = TemplateObjects.Prototype(name, Holder.Transform)!;
        Manager.Register(prototype);
        return prototype;
    }

    void RegisterTemplate(string name, int sizeU, int sizeV, int ground, bool serializing, Action<SceneObject>? extra, bool canMirror)
    {
        if (_templateNames.Contains(name))
            return;
        Replace(name, sizeU, sizeV, ground, serializing, extra, canMirror);
        _templateNames.Add(name);
        TrackTemplate(name);
    }

    // A name another test left registered (the catalogue's, say) is replaced for this rig.
    static void Replace(string name, int sizeU, int sizeV, int ground, bool serializing, Action<SceneObject>? extra, bool canMirror)
    {
        Templates.Unregister(name);
        Templates.Register(name, () => MakeTileObject(name, sizeU, sizeV, serializing, tile =>
        {
            tile.requiredGridType = ground;
            tile.canMirror = canMirror;
        }, extra));
    }

    // The game's builder, land blocks with their buy sign and a crane manager, on the island rig.
    static IslandOptions Options(IslandOptions plain, int[]? initialUnlocks, bool withSign)
    {
        if (withSign)
            Replace(SignTemplate, 1, 1, 2, serializing: false, extra: o => o.AddComponent<DUNBuySign>(), canMirror: true);
        return plain with
        {
            Name = "LandIsland",
            GridKey = GridKey,
            Builder = IslandOptions.Add<DUNBuilder>,
            Templates = withSign ? [SignTemplate] : [],
            InitialBlocks = initialUnlocks ?? [],
            BuySignTemplate = withSign ? SignTemplate : null,
            BlocksRandom = new RandomSource(3),
            CraneStorageKey = "BuilderManager",
        };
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

    /// <summary>A table whose element type comes from a rule on (u, v).</summary>
    public static string Table(int sizeU, int sizeV, Func<int, int, int> type) =>
        string.Join("\n", Enumerable.Range(0, sizeV).Select(v => string.Join(",", Enumerable.Range(0, sizeU).Select(u => type(u, v)))));
}
