using System.Numerics;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The island's one shadow layer: every tile's picture casts its shadow (<see cref="ShadowCasts"/>)
/// into a shared <see cref="ShadowMap"/>, drawn once on the ground under the buildings, so shadows of
/// neighbours that overlap darken the ground once. The grid tells it when a tile is added, moved or
/// removed; a tile that changes its picture (a new level, hidden while moved) is noticed at the end of
/// the frame. Only the ground the changed shadows reach is painted again.
/// </summary>
public sealed class IslandShadows : Component
{
    /// <summary>Above the ground (−100) and the tiles' bottoms (0), under the grid overlay (10).</summary>
    public const int SortingOrder = 5;

    public IsometricGrid? grid;

    readonly ShadowMap _map = new();
    readonly Dictionary<GridTile, Painted> _painted = new();
    readonly HashSet<GridTile> _changed = new();
    readonly List<(Vector2 Min, Vector2 Max)> _dirty = new();
    readonly Dictionary<(int X, int Y), (SceneObject Chunk, Texture2D Picture)> _chunks = new();
    IsometricGrid? _listening;

    /// <summary>The shadows as painted so far.</summary>
    public ShadowMap Map => _map;

    /// <summary>How many times a chunk's picture was sent again (for tests and the benchmark).</summary>
    public int Uploads { get; private set; }

    /// <summary>The chunk objects drawn.</summary>
    public IEnumerable<SceneObject> ChunkObjects => _chunks.Values.Select(c => c.Chunk);

    protected override void OnStarted()
    {
        if (grid == null)
        {
            Log.Error("IslandShadows has no grid to shade.");
            return;
        }
        _listening = grid;
        grid.TileChangedEvent += OnTileChanged;
        // Painted at the end of this frame with whatever else the frame adds, so the first showing
        // paints each shadow once rather than once now and again for its neighbours placed later.
        foreach (GridTile tile in grid.tiles.Values)
        {
            if (tile != null)
                _changed.Add(tile);
        }
    }

    protected override void OnDestroyed()
    {
        if (_listening != null)
            _listening.TileChangedEvent -= OnTileChanged;
        _listening = null;
    }

    protected override void OnLateUpdate() => Refresh();

    void OnTileChanged(GridTile tile) => _changed.Add(tile);

    /// <summary>Paints again where tiles changed since the last call, and sends the changed chunks.</summary>
    public void Refresh()
    {
        if (grid == null)
            return;
        // A picture swapped or hidden without the grid hearing of it.
        foreach ((GridTile tile, Painted was) in _painted)
        {
            if (tile == null || !was.Matches(tile))
                _changed.Add(tile!);
        }
        if (_changed.Count == 0)
            return;
        foreach (GridTile tile in _changed)
        {
            if (_painted.Remove(tile, out Painted old) && old.Shape is { } before)
                _dirty.Add(before.Reach);
            if (tile == null || !grid.tiles.TryGetValue(tile.Index, out GridTile? standing) || standing != tile)
                continue;
            var now = Painted.Of(tile, grid.elementSize);
            _painted[tile] = now;
            if (now.Shape is { } after)
                _dirty.Add(after.Reach);
        }
        _changed.Clear();
        if (_dirty.Count == 0)
            return;
        var touched = new HashSet<(int X, int Y)>();
        _map.Repaint(_dirty, Shapes(), touched);
        _dirty.Clear();
        // The shadow's colour at every alpha, looked up per pixel: a whole island's chunks are hundreds of
        // thousands of pixels.
        Color32 shade = GameArt.Palette["shadow"];
        var shades = new Color32[256];
        for (int a = 0; a < shades.Length; a++)
            shades[a] = shade.WithAlpha((byte)a);
        foreach ((int X, int Y) key in touched)
            Upload(key, shades);
    }

    IEnumerable<ShadowShape> Shapes()
    {
        foreach (Painted p in _painted.Values)
        {
            if (p.Shape is { } shape)
                yield return shape;
        }
    }

    void Upload((int X, int Y) key, Color32[] shades)
    {
        byte[]? alphas = _map.Chunk(key.X, key.Y);
        if (alphas == null)
            return;
        if (!_chunks.TryGetValue(key, out var chunk))
        {
            var picture = new Texture2D(ShadowMap.ChunkPixels, ShadowMap.ChunkPixels, default, "shadows" + key.X + "_" + key.Y) { FilterMode = FilterMode.Bilinear };
            var o = new SceneObject("Shadows " + key.X + "," + key.Y, Transform);
            Vector2 at = ShadowMap.ChunkCorner(key.X, key.Y);
            o.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
            var renderer = o.AddComponent<SpriteRenderer>();
            renderer.Sprite = new Sprite(picture, new Rect(0, 0, ShadowMap.ChunkPixels, ShadowMap.ChunkPixels), Vector2.Zero, ShadowMap.PixelsPerUnit, picture.Name);
            renderer.SortingLayerName = SortingLayers.Ground;
            renderer.SortingOrder = SortingOrder;
            chunk = (o, picture);
            _chunks[key] = chunk;
        }
        Span<Color32> pixels = chunk.Picture.Pixels;
        for (int i = 0; i < alphas.Length; i++)
            pixels[i] = shades[alphas[i]];
        chunk.Picture.Apply();
        Uploads++;
    }

    /// <summary>What a tile's shadow was painted from, to notice when it changes.</summary>
    readonly record struct Painted(Sprite? Sprite, bool Visible, bool Mirrored, GridIndex Index, ShadowShape? Shape)
    {
        public static Painted Of(GridTile tile, Vector2 cellSize)
        {
            Sprite? sprite = tile.spriteRenderer?.Sprite;
            bool visible = IsVisible(tile);
            ShadowShape? shape = null;
            if (visible && ShadowCasts.Of(sprite) is { } cast)
            {
                Vector2 origin = GridElement.OriginOf(tile.Index, cellSize) + new Vector2(tile.offset.X, tile.offset.Y);
                shape = new ShadowShape(cast.OutlineAt(origin, tile.Mirrored), cast.Blur, cast.Alpha);
            }
            return new Painted(sprite, visible, tile.Mirrored, tile.Index, shape);
        }

        public bool Matches(GridTile tile) =>
            ReferenceEquals(Sprite, tile.spriteRenderer?.Sprite) && Visible == IsVisible(tile) && Mirrored == tile.Mirrored && Index == tile.Index;

        static bool IsVisible(GridTile tile) =>
            tile.spriteRenderer is { } r && r.Enabled && tile.SceneObject.ActiveInHierarchy && !tile.Hidden;
    }
}
