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
    public void Repaint(Vector2 min, Vector2 max, IEnumerable<ShadowShape> shapes, ISet<(int X, int Y)> touched)
    {
        int x0 = (int)MathF.Floor(min.X * PixelsPerUnit), y0 = (int)MathF.Floor(min.Y * PixelsPerUnit);
        int x1 = (int)MathF.Ceiling(max.X * PixelsPerUnit), y1 = (int)MathF.Ceiling(max.Y * PixelsPerUnit);
        if (x1 <= x0 || y1 <= y0)
            return;
        for (int cy = FloorDiv(y0); cy <= FloorDiv(y1 - 1); cy++)
        {
            for (int cx = FloorDiv(x0); cx <= FloorDiv(x1 - 1); cx++)
            {
                if (!_chunks.TryGetValue((cx, cy), out byte[]? chunk))
                    continue;
                ForRows(cx, cy, x0, y0, x1, y1, (row, from, to) => Array.Clear(chunk, row + from, to - from));
                touched.Add((cx, cy));
            }
        }
        foreach (ShadowShape shape in shapes)
            Paint(shape, x0, y0, x1, y1, touched);
    }

    void Paint(ShadowShape shape, int rx0, int ry0, int rx1, int ry1, ISet<(int X, int Y)> touched)
    {
        int radius = Math.Max(1, (int)MathF.Round(shape.Blur * PixelsPerUnit));
        int pad = (radius * 3) + 1;
        (Vector2 lo, Vector2 hi) = shape.Bounds;
        int bx0 = (int)MathF.Floor(lo.X * PixelsPerUnit) - pad, by0 = (int)MathF.Floor(lo.Y * PixelsPerUnit) - pad;
        int bx1 = (int)MathF.Ceiling(hi.X * PixelsPerUnit) + pad, by1 = (int)MathF.Ceiling(hi.Y * PixelsPerUnit) + pad;
        int ix0 = Math.Max(bx0, rx0), iy0 = Math.Max(by0, ry0), ix1 = Math.Min(bx1, rx1), iy1 = Math.Min(by1, ry1);
        if (ix1 <= ix0 || iy1 <= iy0)
            return;
        int w = bx1 - bx0, h = by1 - by0;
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
                        byte a = (byte)Math.Clamp((int)((Math.Min(1f, c) * shape.Alpha) + 0.5f), 0, 255);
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
