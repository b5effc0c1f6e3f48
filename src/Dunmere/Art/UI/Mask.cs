using System.Numerics;
using Stage;
using Stage.Drawing;

namespace DUN.Art.UI;

/// <summary>
/// A coverage layer (0 to 1 per pixel) the size of one sprite: shapes are rasterised into masks and
/// combined (cut out, intersected, grown, blurred) before any colour is laid down, so an outline, a
/// shadow and a highlight all follow one silhouette exactly.
/// </summary>
internal sealed class Mask
{
    static readonly Color32 Ink = new(255, 255, 255, 255);

    Mask(int width, int height, float[] values)
    {
        Width = width;
        Height = height;
        Values = values;
    }

    public int Width { get; }

    public int Height { get; }

    public float[] Values { get; }

    public float this[int x, int y] => (uint)x < (uint)Width && (uint)y < (uint)Height ? Values[(y * Width) + x] : 0f;

    public static Mask Empty(int width, int height) => new(width, height, new float[width * height]);

    /// <summary>The coverage of closed contours in pixel space (non-zero winding).</summary>
    public static Mask Fill(int width, int height, IReadOnlyList<Vector2[]> contours)
    {
        var c = new Canvas(width, height);
        c.FillContours(contours, Ink);
        return FromAlpha(c);
    }

    /// <summary>The coverage of lines of a width through points, with round ends and joins.</summary>
    public static Mask Stroke(int width, int height, ReadOnlySpan<Vector2> points, float lineWidth, bool closed)
    {
        var c = new Canvas(width, height);
        c.Stroke(points, lineWidth, Ink, closed);
        return FromAlpha(c);
    }

    static Mask FromAlpha(Canvas c)
    {
        var v = new float[c.Width * c.Height];
        Span<Color32> px = c.Pixels;
        for (int i = 0; i < v.Length; i++)
            v[i] = px[i].A / 255f;
        return new Mask(c.Width, c.Height, v);
    }

    public Mask Clone() => new(Width, Height, (float[])Values.Clone());

    /// <summary>Covered where either is.</summary>
    public Mask Union(Mask other) => Combine(other, static (a, b) => a + b - (a * b));

    /// <summary>Covered where both are.</summary>
    public Mask Intersect(Mask other) => Combine(other, static (a, b) => a * b);

    /// <summary>This with the other cut out.</summary>
    public Mask Minus(Mask other) => Combine(other, static (a, b) => a * (1f - b));

    /// <summary>Every value times a factor (a fainter layer).</summary>
    public Mask Scaled(float k)
    {
        var v = new float[Values.Length];
        for (int i = 0; i < v.Length; i++)
            v[i] = Math.Clamp(Values[i] * k, 0f, 1f);
        return new Mask(Width, Height, v);
    }

    Mask Combine(Mask other, Func<float, float, float> op)
    {
        if (other.Width != Width || other.Height != Height)
            throw new ArgumentException("Masks of different sizes cannot be combined.", nameof(other));
        var v = new float[Values.Length];
        for (int i = 0; i < v.Length; i++)
            v[i] = Math.Clamp(op(Values[i], other.Values[i]), 0f, 1f);
        return new Mask(Width, Height, v);
    }

    /// <summary>Moved by whole pixels; what moves out is lost, what moves in is empty.</summary>
    public Mask Shifted(int dx, int dy)
    {
        var v = new float[Values.Length];
        for (int y = 0; y < Height; y++)
        {
            int sy = y - dy;
            if ((uint)sy >= (uint)Height)
                continue;
            for (int x = 0; x < Width; x++)
            {
                int sx = x - dx;
                if ((uint)sx < (uint)Width)
                    v[(y * Width) + x] = Values[(sy * Width) + sx];
            }
        }
        return new Mask(Width, Height, v);
    }

    /// <summary>
    /// Grown by a radius in pixels: the largest coverage within a disc, the disc's rim weighted by how
    /// much of the pixel it covers, so the grown edge stays smooth.
    /// </summary>
    public Mask Grown(float radius)
    {
        if (radius <= 0f)
            return Clone();
        int r = (int)MathF.Ceiling(radius + 0.5f);
        var offsets = new List<(int Dx, int Dy, float W)>();
        for (int dy = -r; dy <= r; dy++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                float w = Math.Clamp(radius + 0.5f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                if (w > 0f)
                    offsets.Add((dx, dy, w));
            }
        }
        var v = new float[Values.Length];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float best = 0f;
                foreach (var (dx, dy, w) in offsets)
                {
                    float a = this[x + dx, y + dy] * w;
                    if (a > best)
                        best = a;
                }
                v[(y * Width) + x] = best;
            }
        }
        return new Mask(Width, Height, v);
    }

    /// <summary>Blurred by three box passes of a radius in pixels (close to a Gaussian).</summary>
    public Mask Blurred(int radius)
    {
        var v = (float[])Values.Clone();
        if (radius <= 0)
            return new Mask(Width, Height, v);
        var tmp = new float[v.Length];
        for (int pass = 0; pass < 3; pass++)
        {
            BoxPass(v, tmp, Width, Height, radius, horizontal: true);
            BoxPass(tmp, v, Width, Height, radius, horizontal: false);
        }
        return new Mask(Width, Height, v);
    }

    // Pixels outside count as empty, so a blurred shape fades out instead of smearing the edge colour.
    static void BoxPass(float[] src, float[] dst, int w, int h, int r, bool horizontal)
    {
        float norm = 1f / ((2 * r) + 1);
        int lines = horizontal ? h : w, length = horizontal ? w : h;
        for (int line = 0; line < lines; line++)
        {
            float At(int i) => (uint)i < (uint)length ? src[horizontal ? (line * w) + i : (i * w) + line] : 0f;
            float sum = 0f;
            for (int i = -r; i <= r; i++)
                sum += At(i);
            for (int i = 0; i < length; i++)
            {
                dst[horizontal ? (line * w) + i : (i * w) + line] = sum * norm;
                sum += At(i + r + 1) - At(i - r);
            }
        }
    }

    /// <summary>Lays one colour over the canvas through this mask.</summary>
    public void Paint(Canvas canvas, Color32 c) => Paint(canvas, (_, _) => c);

    /// <summary>Lays a colour chosen per pixel (pixel centre coordinates) over the canvas through this mask.</summary>
    public void Paint(Canvas canvas, Func<float, float, Color32> colorAt)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float k = Values[(y * Width) + x];
                if (k > 0.002f)
                    canvas.Blend(x, y, colorAt(x + 0.5f, y + 0.5f), k);
            }
        }
    }

    /// <summary>The rows and columns that hold any coverage, or null for an empty mask.</summary>
    public (int X0, int Y0, int X1, int Y1)? Extent()
    {
        int x0 = Width, y0 = Height, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (Values[(y * Width) + x] <= 0.01f)
                    continue;
                x0 = Math.Min(x0, x);
                x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y);
                y1 = Math.Max(y1, y);
            }
        }
        return x1 < 0 ? null : (x0, y0, x1, y1);
    }
}
