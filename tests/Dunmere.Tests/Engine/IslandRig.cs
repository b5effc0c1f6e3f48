using System.Numerics;
using Dunmere.Tests.Core;
using Dunmere.Tests.Persistence;
using DUN;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace Dunmere.Tests.Isometric;

/// <summary>
/// A headless island for one test, made by the game's island factory: storage in a temporary folder, a
/// template registry, an island root with a camera, a builder and a grid read from a table. Disposing quits the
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
        AssembledIsland island = IslandFactory.Build(IslandOptions.ForTable("TestIsland", table, sizeU, sizeV, GridKey) with
        {
            ReadOnlyGrid = readOnly,
            CameraPosition = Vector3.Zero,
            Overlay = false,
            Ground = false,
            Input = false,
        });
        IslandObject = island.Root;
        Holder = island.Holder.SceneObject;
        Manager = island.Registry;
        Island = island.Island;
        Builder = island.Builder;
        Grid = island.Grid;
        GridSerializing = island.GridSerializing;
        configure?.Invoke(Grid);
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
    public static string Uniform(int sizeU, int sizeV, int type) => IslandOptions.Uniform(sizeU, sizeV, type);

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
