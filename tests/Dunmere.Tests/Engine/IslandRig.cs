using System.Numerics;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Engine;

/// <summary>
/// A headless island for one test: storage in a temporary folder, a template registry with the given
/// templates, an island root with a camera, a builder and a grid read from a table. Disposing quits the
/// host and removes the templates.
/// </summary>
public sealed class IslandRig : IDisposable
{
    public const string GridKey = "TestGrid";

    readonly StorageFolder _storage = new();
    readonly List<string> _templateNames = [];

    public IslandRig(string table, int sizeU, int sizeV, bool start = true, bool readOnly = false, Action<IsometricGrid>? configure = null)
    {
        Run = new HeadlessRun();
        Holder = new SceneObject("Templates");
        Holder.SetActive(false);

        // Made here rather than found on first use: a host that quit earlier leaves the singletons refusing to create.
        new SceneObject("Timing").AddComponent<VARNE.Scheduling.Timing>();
        new SceneObject("Scheduler").AddComponent<VARNE.Scheduling.Scheduler>();
        var managerObject = new SceneObject("Registry");
        Manager = managerObject.AddComponent<SceneObjectManager>();

        IslandObject = new SceneObject("TestIsland");
        IslandObject.SetActive(false);
        var cameraObject = new SceneObject("Camera", IslandObject.Transform) { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>();
        Island = IslandObject.AddComponent<IsometricIsland>();
        Island.islandBounds = new Bounds(new Vector3(0f, -sizeV * 25f, 0f), new Vector3(sizeU * 60f, sizeV * 40f, 10f));
        Builder = IslandObject.AddComponent<Builder>();

        var gridObject = new SceneObject("Grid", IslandObject.Transform);
        Grid = gridObject.AddComponent<IsometricGrid>();
        GridSerializing = gridObject.AddComponent<Serializing>();
        GridSerializing.StorageKey = GridKey;
        Grid.sizeU = sizeU;
        Grid.sizeV = sizeV;
        Grid.elementTypes = table;
        Grid.island = Island;
        Grid.serializing = GridSerializing;
        Grid.readOnlyGrid = readOnly;
        configure?.Invoke(Grid);
        Island.grid = Grid;
        Island.builder = Builder;
        Builder.island = Island;
        Builder.grid = Grid;
        if (start)
            Start();
    }

    public HeadlessRun Run { get; }

    public LogCapture Log => Run.Log;

    public SceneObject Holder { get; }

    public SceneObjectManager Manager { get; }

    public SceneObject IslandObject { get; }

    public IsometricIsland Island { get; }

    public Builder Builder { get; }

    public IsometricGrid Grid { get; }

    public Serializing GridSerializing { get; }

    public static Dictionary<string, object?> Root => Storage.Get(StorageLifecycle.Game)!.Root;

    /// <summary>Activates the island (creating its components) and runs the first frame, which reads the grid's storage.</summary>
    public void Start()
    {
        IslandObject.SetActive(true);
        Run.Step();
    }

    /// <summary>Registers a template with a tile of the footprint, in Stage and in the registry.</summary>
    public SceneObject AddTemplate(string name, int sizeU = 1, int sizeV = 1, bool serializing = true, Action<SceneObject>? extra = null)
    {
        Templates.Register(name, () => MakeTileObject(name, sizeU, sizeV, serializing, null, extra));
        _templateNames.Add(name);
        SceneObject prototype = TemplateObjects.Prototype(name, Holder.Transform)!;
        Manager.Register(prototype);
        return prototype;
    }

    /// <summary>
    /// A template's object: a tile of the footprint with its sprite renderer and, when asked, its
    /// serialising component; <paramref name="tileSettings"/> and <paramref name="extra"/> run before it wakes.
    /// </summary>
    public static SceneObject MakeTileObject(string name, int sizeU, int sizeV, bool serializing, Action<GridTile>? tileSettings, Action<SceneObject>? extra)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var tile = o.AddComponent<GridTile>();
        tile.gridSizeU = sizeU;
        tile.gridSizeV = sizeV;
        tileSettings?.Invoke(tile);
        tile.spriteRenderer = o.AddComponent<SpriteRenderer>();
        if (serializing)
            o.AddComponent<Serializing>();
        extra?.Invoke(o);
        o.SetActive(true);
        return o;
    }

    /// <summary>Removes a template registered elsewhere when the rig is disposed.</summary>
    public void TrackTemplate(string name) => _templateNames.Add(name);

    public GridTile Build(string name, int u, int v, bool mirrored = false)
    {
        Assert.True(Builder.BuildAt(Manager.GetTemplateWithName(name)!, new GridIndex(u, v), mirrored, true), "could not build " + name);
        return Grid.tiles[new GridIndex(u, v)];
    }

    /// <summary>A table of one element type everywhere.</summary>
    public static string Uniform(int sizeU, int sizeV, int type) =>
        string.Join("\n", Enumerable.Range(0, sizeV).Select(_ => string.Join(",", Enumerable.Repeat(type, sizeU))));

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
