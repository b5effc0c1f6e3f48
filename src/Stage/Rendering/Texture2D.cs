using StbImageSharp;
using StbImageWriteSharp;

namespace Stage;

/// <summary>
/// An RGBA image in main memory that renderers draw from. Pixel (0, 0) is the lower-left corner (y up,
/// as everywhere in Stage); texture coordinates run from (0, 0) there to (1, 1) at the upper right.
/// </summary>
/// <remarks>
/// Per-pixel writes (<see cref="SetPixel"/>, <see cref="SetPixels32"/>) change the image in memory
/// only; <see cref="Apply"/> marks it for upload, and a back-end uploads a marked texture once, when it
/// next draws it, however many writes and <see cref="Apply"/> calls came in between.
/// </remarks>
public sealed class Texture2D
{
    readonly Color32[] _pixels;

    /// <summary>Creates a texture filled with <paramref name="fill"/> (transparent by default).</summary>
    public Texture2D(int width, int height, Color32 fill = default, string name = "")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} x {height}.");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color32[width * height];
        if (fill != default)
            Array.Fill(_pixels, fill);
    }

    Texture2D(int width, int height, Color32[] pixels, string name)
    {
        Width = width;
        Height = height;
        Name = name;
        _pixels = pixels;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>A name for logs and atlases.</summary>
    public string Name { get; set; }

    /// <summary>How the texture is sampled; point filtering by default.</summary>
    public FilterMode FilterMode
    {
        get => _filterMode;
        set
        {
            BeforeChange();
            _filterMode = value;
        }
    }

    FilterMode _filterMode = FilterMode.Point;

    /// <summary>
    /// The recording a <see cref="SoftwareRenderDevice"/> last drew this texture into (0: none), so a
    /// frame not yet rasterised is drawn with the pixels it was given before they change.
    /// </summary>
    internal int DrawnStamp;

    void BeforeChange()
    {
        if (DrawnStamp != 0)
            SoftwareRenderDevice.TextureChanging(this);
    }

    /// <summary>Rises on each <see cref="Apply"/>; a back-end re-uploads when it differs from what it holds.</summary>
    public int Revision { get; private set; } = 1;

    /// <summary>How many times a back-end has uploaded this texture (for checking the once-per-frame rule).</summary>
    public int UploadCount { get; private set; }

    /// <summary>The pixels, bottom row first, for fast reading and writing; call <see cref="Apply"/> after writes.</summary>
    public Span<Color32> Pixels
    {
        get
        {
            BeforeChange();
            return _pixels;
        }
    }

    internal Color32[] PixelArray
    {
        get
        {
            BeforeChange();
            return _pixels;
        }
    }

    /// <summary>The pixel at (x, y), clamped to the edges.</summary>
    public Color32 GetPixel(int x, int y) =>
        _pixels[(Math.Clamp(y, 0, Height - 1) * Width) + Math.Clamp(x, 0, Width - 1)];

    /// <summary>Writes one pixel; writes outside the texture are ignored.</summary>
    public void SetPixel(int x, int y, Color32 color)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            BeforeChange();
            _pixels[(y * Width) + x] = color;
        }
    }

    /// <summary>Replaces every pixel (bottom row first); the length must be <see cref="Width"/> × <see cref="Height"/>.</summary>
    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}.", nameof(pixels));
        BeforeChange();
        pixels.CopyTo(_pixels);
    }

    /// <summary>A copy of this texture as it is drawn now (size, pixels, sampling), for a renderer that draws it later.</summary>
    internal Texture2D CopyForDrawing() => new(Width, Height, (Color32[])_pixels.Clone(), Name) { _filterMode = _filterMode };

    /// <summary>A copy of every pixel, bottom row first.</summary>
    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    /// <summary>Marks the texture for upload; the back-end uploads it once before it next draws with it.</summary>
    public void Apply()
    {
        BeforeChange();
        Revision++;
    }

    /// <summary>Called by a back-end when it has uploaded the current revision.</summary>
    internal void NoteUploaded() => UploadCount++;

    /// <summary>The most pixels <see cref="LoadImage"/> decodes unless told otherwise: 4096 × 4096.</summary>
    public const long DefaultMaxPixels = 4096L * 4096;

    /// <summary>
    /// Decodes a PNG or a JPEG. Returns null and logs an error when the data is not a whole picture of
    /// either kind (<see cref="ImageCheck"/>), claims more than <paramref name="maxPixels"/> pixels, or does
    /// not decode.
    /// </summary>
    public static Texture2D? LoadImage(byte[] data, string name, long maxPixels = DefaultMaxPixels)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (ImageCheck.Inspect(data, out ImageHeader header) is { } problem)
        {
            Log.Error($"Could not decode the image '{name}': {problem}");
            return null;
        }
        if (header.Pixels > maxPixels)
        {
            // Refused from the header, before the decoder makes room for every pixel.
            Log.Error($"Could not decode the image '{name}': {header.Width} x {header.Height} is more than {maxPixels} pixels");
            return null;
        }
        try
        {
            ImageResult image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var pixels = new Color32[image.Width * image.Height];
            byte[] src = image.Data;
            for (int y = 0; y < image.Height; y++)
            {
                // The file's first row is the top of the picture.
                int srcRow = (image.Height - 1 - y) * image.Width * 4;
                int dstRow = y * image.Width;
                for (int x = 0; x < image.Width; x++)
                {
                    int i = srcRow + (x * 4);
                    pixels[dstRow + x] = new Color32(src[i], src[i + 1], src[i + 2], src[i + 3]);
                }
            }
            return new Texture2D(image.Width, image.Height, pixels, name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Could not decode the image '{name}': {Printable(e.Message)}");
            return null;
        }
    }

    // The decoder's messages can carry raw bytes of the file; keep the log readable.
    static string Printable(string message)
    {
        string clean = new string(message.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return clean.Length > 0 ? clean : "the data is damaged";
    }

    /// <summary>Reads and decodes an image file. Returns null and logs an error when it is missing or unreadable.</summary>
    public static Texture2D? LoadImageFile(string path)
    {
        byte[]? data = AssetFile.ReadBytes(path, "image file");
        if (data is null)
            return null;
        return LoadImage(data, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Encodes the texture as a PNG.</summary>
    public byte[] EncodeToPng()
    {
        byte[] rgba = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            int dstRow = (Height - 1 - y) * Width * 4;
            int srcRow = y * Width;
            for (int x = 0; x < Width; x++)
            {
                Color32 c = _pixels[srcRow + x];
                int i = dstRow + (x * 4);
                rgba[i] = c.R;
                rgba[i + 1] = c.G;
                rgba[i + 2] = c.B;
                rgba[i + 3] = c.A;
            }
        }
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Writes the texture as a PNG file through a temporary file, so a reader never sees half a picture.</summary>
    public void SavePng(string path) => AtomicFile.WriteAllBytes(path, EncodeToPng());
}
