using System.Numerics;
using System.Text;

namespace Stage;

/// <summary>
/// A TrueType font, read in managed code and baked into one <see cref="FontAtlas"/> per pixel size on
/// first use, so the same text has the same pixels headless and in the window.
/// </summary>
public sealed class Font
{
    readonly Dictionary<int, FontAtlas> _atlases = new();

    Font(string name, TrueTypeFont ttf)
    {
        Name = name;
        Ttf = ttf;
    }

    /// <summary>The font's name (its file name without extension).</summary>
    public string Name { get; }

    internal TrueTypeFont Ttf { get; }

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
            return new Font(name, TrueTypeFont.Parse(data));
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

    /// <summary>Distance between baselines at a size, in pixels.</summary>
    public float LineHeight(int pixelSize) => GetAtlas(pixelSize).LineHeight;

    /// <summary>Width of the widest line and height of all lines at a size, in pixels.</summary>
    public Vector2 MeasureText(string text, int pixelSize)
    {
        FontAtlas atlas = GetAtlas(pixelSize);
        float widest = 0f, line = 0f;
        int lines = 1;
        foreach (Rune r in text.EnumerateRunes())
        {
            if (r.Value == '\n')
            {
                widest = Math.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }
            line += atlas.GetGlyph(r.Value).Advance;
        }
        return new Vector2(Math.Max(widest, line), lines * atlas.LineHeight);
    }
}
