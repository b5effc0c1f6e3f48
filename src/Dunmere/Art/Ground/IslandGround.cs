using System.Numerics;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// An island's painted ground (see <see cref="GroundPainter"/>), cut into square chunk sprites on the
/// ground layer, below the tiles' bottom sprites and the grid overlay. Ground painted ahead for the same
/// cells (<see cref="Prepare"/>) is taken as it is; any other grid is painted when the ground starts.
/// </summary>
public sealed class IslandGround : Component
{
    /// <summary>Texture pixels per world unit: a quarter keeps an island's ground near 10 MB and paints it in a fraction of a second; the whole island on screen needs less.</summary>
    public const float PixelsPerUnit = 0.25f;

    /// <summary>Ground draws first on its layer: tile bottoms have order 0, the overlay above them.</summary>
    public const int SortingOrder = -100;

    sealed class RunState
    {
        public GroundPainter? _prepared;
        public (Task<GroundPainter> Task, int[] Types, int SizeU, int SizeV, Vector2 ElementSize)? _painting;
        public GroundPainter? _lastPainted;
    }

    // PERF: the last ground an island painted, kept for the next island of the same cells (a return to an
    // island whose land is as it was, a game opened again on the island it left): its chunk pictures are
    // never changed once painted, so the next island shows them as they are instead of painting them again.
    // One is kept, so memory holds at most one island's ground beside the island shown.
    static ref GroundPainter? _lastPainted => ref InScope._lastPainted;

    static RunState InScope => Scoped<RunState>.Value;

    static ref GroundPainter? _prepared => ref InScope._prepared;

    public IsometricGrid? grid;

    /// <summary>The chunk objects made, for tests and tools.</summary>
    public List<SceneObject> Chunks { get; } = new();

    /// <summary>
    /// Keeps ground painted ahead (all of it or part) for the next island whose cells it paints; one is
    /// kept at a time, and an island of other cells leaves it for the one it was painted for.
    /// </summary>
    public static void Prepare(GroundPainter painter) => _prepared = painter;

    /// <summary>Forgets ground painted ahead and not taken, and the last ground painted (a test that starts afresh).</summary>
    public static void DropPrepared()
    {
        _prepared = null;
        _painting = null;
        _lastPainted = null;
    }

    /// <summary>
    /// Keeps the last ground an island painted as ground painted ahead when it is for these cells; false
    /// when it is not (then it is painted anew).
    /// </summary>
    public static bool ReuseLastPainted(int[] types, int sizeU, int sizeV, Vector2 elementSize)
    {
        if (_lastPainted is not { } last || !last.Paints(types, sizeU, sizeV, elementSize))
            return false;
        Prepare(last);
        return true;
    }

    // The ground painting on worker threads while the rest of its island is built.
    static ref (Task<GroundPainter> Task, int[] Types, int SizeU, int SizeV, Vector2 ElementSize)? _painting => ref InScope._painting;

    /// <summary>
    /// Starts painting the ground of a grid of these cells on worker threads, unless it is painted
    /// ahead already; the island's ground takes the result when it starts, waiting for what is left.
    /// Painting is the longest part of showing an island, and it needs nothing but the cells.
    /// </summary>
    public static void PaintAhead(int[] types, int sizeU, int sizeV, Vector2 elementSize)
    {
        if (IsPrepared(types, sizeU, sizeV, elementSize) || ReuseLastPainted(types, sizeU, sizeV, elementSize))
            return;
        if (_painting is { } running && running.SizeU == sizeU && running.SizeV == sizeV && running.ElementSize == elementSize && running.Types.AsSpan().SequenceEqual(types))
            return;
        Task<GroundPainter> task = Task.Run(() =>
        {
            var painter = new GroundPainter(types, sizeU, sizeV, elementSize);
            while (painter.PaintNext(painter.ChunkCount))
            {
            }
            return painter;
        });
        _painting = (task, types, sizeU, sizeV, elementSize);
    }

    /// <summary>The painting started ahead on worker threads for these cells, while it has not been taken; null when there is none.</summary>
    public static Task? PaintingAhead(int[] types, int sizeU, int sizeV, Vector2 elementSize) =>
        _painting is { } running && running.SizeU == sizeU && running.SizeV == sizeV && running.ElementSize == elementSize && running.Types.AsSpan().SequenceEqual(types)
            ? running.Task
            : null;

    /// <summary>
    /// Keeps the ground painted ahead on worker threads (<see cref="PaintAhead"/>) as ground painted ahead
    /// (<see cref="Prepare"/>), waiting for what is left of it; false when none was painting for these
    /// cells or it failed.
    /// </summary>
    public static bool KeepPaintingAhead(int[] types, int sizeU, int sizeV, Vector2 elementSize)
    {
        if (PaintingAhead(types, sizeU, sizeV, elementSize) is null)
            return false;
        if (TakePainting(types, sizeU, sizeV, elementSize) is not { } painter)
            return false;
        Prepare(painter);
        return true;
    }

    /// <summary>The painter started ahead for these cells, once it has finished; null when none was or it failed.</summary>
    static GroundPainter? TakePainting(int[] types, int sizeU, int sizeV, Vector2 elementSize)
    {
        if (_painting is not { } running)
            return null;
        _painting = null;
        GroundPainter painter;
        try
        {
            painter = running.Task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Error("Painting the ground ahead failed; it is painted again: " + e.Message);
            return null;
        }
        return painter.Paints(types, sizeU, sizeV, elementSize) ? painter : null;
    }

    /// <summary>Whether ground painted ahead for these cells waits to be taken.</summary>
    public static bool IsPrepared(int[] types, int sizeU, int sizeV, Vector2 elementSize) =>
        _prepared is { } ahead && ahead.Paints(types, sizeU, sizeV, elementSize);

    /// <summary>Whether the ground of an island was painted ahead and not taken yet (for tests).</summary>
    public static bool HasPrepared => _prepared != null;

    protected override void OnStarted() => Paint();

    /// <summary>Paints the ground once; a second call does nothing.</summary>
    public void Paint()
    {
        if (Chunks.Count > 0)
            return;
        if (grid == null || grid.elements.Length == 0)
        {
            Log.Error("IslandGround has no grid to paint.");
            return;
        }
        int[] types = GroundPainter.TypesOf(grid);
        GroundPainter painter;
        if (_prepared is { } ahead && ahead.Paints(types, grid.sizeU, grid.sizeV, grid.elementSize))
        {
            painter = ahead;
            _prepared = null;
        }
        else if (TakePainting(types, grid.sizeU, grid.sizeV, grid.elementSize) is { } painted)
        {
            painter = painted;
        }
        else if (_lastPainted is { } last && last.Paints(types, grid.sizeU, grid.sizeV, grid.elementSize))
        {
            painter = last;
        }
        else
        {
            painter = new GroundPainter(types, grid.sizeU, grid.sizeV, grid.elementSize);
        }
        while (painter.PaintNext(painter.ChunkCount))
        {
        }
        _lastPainted = painter;
        for (int k = 0; k < painter.ChunkCount; k++)
        {
            Texture2D? picture = painter.Picture(k);
            if (picture is null)
                continue;
            var chunk = new SceneObject("Ground " + k, Transform);
            Vector2 at = painter.ChunkCorner(k);
            chunk.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
            var renderer = chunk.AddComponent<SpriteRenderer>();
            renderer.Sprite = new Sprite(picture, new Rect(GroundPainter.Gutter, GroundPainter.Gutter, GroundPainter.ChunkPixels, GroundPainter.ChunkPixels), Vector2.Zero, PixelsPerUnit, picture.Name);
            renderer.SortingLayerName = SortingLayers.Ground;
            renderer.SortingOrder = SortingOrder;
            Chunks.Add(chunk);
        }
    }
}
