using System.Numerics;
using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Engine;

/// <summary>
/// A headless island for one test, made by the game's island factory: storage in a temporary folder, a
/// template registry, an island root with a camera, a builder and a grid read from a table. Disposing quits the
/// host and removes the templates.
/// </summary>
public class IslandRig : IDisposable
{
    public const string GridKey = "TestGrid";

    readonly StorageFolder _storage = new();
    readonly List<string> _templateNames = [];

    /// <param name="options">Changes to the rig's island options (a rig of the game's island asks for more parts).</param>
    public IslandRig(string table, int sizeU, int sizeV, bool start = true, bool readOnly = false, Action<IsometricGrid>? configure = null,
        Func<IslandOptions, IslandOptions>? options = null)
    {
        Run = new HeadlessRun();
        IslandOptions plain = IslandOptions.ForTable("TestIsland", table, sizeU, sizeV, GridKey) with
        {
            ReadOnlyGrid = readOnly,
            CameraPosition = Vector3.Zero,
            Overlay = false,
            Ground = false,
            Input = false,
        };
        Parts = IslandFactory.Build(options?.Invoke(plain) ?? plain);
        configure?.Invoke(Grid);
        if (start)
            Start();
    }

    /// <summary>Every part of the island as the factory made it.</summary>
    public AssembledIsland Parts { get; }

    public HeadlessRun Run { get; }

    public LogCapture Log => Run.Log;

    public SceneObject Holder => Parts.Holder.SceneObject;

    public SceneObjectManager Manager => Parts.Registry;

    public SceneObject IslandObject => Parts.Root;

    public IsometricIsland Island => Parts.Island;

    public Builder Builder => Parts.Builder;

    public IsometricGrid Grid => Parts.Grid;

    public Serializing GridSerializing => Parts.GridSerializing;

    /// <summary>The wall clock the rig's storage runs on.</summary>
    public StorageFolder.MovableClock Clock => _storage.Clock;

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
