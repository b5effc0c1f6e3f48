using System.Numerics;
using System.Runtime.CompilerServices;

namespace Stage.Drawing;

/// <summary>
/// A picture being drawn by code, in image space: pixel (0, 0) is the top-left corner and y grows
/// downwards, as in the PNG files the art toolkit writes. Shapes are anti-aliased and blended over
/// what is already there.
/// </summary>
public sealed class Canvas
{
    readonly Color32[] _pixels;

    // PERF: the coverage buffer is cleared and applied only over the box a shape touched, so a shape
    // costs its own size rather than the whole canvas.
    PixelBox _covered = PixelBox.Empty;

    // PERF: one coverage buffer per thread, shared by every canvas drawn on it: a shape's coverage is
    // made and blended before the next shape starts, and a buffer of its own per canvas made every
    // picture painted touch fresh memory as large again as its pixels (most of painting's page faults).
    // Outside its dirty range the buffer is all zeros.
    sealed class CoverageScratch
    {
        public float[] Buffer = [];
        public int DirtyStart;
        public int DirtyEnd = -1;
    }

    [ThreadStatic]
    static CoverageScratch? _scratch;

    /// <summary>Creates a transparent canvas.</summary>
    public Canvas(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A canvas needs a positive size, not {width} x {height}.");
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels, top row first.</summary>
    public Span<Color32> Pixels => _pixels;

    /// <summary>The pixel at (x, y) (top-left origin); transparent outside.</summary>
    public Color32 GetPixel(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? _pixels[(y * Width) + x] : default;

    /// <summary>Replaces a pixel.</summary>
    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
            _pixels[(y * Width) + x] = c;
    }

    /// <summary>Fills every pixel.</summary>
    public void Clear(Color32 c) => Array.Fill(_pixels, c);

    /// <summary>Blends a colour over a pixel with a coverage of 0 to 1 ("source over", straight alpha).</summary>
    public void Blend(int x, int y, Color32 c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        int i = (y * Width) + x;
        _pixels[i] = Over(_pixels[i], c, c.A / 255f * coverage);
    }

    /// <summary>Fills a polygon (non-zero winding).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color32 c)
    {
        if (points.Length >= 3)
            FillContours([points.ToArray()], c);
    }

    /// <summary>Fills several outlines together (non-zero winding: a contour drawn the other way round cuts a hole).</summary>
    public void FillContours(IReadOnlyList<Vector2[]> contours, Color32 c)
    {
        float[] cov = Coverage(contours);
        ApplyCoverage(cov, c);
    }

    /// <summary>Fills an ellipse.</summary>
    public void FillEllipse(Vector2 center, float rx, float ry, Color32 c) => FillPolygon(Ellipse(center, rx, ry), c);

    /// <summary>Fills an axis-aligned rectangle (top-left corner, size).</summary>
    public void FillRect(float x, float y, float w, float h, Color32 c) =>
        FillPolygon([new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)], c);

    /// <summary>Draws lines of a width between successive points (and back to the first when closed), with round joins.</summary>
    public void Stroke(ReadOnlySpan<Vector2> points, float width, Color32 c, bool closed = true)
    {
        if (points.Length < 2)
            return;
        var contours = new List<Vector2[]>();
        int segments = closed ? points.Length : points.Length - 1;
        float r = width * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % points.Length];
            Vector2 d = b - a;
            if (d.LengthSquared() < 1e-8f)
                continue;
            Vector2 n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * r;
            // Winding of each piece is made the same so overlaps stay filled once.
            Vector2[] quad = [a + n, b + n, b - n, a - n];
            contours.Add(Clockwise(quad));
        }
        for (int i = 0; i < points.Length; i++)
            contours.Add(Clockwise(Ellipse(points[i], r, r, 12)));
        float[] cov = Coverage(contours);
        ApplyCoverage(cov, c);
    }

    /// <summary>
    /// A soft shadow of a polygon: its shape offset, blurred by <paramref name="blur"/> pixels and
    /// blended in <paramref name="c"/>. Draw it before the thing that casts it.
    /// </summary>
    public void SoftShadow(ReadOnlySpan<Vector2> points, Vector2 offset, float blur, Color32 c)
    {
        var moved = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
            moved[i] = points[i] + offset;
        float[] cov = Coverage([moved]);
        int radius = Math.Max(0, (int)MathF.Round(blur));
        if (radius > 0)
        {
            // Three box blurs come close to a Gaussian.
            for (int pass = 0; pass < 3; pass++)
                BoxBlur(cov, Width, Height, radius);
            // NOTE: the running sums of the blur leave rounding crumbs across the rest of the canvas,
            // so after it the whole buffer counts as touched.
            _covered = new PixelBox(0, 0, Width - 1, Height - 1);
            CoverageScratch scratch = _scratch!;
            scratch.DirtyStart = 0;
            scratch.DirtyEnd = (Width * Height) - 1;
        }
        ApplyCoverage(cov, c);
    }

    /// <summary>Draws another canvas with its top-left corner at (x, y), blended.</summary>
    public void DrawCanvas(Canvas source, int x, int y)
    {
        for (int sy = 0; sy < source.Height; sy++)
        {
            int dy = y + sy;
            if ((uint)dy >= (uint)Height)
                continue;
            for (int sx = 0; sx < source.Width; sx++)
            {
                int dx = x + sx;
                if ((uint)dx >= (uint)Width)
                    continue;
                Color32 s = source._pixels[(sy * source.Width) + sx];
                if (s.A == 0)
                    continue;
                int i = (dy * Width) + dx;
                _pixels[i] = Over(_pixels[i], s, s.A / 255f);
            }
        }
    }

    /// <summary>A texture of this picture (flipped into the texture's bottom-up rows).</summary>
    public Texture2D ToTexture(string name = "")
    {
        var t = new Texture2D(Width, Height, default, name);
        Span<Color32> dst = t.Pixels;
        for (int y = 0; y < Height; y++)
            _pixels.AsSpan(y * Width, Width).CopyTo(dst.Slice((Height - 1 - y) * Width, Width));
        return t;
    }

    /// <summary>Writes the picture as a PNG.</summary>
    public void SavePng(string path) => ToTexture().SavePng(path);

    /// <summary>Points around an ellipse, clockwise on screen.</summary>
    public static Vector2[] Ellipse(Vector2 center, float rx, float ry, int segments = 0)
    {
        if (segments <= 0)
            segments = Math.Clamp((int)(MathF.Max(rx, ry) * 1.5f), 12, 96);
        var pts = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            pts[i] = center + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return pts;
    }

    internal float[] Coverage(IReadOnlyList<Vector2[]> contours)
    {
        CoverageScratch scratch = _scratch ??= new CoverageScratch();
        int size = Width * Height;
        if (scratch.Buffer.Length < size)
        {
            scratch.Buffer = new float[size];
            scratch.DirtyEnd = -1;
        }
        else if (scratch.DirtyEnd >= scratch.DirtyStart)
        {
            // The previous shape may have been on a canvas of another width: its touched box is cleared as the
            // run of the buffer it spans.
            Array.Clear(scratch.Buffer, scratch.DirtyStart, scratch.DirtyEnd - scratch.DirtyStart + 1);
        }
        float[] cov = scratch.Buffer;
        CoverageRasterizer.Fill(contours, cov, Width, Height, out PixelBox touched);
        _covered = touched;
        if (touched.IsEmpty)
        {
            scratch.DirtyEnd = -1;
        }
        else
        {
            scratch.DirtyStart = (touched.Y0 * Width) + touched.X0;
            scratch.DirtyEnd = (touched.Y1 * Width) + touched.X1;
        }
        return cov;
    }

    // PERF: compiled optimised at the first call, as the rasteriser's loop (see CoverageRasterizer.Fill).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ApplyCoverage(float[] cov, Color32 c)
    {
        if (_covered.IsEmpty)
            return;
        float alpha = c.A / 255f;
        for (int y = _covered.Y0; y <= _covered.Y1; y++)
        {
            int row = y * Width;
            for (int i = row + _covered.X0; i <= row + _covered.X1; i++)
            {
                float k = cov[i];
                if (k > 0f)
                    _pixels[i] = Over(_pixels[i], c, alpha * k);
            }
        }
    }

    static Vector2[] Clockwise(Vector2[] pts)
    {
        float area = 0f;
        for (int i = 0; i < pts.Length; i++)
        {
            Vector2 a = pts[i], b = pts[(i + 1) % pts.Length];
            area += (a.X * b.Y) - (b.X * a.Y);
        }
        if (area < 0f)
            Array.Reverse(pts);
        return pts;
    }

    static void BoxBlur(float[] buf, int w, int h, int r)
    {
        float[] tmp = new float[buf.Length];
        float norm = 1f / ((2 * r) + 1);
        for (int y = 0; y < h; y++)
        {
            float sum = 0f;
            int row = y * w;
            for (int x = -r; x <= r; x++)
                sum += buf[row + Math.Clamp(x, 0, w - 1)];
            for (int x = 0; x < w; x++)
            {
                tmp[row + x] = sum * norm;
                sum += buf[row + Math.Min(w - 1, x + r + 1)] - buf[row + Math.Max(0, x - r)];
            }
        }
        for (int x = 0; x < w; x++)
        {
            float sum = 0f;
            for (int y = -r; y <= r; y++)
                sum += tmp[(Math.Clamp(y, 0, h - 1) * w) + x];
            for (int y = 0; y < h; y++)
            {
                buf[(y * w) + x] = sum * norm;
                sum += tmp[(Math.Min(h - 1, y + r + 1) * w) + x] - tmp[(Math.Max(0, y - r) * w) + x];
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Color32 Over(Color32 dst, Color32 src, float a)
    {
        if (a <= 0f)
            return dst;
        if (a >= 1f)
            return src with { A = 255 };
        float da = dst.A / 255f;
        float outA = a + (da * (1f - a));
        if (outA <= 0f)
            return default;
        float k = da * (1f - a);
        return new Color32(
            (byte)MathF.Round(((src.R * a) + (dst.R * k)) / outA),
            (byte)MathF.Round(((src.G * a) + (dst.G * k)) / outA),
            (byte)MathF.Round(((src.B * a) + (dst.B * k)) / outA),
            (byte)MathF.Round(outA * 255f));
    }
}
