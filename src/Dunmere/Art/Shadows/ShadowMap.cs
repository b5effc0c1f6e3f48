using System.Numerics;
using Stage;
using Stage.Drawing;

namespace DUN;

/// <summary>
/// The darkness of an island's shadows, painted on the CPU in square chunks allocated only where a
/// shadow falls. Where shadows overlap the darker one wins (the maximum of their alphas, never their
/// sum), so the ground under two neighbours is exactly as dark as under one. A region is repainted
/// from the shapes that reach into it, so one building added or removed costs only its surroundings.
/// Coordinates are world units relative to the grid, y up; chunk rows count upwards too, as textures do.
/// </summary>
public sealed class ShadowMap
{
    /// <summary>Pixels along a chunk's side.</summary>
    public const int ChunkPixels = 256;

    /// <summary>Pixels per world unit: shadows are soft, so two units a pixel shows no steps under bilinear filtering.</summary>
    public const float PixelsPerUnit = 0.5f;

    readonly Dictionary<(int X, int Y), byte[]> _chunks = new();

    /// <summary>The chunks that hold some shadow or did.</summary>
    public IEnumerable<(int X, int Y)> Chunks => _chunks.Keys;

    /// <summary>A chunk's alphas, row by row from the bottom; null where no shadow ever fell.</summary>
    public byte[]? Chunk(int x, int y) => _chunks.TryGetValue((x, y), out byte[]? a) ? a : null;

    /// <summary>The world point of a chunk's lower left corner.</summary>
    public static Vector2 ChunkCorner(int x, int y) => new Vector2(x, y) * (ChunkPixels / PixelsPerUnit);

    /// <summary>The shadow's darkness at a world point, 0 to 255.</summary>
    public byte AlphaAt(Vector2 point)
    {
        int px = (int)MathF.Floor(point.X * PixelsPerUnit), py = (int)MathF.Floor(point.Y * PixelsPerUnit);
        byte[]? chunk = Chunk(FloorDiv(px), FloorDiv(py));
        return chunk == null ? (byte)0 : chunk[(Mod(py) * ChunkPixels) + Mod(px)];
    }

    /// <summary>
    /// Clears the region from <paramref name="min"/> to <paramref name="max"/> and paints into it the
    /// shapes given (those outside it cost nothing); adds every chunk it changed to <paramref name="touched"/>.
    /// </summary>
    public void Repaint(Vector2 min, Vector2 max, IEnumerable<ShadowShape> shapes, ISet<(int X, int Y)> touched) =>
        Repaint([(min, max)], shapes, touched);

    /// <summary>
    /// Clears every region of <paramref name="regions"/> and paints into them the shapes given, as one
    /// <see cref="Repaint(Vector2, Vector2, IEnumerable{ShadowShape}, ISet{ValueTuple{int, int}})"/> per
    /// region would, but blurring each shape once however many of the regions it reaches.
    /// </summary>
    public void Repaint(IReadOnlyList<(Vector2 Min, Vector2 Max)> regions, IEnumerable<ShadowShape> shapes, ISet<(int X, int Y)> touched)
    {
        ArgumentNullException.ThrowIfNull(regions);
        ArgumentNullException.ThrowIfNull(shapes);
        var pixels = new List<PixelBox>(regions.Count);
        foreach ((Vector2 min, Vector2 max) in regions)
        {
            var box = PixelBox.Of(min, max);
            if (box.IsEmpty)
                continue;
            pixels.Add(box);
            for (int cy = FloorDiv(box.Y0); cy <= FloorDiv(box.Y1 - 1); cy++)
            {
                for (int cx = FloorDiv(box.X0); cx <= FloorDiv(box.X1 - 1); cx++)
                {
                    if (!_chunks.TryGetValue((cx, cy), out byte[]? chunk))
                        continue;
                    ForRows(cx, cy, box.X0, box.Y0, box.X1, box.Y1, (row, from, to) => Array.Clear(chunk, row + from, to - from));
                    touched.Add((cx, cy));
                }
            }
        }
        if (pixels.Count == 0)
            return;
        var reaching = new List<(ShadowShape Shape, PixelBox[] Regions)>();
        var reached = new List<PixelBox>();
        foreach (ShadowShape shape in shapes)
        {
            reached.Clear();
            PixelBox own = PaintBox(shape, out _);
            foreach (PixelBox box in pixels)
            {
                if (box.Overlaps(own))
                    reached.Add(box);
            }
            if (reached.Count > 0)
                reaching.Add((shape, [.. reached]));
        }
        // Each shape's blurred picture stands alone, so a whole island's (its first showing) is drawn on
        // every core; a few shapes, as one building changes, are drawn here. Where pictures overlap the
        // darker wins whatever the order, but they are written in the shapes' order all the same.
        for (int first = 0; first < reaching.Count; first += ShapesAtOnce)
        {
            int count = Math.Min(ShapesAtOnce, reaching.Count - first);
            var covers = new Cover[count];
            if (count >= ShapesOnEveryCore)
                Parallel.For(0, count, i => covers[i] = Blurred(reaching[first + i].Shape));
            else
            {
                for (int i = 0; i < count; i++)
                    covers[i] = Blurred(reaching[first + i].Shape);
            }
            for (int i = 0; i < count; i++)
                Write(reaching[first + i].Shape.Alpha, covers[i], reaching[first + i].Regions, touched);
        }
    }

    // Shapes blurred before their pictures are written: a bound on the pictures held at once.
    const int ShapesAtOnce = 256;

    const int ShapesOnEveryCore = 16;

    /// <summary>A shape's blurred picture over its paint box, rows from the box's top.</summary>
    readonly record struct Cover(PixelBox Box, float[] Values);

    /// <summary>A box of map pixels, from the first corner up to (not including) the second.</summary>
    readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        public static PixelBox Of(Vector2 min, Vector2 max) => new(
            (int)MathF.Floor(min.X * PixelsPerUnit), (int)MathF.Floor(min.Y * PixelsPerUnit),
            (int)MathF.Ceiling(max.X * PixelsPerUnit), (int)MathF.Ceiling(max.Y * PixelsPerUnit));

        public bool Overlaps(PixelBox other) => X0 < other.X1 && other.X0 < X1 && Y0 < other.Y1 && other.Y0 < Y1;
    }

    // The pixels a shape's blurred picture covers: its outline's bounds with room for the blur.
    static PixelBox PaintBox(ShadowShape shape, out int radius)
    {
        radius = Math.Max(1, (int)MathF.Round(shape.Blur * PixelsPerUnit));
        int pad = (radius * 3) + 1;
        (Vector2 lo, Vector2 hi) = shape.Bounds;
        return new PixelBox(
            (int)MathF.Floor(lo.X * PixelsPerUnit) - pad, (int)MathF.Floor(lo.Y * PixelsPerUnit) - pad,
            (int)MathF.Ceiling(hi.X * PixelsPerUnit) + pad, (int)MathF.Ceiling(hi.Y * PixelsPerUnit) + pad);
    }

    static Cover Blurred(ShadowShape shape)
    {
        PixelBox own = PaintBox(shape, out int radius);
        int bx0 = own.X0, by1 = own.Y1;
        int w = own.X1 - own.X0, h = own.Y1 - own.Y0;
        // Row r of the buffer is map row by1 - 1 - r.
        var outline = new Vector2[shape.Outline.Length];
        for (int i = 0; i < outline.Length; i++)
            outline[i] = new Vector2((shape.Outline[i].X * PixelsPerUnit) - bx0, by1 - (shape.Outline[i].Y * PixelsPerUnit));
        // The canvas's coverage is its alpha; it counts rows from the top, as the buffer does.
        var canvas = new Canvas(w, h);
        canvas.FillPolygon(outline, new Color32(0, 0, 0, 255));
        ReadOnlySpan<Color32> painted = canvas.Pixels;
        var cover = new float[w * h];
        for (int i = 0; i < cover.Length; i++)
            cover[i] = painted[i].A / 255f;
        // Three box blurs come close to a Gaussian.
        var scratch = new float[Math.Max(w, h)];
        for (int pass = 0; pass < 3; pass++)
        {
            for (int r = 0; r < h; r++)
                BoxBlur(cover, r * w, 1, w, radius, scratch);
            for (int c = 0; c < w; c++)
                BoxBlur(cover, c, w, h, radius, scratch);
        }
        return new Cover(own, cover);
    }

    void Write(byte alpha, Cover cover, PixelBox[] regions, ISet<(int X, int Y)> touched)
    {
        PixelBox own = cover.Box;
        int w = own.X1 - own.X0;
        foreach (PixelBox region in regions)
        {
            int ix0 = Math.Max(own.X0, region.X0), iy0 = Math.Max(own.Y0, region.Y0);
            int ix1 = Math.Min(own.X1, region.X1), iy1 = Math.Min(own.Y1, region.Y1);
            if (ix1 > ix0 && iy1 > iy0)
                Write(alpha, cover.Values, w, own.X0, own.Y1, ix0, iy0, ix1, iy1, touched);
        }
    }

    // Writes the blurred cover into the map where it is darker than what is there, inside the pixel box given.
    void Write(byte alpha, float[] cover, int w, int bx0, int by1, int ix0, int iy0, int ix1, int iy1, ISet<(int X, int Y)> touched)
    {
        for (int cy = FloorDiv(iy0); cy <= FloorDiv(iy1 - 1); cy++)
        {
            for (int cx = FloorDiv(ix0); cx <= FloorDiv(ix1 - 1); cx++)
            {
                byte[]? chunk = null;
                int baseX = cx * ChunkPixels, baseY = cy * ChunkPixels;
                for (int my = Math.Max(iy0, baseY); my < Math.Min(iy1, baseY + ChunkPixels); my++)
                {
                    int src = (by1 - 1 - my) * w;
                    int dst = (my - baseY) * ChunkPixels;
                    for (int mx = Math.Max(ix0, baseX); mx < Math.Min(ix1, baseX + ChunkPixels); mx++)
                    {
                        float c = cover[src + mx - bx0];
                        if (c <= 0.002f)
                            continue;
                        byte a = (byte)Math.Clamp((int)((Math.Min(1f, c) * alpha) + 0.5f), 0, 255);
                        if (a == 0)
                            continue;
                        if (chunk == null && !_chunks.TryGetValue((cx, cy), out chunk))
                            _chunks[(cx, cy)] = chunk = new byte[ChunkPixels * ChunkPixels];
                        ref byte at = ref chunk[dst + mx - baseX];
                        if (a > at)
                            at = a;
                    }
                }
                if (chunk != null)
                    touched.Add((cx, cy));
            }
        }
    }

    /// <summary>A running-sum box blur of <paramref name="count"/> values <paramref name="stride"/> apart, edges clamped.</summary>
    static void BoxBlur(float[] values, int start, int stride, int count, int radius, float[] scratch)
    {
        for (int i = 0; i < count; i++)
            scratch[i] = values[start + (i * stride)];
        float sum = 0f;
        for (int i = -radius; i <= radius; i++)
            sum += scratch[Math.Clamp(i, 0, count - 1)];
        float scale = 1f / ((radius * 2) + 1);
        for (int i = 0; i < count; i++)
        {
            values[start + (i * stride)] = sum * scale;
            sum += scratch[Math.Min(count - 1, i + radius + 1)] - scratch[Math.Max(0, i - radius)];
        }
    }

    static void ForRows(int cx, int cy, int x0, int y0, int x1, int y1, Action<int, int, int> clear)
    {
        int baseX = cx * ChunkPixels, baseY = cy * ChunkPixels;
        int from = Math.Max(x0, baseX) - baseX, to = Math.Min(x1, baseX + ChunkPixels) - baseX;
        for (int my = Math.Max(y0, baseY); my < Math.Min(y1, baseY + ChunkPixels); my++)
            clear((my - baseY) * ChunkPixels, from, to);
    }

    static int FloorDiv(int p) => p >= 0 ? p / ChunkPixels : ((p + 1) / ChunkPixels) - 1;

    static int Mod(int p) => p - (FloorDiv(p) * ChunkPixels);
}
