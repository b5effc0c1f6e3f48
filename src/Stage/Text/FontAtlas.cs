using System.Numerics;
using System.Runtime.ExceptionServices;
using Stage.Drawing;

namespace Stage;

/// <summary>
/// The glyphs of a font at one pixel size, drawn on demand into pages of texture as white shapes whose
/// alpha is their coverage (tinted when drawn). Printable ASCII is baked at once. Memory is bounded:
/// when every page is full, the page used longest ago is cleared and filled anew, and
/// <see cref="Evictions"/> counts up so texts laid out on it know to lay out again.
/// </summary>
public sealed class FontAtlas
{
    const int Gap = 1;

    /// <summary>How many pages an atlas holds before it reuses the least recently used one.</summary>
    public const int DefaultPageLimit = 6;

    readonly Font _font;
    readonly Dictionary<int, Glyph> _glyphs = new();

    // PERF: layout asks the atlas for every glyph it places, so the baked glyphs are also kept by glyph
    // index in pages of 64 (a glyph index is 16 bits), found without hashing.
    readonly Slot[]?[] _slots = new Slot[1024][];

    struct Slot
    {
        public Glyph Glyph;
        public bool Baked;
    }
    readonly List<AtlasPage> _pages = new();
    readonly List<Texture2D> _textures = new();
    readonly float _scale;
    readonly int _side;
    int _current;
    long _clock;

    internal FontAtlas(Font font, int pixelSize, int pageLimit = DefaultPageLimit, int pageSide = 0)
    {
        _font = font;
        PixelSize = pixelSize;
        PageLimit = Math.Max(1, pageLimit);
        TrueTypeFont ttf = font.Ttf;
        _scale = pixelSize / (float)ttf.UnitsPerEm;
        Ascent = ttf.Ascent * _scale;
        Descent = ttf.Descent * _scale;
        LineHeight = font.LineHeightAt(pixelSize);
        // A page holds a few hundred glyphs of its size; the cap keeps one page of a huge size at 16 MB.
        _side = pageSide > 0 ? pageSide : (int)BitOperations.RoundUpToPowerOf2((uint)Math.Clamp(pixelSize * 16, 256, 2048));
        AddPage();
        BakePrintableAscii();
    }

    /// <summary>Pixels per em.</summary>
    public int PixelSize { get; }

    /// <summary>Height above the baseline of the tallest letters, in pixels.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline (negative), in pixels.</summary>
    public float Descent { get; }

    /// <summary>Distance between baselines, in pixels.</summary>
    public float LineHeight { get; }

    /// <summary>The first page, which holds printable ASCII.</summary>
    public Texture2D Texture => _pages[0].Texture;

    /// <summary>The pages made so far (never more than <see cref="PageLimit"/>).</summary>
    public IReadOnlyList<Texture2D> Pages => _textures;

    /// <summary>The most pages this atlas makes.</summary>
    public int PageLimit { get; }

    /// <summary>How many times a full atlas has cleared a page to make room.</summary>
    public int Evictions { get; private set; }

    /// <summary>Pages cleared to make room in any atlas: panels look for texts laid out on them only when it moved.</summary>
    internal static int AllEvictions { get; private set; }

    /// <summary>How many glyphs are baked now.</summary>
    public int GlyphCount => _glyphs.Count;

    /// <summary>The baked glyph of a character (the font's missing-glyph box when it has none), added on first use.</summary>
    public Glyph GetGlyph(int codepoint) => GetGlyphByIndex(_font.Ttf.GlyphIndex(codepoint));

    /// <summary>The baked glyph with a glyph index of the font, as a shaper gives them, added on first use.</summary>
    public Glyph GetGlyphByIndex(int glyphIndex)
    {
        _clock++;
        if ((uint)glyphIndex < 0x10000 && _slots[glyphIndex >> 6] is { } slots)
        {
            ref readonly Slot slot = ref slots[glyphIndex & 63];
            if (slot.Baked)
            {
                if (slot.Glyph.Rect.Width > 0f)
                    _pages[slot.Glyph.Page].LastUse = _clock;
                return slot.Glyph;
            }
        }
        return FindOrBake(glyphIndex);
    }

    Glyph FindOrBake(int glyphIndex)
    {
        if (_glyphs.TryGetValue(glyphIndex, out Glyph g))
        {
            if (g.Rect.Width > 0f)
                _pages[g.Page].LastUse = _clock;
            return g;
        }
        g = Bake(glyphIndex, null, null);
        Remember(glyphIndex, g);
        return g;
    }

    void Remember(int glyphIndex, Glyph g)
    {
        _glyphs[glyphIndex] = g;
        if ((uint)glyphIndex < 0x10000)
            (_slots[glyphIndex >> 6] ??= new Slot[64])[glyphIndex & 63] = new Slot { Glyph = g, Baked = true };
    }

    // An interface opens with a few dozen sizes of its fonts, each baking its printable ASCII first: that
    // was most of the text's cost when a screen is built. The shapes are drawn side by side on the worker
    // threads (drawing reads only the font, which does not change) and placed here one after another in
    // the order single bakes place them, so the pages hold the same pixels either way.
    void BakePrintableAscii()
    {
        const int First = 32, Count = 127 - First;
        TrueTypeFont ttf = _font.Ttf;
        var indices = new int[Count];
        for (int i = 0; i < Count; i++)
            indices[i] = ttf.GlyphIndex(First + i);
        var shapes = new Shape[Count];
        var failures = new Exception?[Count];
        Parallel.For(0, Count, i =>
        {
            try
            {
                shapes[i] = Draw(indices[i]);
            }
            catch (Exception e)
            {
                failures[i] = e;
            }
        });
        for (int i = 0; i < Count; i++)
        {
            _clock++;
            int index = indices[i];
            if (_glyphs.TryGetValue(index, out Glyph known))
            {
                if (known.Rect.Width > 0f)
                    _pages[known.Page].LastUse = _clock;
                continue;
            }
            Remember(index, Bake(index, shapes[i], failures[i]));
        }
    }

    /// <summary>The texture of a page.</summary>
    public Texture2D PageTexture(int page) => _pages[page].Texture;

    void AddPage()
    {
        var texture = new Texture2D(_side, _side, default, $"{_font.Name}-{PixelSize}-{_pages.Count}") { FilterMode = FilterMode.Bilinear };
        _pages.Add(new AtlasPage(texture) { LastUse = _clock });
        _textures.Add(texture);
        _current = _pages.Count - 1;
    }

    /// <summary>Bakes a glyph: its shape as drawn ahead (or its failure to draw), else drawn now.</summary>
    Glyph Bake(int glyphIndex, Shape? drawn, Exception? failure)
    {
        try
        {
            if (failure != null)
                ExceptionDispatchInfo.Throw(failure);
            return Put(drawn ?? Draw(glyphIndex));
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            // A damaged glyph in an otherwise readable font: a blank keeps the text and the frame going.
            Log.Error($"The font '{_font.Name}' has a damaged glyph {glyphIndex}; it is drawn blank.");
            return new Glyph(default, 0f, 0f, PixelSize * 0.5f);
        }
    }

    /// <summary>A glyph's coverage at this atlas's size, and where it sits about the pen.</summary>
    readonly record struct Shape(float Advance, float[]? Coverage, int X0, int Y0, int Width, int Height);

    // Reads only the font and the atlas's fixed size, so it may run on any thread.
    Shape Draw(int index)
    {
        TrueTypeFont ttf = _font.Ttf;
        float advance = ttf.Advance(index) * _scale;
        List<Vector2[]> outline = ttf.Outline(index);
        if (outline.Count == 0)
            return new Shape(advance, null, 0, 0, 0, 0);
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
        int w = Math.Min(x1 - x0, _side - (2 * Gap)), h = Math.Min(y1 - y0, _side - (2 * Gap));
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
        return new Shape(advance, coverage, x0, y0, w, h);
    }

    Glyph Put(Shape shape)
    {
        if (shape.Coverage is not { } coverage)
            return new Glyph(default, 0f, 0f, shape.Advance);
        int w = shape.Width, h = shape.Height;
        (int page, int px, int py) = Place(w, h);
        AtlasPage target = _pages[page];
        target.LastUse = _clock;
        Texture2D texture = target.Texture;
        Span<Color32> pixels = texture.Pixels;
        int tw = texture.Width;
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
        texture.Apply();
        return new Glyph(new Rect(px, py, w, h), shape.X0, shape.Y0, shape.Advance) { Page = page };
    }

    (int Page, int X, int Y) Place(int w, int h)
    {
        while (true)
        {
            AtlasPage page = _pages[_current];
            if (page.PenX + w + Gap > _side)
            {
                page.PenX = Gap;
                page.PenY += page.RowHeight + Gap;
                page.RowHeight = 0;
            }
            if (page.PenY + h + Gap <= _side)
            {
                (int, int, int) at = (_current, page.PenX, page.PenY);
                page.PenX += w + Gap;
                page.RowHeight = Math.Max(page.RowHeight, h);
                return at;
            }
            if (_pages.Count < PageLimit)
                AddPage();
            else
                Evict();
        }
    }

    void Evict()
    {
        // The page used longest ago makes way; its glyphs are baked again (elsewhere) when next asked for.
        int victim = 0;
        for (int i = 1; i < _pages.Count; i++)
        {
            if (_pages[i].LastUse < _pages[victim].LastUse)
                victim = i;
        }
        var gone = new List<int>();
        foreach (var (index, glyph) in _glyphs)
        {
            if (glyph.Page == victim && glyph.Rect.Width > 0f)
                gone.Add(index);
        }
        foreach (int index in gone)
        {
            _glyphs.Remove(index);
            if ((uint)index < 0x10000)
                _slots[index >> 6]![index & 63] = default;
        }
        AtlasPage page = _pages[victim];
        page.Texture.Pixels.Clear();
        page.Texture.Apply();
        page.PenX = Gap;
        page.PenY = Gap;
        page.RowHeight = 0;
        page.LastUse = _clock;
        _current = victim;
        Evictions++;
        AllEvictions++;
    }
}
