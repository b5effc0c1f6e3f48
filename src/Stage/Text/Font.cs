using System.Numerics;

namespace Stage;

/// <summary>
/// A TrueType font, read in managed code and baked into one <see cref="FontAtlas"/> per pixel size on
/// first use, so the same text has the same pixels headless and in the window.
/// </summary>
public sealed class Font
{
    readonly Dictionary<int, FontAtlas> _atlases = new();
    readonly byte[] _data;
    HarfBuzzSharp.Font? _shaper;
    FontSet? _asSet;

    Font(string name, TrueTypeFont ttf, byte[] data)
    {
        Name = name;
        Ttf = ttf;
        _data = data;
    }

    /// <summary>The font's name (its file name without extension).</summary>
    public string Name { get; }

    internal TrueTypeFont Ttf { get; }

    /// <summary>Font units per em.</summary>
    public int UnitsPerEm => Ttf.UnitsPerEm;

    /// <summary>This font as a set of its own, so a lone font can be passed where a set is asked for.</summary>
    public FontSet AsSet => _asSet ??= new FontSet(this);

    /// <summary>Whether the font has a glyph for a character.</summary>
    public bool HasGlyph(int codepoint) => Ttf.GlyphIndex(codepoint) != 0;

    /// <summary>The shaper's view of the font, made on first use; its scale is the font's units per em.</summary>
    internal HarfBuzzSharp.Font Shaper => _shaper ??= MakeShaper();

    HarfBuzzSharp.Font MakeShaper()
    {
        // The shaper reads the file in place for as long as the font lives, so it gets its own unmanaged copy.
        IntPtr copy = System.Runtime.InteropServices.Marshal.AllocHGlobal(_data.Length);
        System.Runtime.InteropServices.Marshal.Copy(_data, 0, copy, _data.Length);
        var blob = new HarfBuzzSharp.Blob(copy, _data.Length, HarfBuzzSharp.MemoryMode.ReadOnly, () => System.Runtime.InteropServices.Marshal.FreeHGlobal(copy));
        var face = new HarfBuzzSharp.Face(blob, 0);
        var font = new HarfBuzzSharp.Font(face);
        font.SetScale(Ttf.UnitsPerEm, Ttf.UnitsPerEm);
        return font;
    }

    /// <summary>Reads a .ttf file; null with a logged error when it is missing or not a TrueType font.</summary>
    public static Font? Load(string path)
    {
        byte[]? data = AssetFile.ReadBytes(path, "font");
        if (data is null)
            return null;
        return FromBytes(Path.GetFileNameWithoutExtension(path), data);
    }

    /// <summary>Makes a font from file bytes; null with a logged error when they are not a TrueType font.</summary>
    public static Font? FromBytes(string name, byte[] data)
    {
        try
        {
            return new Font(name, TrueTypeFont.Parse(data), data);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Error($"The font '{name}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The baked characters at a size (pixels per em), made on first use.</summary>
    public FontAtlas GetAtlas(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 512);
        if (!_atlases.TryGetValue(pixelSize, out FontAtlas? atlas))
        {
            atlas = new FontAtlas(this, pixelSize);
            _atlases[pixelSize] = atlas;
        }
        return atlas;
    }

    /// <summary>The atlas at a size made with given page limits if it does not exist yet (for tests of the bound).</summary>
    internal FontAtlas GetAtlas(int pixelSize, int pageLimit, int pageSide)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 512);
        if (!_atlases.TryGetValue(pixelSize, out FontAtlas? atlas))
        {
            atlas = new FontAtlas(this, pixelSize, pageLimit, pageSide);
            _atlases[pixelSize] = atlas;
        }
        return atlas;
    }

    /// <summary>How many sizes have an atlas.</summary>
    public int AtlasCount => _atlases.Count;

    /// <summary>Distance between baselines at a size, in pixels.</summary>
    public float LineHeight(int pixelSize) => LineHeightAt(Math.Clamp(pixelSize, 4, 512));

    /// <summary>The line height at a size from the font's metrics, without making that size's atlas (shrinking to fit tries many sizes).</summary>
    internal float LineHeightAt(int pixelSize) => MathF.Ceiling((Ttf.Ascent - Ttf.Descent + Ttf.LineGap) * (pixelSize / (float)Ttf.UnitsPerEm));

    /// <summary>Width of the widest line and height of all lines at a size, in pixels, as the text layout measures them (shaped and kerned).</summary>
    public Vector2 MeasureText(string text, int pixelSize) => TextLayout.Measure(text, new TextLayoutSettings(AsSet, pixelSize) { Markup = false });
}
