using System.Numerics;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// What an island is made of, for <see cref="IslandFactory"/>: its map, where its grid is stored, how its
/// camera looks at it, which builder it has, and which of the optional parts (overlay, painted ground,
/// input, destroyer, land blocks, crane manager, island state) it carries. Start from
/// <see cref="ForIsland"/> or <see cref="ForTable"/> and change what differs with <c>with</c>.
/// </summary>
public sealed record IslandOptions
{
    /// <summary>The camera's sea colour round every island.</summary>
    public static readonly Color Sea = new(0.106f, 0.42f, 0.67f, 1f);

    /// <summary>The island root's object name.</summary>
    public required string Name { get; init; }

    /// <summary>The element-type table the grid reads: rows of v, comma-separated types along u.</summary>
    public required string? ElementTypes { get; init; }

    public required int SizeU { get; init; }

    public required int SizeV { get; init; }

    /// <summary>The size of a cell in world units; the grid's own default when null.</summary>
    public Vector2? ElementSize { get; init; }

    public float? ZNear { get; init; }

    public float? ZFar { get; init; }

    public float PixelsPerUnit { get; init; } = 1f;

    /// <summary>The world box the camera may look at.</summary>
    public Bounds Bounds { get; init; } = IsometricIsland.DefaultBounds;

    /// <summary>Where the grid's map is kept, and in which lifecycle (the player's game unless told).</summary>
    public required string GridKey { get; init; }

    public StorageLifecycle GridLifecycle { get; init; } = StorageLifecycle.Game;

    /// <summary>A grid that reads its map but never writes it.</summary>
    public bool ReadOnlyGrid { get; init; }

    /// <summary>The camera's position; the middle of <see cref="Bounds"/> in front of the island when null.</summary>
    public Vector3? CameraPosition { get; init; }

    /// <summary>Half the camera's view height in world units; the camera's default when null.</summary>
    public float? CameraSize { get; init; }

    public Color CameraBackground { get; init; } = Sea;

    /// <summary>
    /// The widest view as a share of the island's height (the input's size factor, on phones and tablets
    /// alike); the closest is half of it. The input's own factors when null.
    /// </summary>
    public float? ZoomFactor { get; init; }

    /// <summary>
    /// Adds the island's controller to its root before any other part, so that it wakes first and is the
    /// current controller by the time the island announces itself; none unless told.
    /// </summary>
    public Func<SceneObject, Component>? AddController { get; init; }

    /// <summary>Adds the island's builder to its root; the engine's builder unless told.</summary>
    public Func<SceneObject, Builder> Builder { get; init; } = Add<Builder>;

    /// <summary>The grid overlay that shows placement and bought land.</summary>
    public bool Overlay { get; init; } = true;

    /// <summary>The painted ground under the grid.</summary>
    public bool Ground { get; init; } = true;

    /// <summary>Taps, drags and zooms on the island.</summary>
    public bool Input { get; init; } = true;

    /// <summary>Adds the island's input to its root when <see cref="Input"/> is on; the engine's input unless told.</summary>
    public Func<SceneObject, IslandInput> AddInput { get; init; } = static root => root.AddComponent<IslandInput>();

    /// <summary>The bulldozer that demolishes buildings one after another.</summary>
    public bool Destroyer { get; init; }

    /// <summary>The island's population, jobs and happiness, stored under this key; none when null.</summary>
    public string? IslandStateKey { get; init; }

    /// <summary>Land blocks with these bought from the start (numbered row by row from 1); no blocks when null.</summary>
    public IReadOnlyList<int>? InitialBlocks { get; init; }

    /// <summary>
    /// Whether the land blocks are saved with the grid's map (they stand beside its storage, as on the
    /// game's islands); unsaved blocks stand on the root and open afresh each time.
    /// </summary>
    public bool SaveBlocks { get; init; } = true;

    /// <summary>The template of the buy signs on the land blocks; one of <see cref="Templates"/>.</summary>
    public string? BuySignTemplate { get; init; }

    /// <summary>The land blocks' own random source (the game's shared one when null).</summary>
    public RandomSource? BlocksRandom { get; init; }

    /// <summary>A crane manager of the island's own, stored under this key; none when null.</summary>
    public string? CraneStorageKey { get; init; }

    public StorageLifecycle CraneLifecycle { get; init; } = StorageLifecycle.Game;

    /// <summary>Templates whose prototypes go into the island's template registry.</summary>
    public IReadOnlyList<string> Templates { get; init; } = [];

    /// <summary>The game-wide managers the island needs, made once when missing.</summary>
    public GameManagerSet Managers { get; init; } = GameManagerSet.Clocks;

    /// <summary>Adds a builder of type <typeparamref name="T"/>: the value for <see cref="Builder"/>.</summary>
    public static Builder Add<T>(SceneObject root)
        where T : Builder, new()
    {
        ArgumentNullException.ThrowIfNull(root);
        return root.AddComponent<T>();
    }

    /// <summary>
    /// The game's islands' zoom: at the closest a two-by-two house stands about a third of the window's
    /// height wide (240 of 720 pixels), so it can be placed and its details read; the widest, twice as far,
    /// still shows the land a new game owns whole.
    /// </summary>
    public const float GameZoomFactor = 0.264f;

    /// <summary>One of the game's islands: its 88 × 88 map from its element-type table, stored in the player's game.</summary>
    public static IslandOptions ForIsland(Island island)
    {
        IslandLayout layout = IslandLayout.For(island);
        string name = island.GetSceneName()!;
        return new IslandOptions
        {
            Name = name,
            ElementTypes = TextAssets.Load("islands/" + name + ".csv"),
            SizeU = layout.SizeU,
            SizeV = layout.SizeV,
            ElementSize = layout.ElementSize,
            ZNear = layout.ZNear,
            ZFar = layout.ZFar,
            PixelsPerUnit = layout.PixelsPerUnit,
            Bounds = layout.Bounds,
            GridKey = IslandLayout.GridKey(island),
            // The whole island fits a wide window; the sea round the grid's corners may fall outside.
            CameraSize = layout.Bounds.Extents.Y * 0.8f,
            ZoomFactor = GameZoomFactor,
        };
    }

    /// <summary>A small island of the given table, with bounds round its grid.</summary>
    public static IslandOptions ForTable(string name, string table, int sizeU, int sizeV, string gridKey) => new()
    {
        Name = name,
        ElementTypes = table,
        SizeU = sizeU,
        SizeV = sizeV,
        GridKey = gridKey,
        Bounds = new Bounds(new Vector3(0f, -sizeV * 25f, 0f), new Vector3(sizeU * 60f, sizeV * 40f, 10f)),
    };

    /// <summary>A table of one element type everywhere.</summary>
    public static string Uniform(int sizeU, int sizeV, int type) =>
        string.Join("\n", Enumerable.Range(0, sizeV).Select(_ => string.Join(",", Enumerable.Repeat(type, sizeU))));
}
