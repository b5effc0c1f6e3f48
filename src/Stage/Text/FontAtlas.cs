using System.Numerics;
using Stage.Drawing;

namespace Stage;

/// <summary>
/// The characters of a font at one pixel size, drawn into a texture as white shapes whose alpha is
/// their coverage (tinted when drawn). Printable ASCII is baked at once; any other character is added
/// the first time it is asked for, growing the texture when it is full.
/// </summary>
public sealed class FontAtlas
{
    const int Gap = 1;
    readonly Font _font;
    readonly Dictionary<int, Glyph> _glyphs = new();
    readonly float _scale;
    int _penX = Gap, _penY = Gap, _rowHeight;

    internal FontAtlas(Font font, int pixelSize)
    {
        _font = font;
        PixelSize = pixelSize;
        TrueTypeFont ttf = font.Ttf;
        _scale = pixelSize / (float)ttf.UnitsPerEm;
        Ascent = ttf.Ascent * _scale;
        Descent = ttf.Descent * _scale;
        LineHeight = MathF.Ceiling((ttf.Ascent - ttf.Descent + ttf.LineGap) * _scale);
        int side = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(64, pixelSize * 12));
        Texture = new Texture2D(side, side, default, $"{font.Name}-{pixelSize}") { FilterMode = FilterMode.Bilinear };
        for (int c = 32; c < 127; c++)
            GetGlyph(c);
        Texture.Apply();
    }

    /// <summary>Pixels per em.</summary>
    public int PixelSize { get; }

    /// <summary>Height above the baseline of the tallest letters, in pixels.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline (negative), in pixels.</summary>
    public float Descent { get; }

    /// <summary>Distance between baselines, in pixels.</summary>
    public float LineHeight { get; }

    /// <summary>The texture; it may be replaced by a larger one when characters are added.</summary>
    public Texture2D Texture { get; private set; }

    /// <summary>The baked character, added on first use.</summary>
    public Glyph GetGlyph(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out Glyph g))
            return g;
        g = Bake(codepoint);
        _glyphs[codepoint] = g;
        return g;
    }

    Glyph Bake(int codepoint)
    {
        try
        {
            return BakeUnguarded(codepoint);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            // A damaged glyph in an otherwise readable font: a blank keeps the text and the frame going.
            Log.Error($"The font '{_font.Name}' has a damaged glyph for U+{codepoint:X4}; it is drawn blank.");
            return new Glyph(default, 0f, 0f, PixelSize * 0.5f);
        }
    }

    Glyph BakeUnguarded(int codepoint)
    {
        TrueTypeFont ttf = _font.Ttf;
        int index = ttf.GlyphIndex(codepoint);
        float advance = ttf.Advance(index) * _scale;
        List<Vector2[]> outline = ttf.Outline(index);
        if (outline.Count == 0)
            return new Glyph(default, 0f, 0f, advance);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (Vector2[] c in outline)
        {
            foreach (Vector2 p in c)
            {
                minX = Math.Min(minX, p.X);
                minY = Math.Min(minY, p.Y);
                maxX = Math.Max(maxX, p.X);
                maxY = Math.Max(maxY, p.Y);
            }
        }
        int x0 = (int)MathF.Floor(minX * _scale) - 1, y0 = (int)MathF.Floor(minY * _scale) - 1;
        int x1 = (int)MathF.Ceiling(maxX * _scale) + 1, y1 = (int)MathF.Ceiling(maxY * _scale) + 1;
        int w = x1 - x0, h = y1 - y0;
        // Font units are y up; the coverage buffer is y down from the glyph box's top.
        var contours = new List<Vector2[]>(outline.Count);
        foreach (Vector2[] c in outline)
        {
            var pts = new Vector2[c.Length];
            for (int i = 0; i < c.Length; i++)
                pts[i] = new Vector2((c[i].X * _scale) - x0, y1 - (c[i].Y * _scale));
            contours.Add(pts);
        }
        float[] coverage = new float[w * h];
        CoverageRasterizer.Fill(contours, coverage, w, h);

        (int px, int py) = Place(w, h);
        Span<Color32> pixels = Texture.Pixels;
        int tw = Texture.Width;
        for (int y = 0; y < h; y++)
        {
            // Row y of the buffer is the glyph's top-down row; the texture counts rows bottom-up.
            int ty = py + (h - 1 - y);
            for (int x = 0; x < w; x++)
            {
                float k = coverage[(y * w) + x];
                if (k > 0f)
                    pixels[(ty * tw) + px + x] = new Color32(255, 255, 255, (byte)Math.Min(255, (int)MathF.Round(k * 255f)));
            }
        }
        Texture.Apply();
        return new Glyph(new Rect(px, py, w, h), x0, y0, advance);
    }

    (int X, int Y) Place(int w, int h)
    {
        while (true)
        {
            if (_penX + w + Gap > Texture.Width)
            {
                _penX = Gap;
                _penY += _rowHeight + Gap;
                _rowHeight = 0;
            }
            if (_penY + h + Gap <= Texture.Height && w + (2 * Gap) <= Texture.Width)
            {
                (int X, int Y) at = (_penX, _penY);
                _penX += w + Gap;
                _rowHeight = Math.Max(_rowHeight, h);
                return at;
            }
            Grow();
        }
    }

    void Grow()
    {
        // Rows are packed from the bottom up, so a taller texture keeps every baked glyph where it was.
        Texture2D old = Texture;
        int width = old.Width;
        var bigger = new Texture2D(width, old.Height * 2, default, old.Name) { FilterMode = old.FilterMode };
        old.Pixels.CopyTo(bigger.Pixels);
        Texture = bigger;
    }
}
