using System.Numerics;
using Device.Graphics;
using Pell.DLC;
using Stage;
using Stage.Widgets;
using VARNE.Core;

namespace DUN;

/// <summary>
/// Turns an island's background JPEG into a sprite when it wakes: the downloaded high-resolution picture
/// when the island's backgrounds are all on the device, else the smaller one built into the game. On a
/// device short of memory or texture size it decodes the picture cut down by 2 or 4 and lowers the
/// sprite's pixels per unit to match, so the background keeps its size in the scene.
/// </summary>
public sealed class JPEGLoader : Component
{
    /// <summary>The most pixels a side of a background is shown with: the downloadable picture's width.</summary>
    public const int MaxShownSide = 2048;

    static int _memorySize = -1;
    static int _maxTextureSize = -1;

    /// <summary>The built-in picture's asset name (below the assets folder).</summary>
    public string jpegFileResourcePath = string.Empty;
    public SpriteRenderer? spriteRenderer;
    public EngineSpriteWidget? ui2DSprite;
    public bool forceHighQuality;
    public string dlcGroup = string.Empty;
    public string dlcName = string.Empty;

    Texture2D? _texture;
    Sprite? _sprite;

    /// <summary>4 on a device under 1 GB or with textures under 4096 pixels a side, 2 up to 1.5 GB, else 1.</summary>
    public static int TextureScalingFactor => ScalingFactor(MemorySize, MaxTextureSize);

    /// <summary>The sprite made last, or null before the first load.</summary>
    public Sprite? Sprite => _sprite;

    public static int ScalingFactor(int memoryMegabytes, int maxTextureSize)
    {
        if (memoryMegabytes < 1024 || maxTextureSize < 4096)
            return 4;
        return memoryMegabytes <= 1500 ? 2 : 1;
    }

    // Read from the device once per process: the answers do not change while the game runs.
    static int MemorySize => _memorySize >= 0 ? _memorySize : _memorySize = DesktopGraphicsLimits.MemoryMegabytes;

    static int MaxTextureSize => _maxTextureSize >= 0 ? _maxTextureSize : _maxTextureSize = DesktopGraphicsLimits.MaxTextureSize;

    /// <summary>Forgets the device's figures, so that the next factor reads them again (tests).</summary>
    internal static void ForgetDevice()
    {
        _memorySize = -1;
        _maxTextureSize = -1;
    }

    /// <inheritdoc/>
    protected override void OnCreated() => Load();

    /// <inheritdoc/>
    protected override void OnDestroyed() => Release();

    /// <summary>A downloaded file has been stored; this loader's own picture loads again from it.</summary>
    public void DownloadCompleted(string group, string name)
    {
        if (group != dlcGroup || name != dlcName)
            return;
        if (spriteRenderer != null)
            spriteRenderer.Sprite = null;
        else if (ui2DSprite != null)
            ui2DSprite.Sprite = null;
        Release();
        Load();
    }

    void Release()
    {
        _sprite = null;
        _texture = null;
    }

    void Load()
    {
        // A downloaded file that does not decode must not leave the island without its sea.
        if (DownloadedBytes() is { } downloaded && MakeTexture(downloaded, dlcName, out float downloadedUnits))
            Show(downloadedUnits);
        else if (BuiltInBytes() is { } builtIn && MakeTexture(builtIn, jpegFileResourcePath, out float builtInUnits))
            Show(builtInUnits);
    }

    /// <param name="source">The picture's file, for the log.</param>
    bool MakeTexture(byte[] bytes, string source, out float pixelsPerUnit)
    {
        pixelsPerUnit = 1f;
        int factor = TextureScalingFactor;
        if (!forceHighQuality && factor >= 2)
        {
            try
            {
                (int width, int height) = JpegDecoder.GetDimensions(bytes);
                _texture = DecodeTexture(bytes, width, height, Math.Max(factor, ShownFactor(width, height)), out pixelsPerUnit);
                return true;
            }
            catch (Exception e)
            {
                // Whatever the decoder throws, the full decode below (or the built-in picture) takes over.
                Log.Error($"Unable to downscale textures from JPEG because {e.Message} ({e.GetType().Name})");
                _texture = null;
                pixelsPerUnit = 1f;
            }
        }
        _texture = FullDecode(bytes, source, out pixelsPerUnit);
        return _texture != null;
    }

    /// <summary>
    /// The smallest cut, a power of two, that brings a picture within <see cref="MaxShownSide"/> a side:
    /// more pixels than that are never seen, so they are not kept.
    /// </summary>
    public static int ShownFactor(int width, int height)
    {
        int factor = 1;
        while (width / factor > MaxShownSide || height / factor > MaxShownSide)
            factor *= 2;
        return factor;
    }

    Texture2D DecodeTexture(byte[] bytes, int width, int height, int factor, out float pixelsPerUnit)
    {
        Color32[] pixels = JpegDecoder.Decode(bytes, width, height, factor);
        int w = width / factor, h = height / factor;
        if (pixels.Length != w * h)
            throw new InvalidDataException($"{pixels.Length} pixels for {w} x {h}");
        var texture = new Texture2D(w, h, name: BackgroundName);
        pixels.CopyTo(texture.Pixels);
        texture.Apply();
        pixelsPerUnit = 1f / factor;
        return texture;
    }

    void Show(float pixelsPerUnit)
    {
        if (_texture == null)
            return;
        // A photograph-like sea is stretched over the whole island; blending hides its pixels.
        _texture.FilterMode = FilterMode.Bilinear;
        _sprite = new Sprite(_texture, new Rect(0, 0, _texture.Width, _texture.Height), new Vector2(0, 1), pixelsPerUnit, BackgroundName);
        if (spriteRenderer != null)
        {
            spriteRenderer.Sprite = _sprite;
        }
        else if (ui2DSprite != null)
        {
            ui2DSprite.Sprite = _sprite;
            ui2DSprite.Width = (int)_sprite.Rect.Width;
            ui2DSprite.Height = (int)_sprite.Rect.Height;
        }
        else
        {
            Log.Error($"{SceneObject.Name}: a JPEG loader should have a sprite renderer or a 2D sprite widget");
        }
    }

    string BackgroundName => dlcName.Length > 0 ? dlcName : Path.GetFileName(jpegFileResourcePath);

    // The size is checked from the header first, so a file that claims an enormous picture is refused
    // before the decoder allocates for it; a picture larger than it is shown is cut down all the same.
    Texture2D? FullDecode(byte[] bytes, string source, out float pixelsPerUnit)
    {
        pixelsPerUnit = 1f;
        try
        {
            (int width, int height) = JpegDecoder.GetDimensions(bytes);
            return DecodeTexture(bytes, width, height, ShownFactor(width, height), out pixelsPerUnit);
        }
        catch (Exception e)
        {
            // Any failure, not only the ones the decoder names: the island keeps a sea either way.
            Log.Error($"The background {source} does not decode: {e.Message} ({e.GetType().Name})");
            pixelsPerUnit = 1f;
            return null;
        }
    }

    byte[]? DownloadedBytes()
    {
        if (dlcGroup.Length == 0 || dlcName.Length == 0)
            return null;
        DLCManager? manager = ServiceLocator.Find<DLCManager>();
        if (manager == null || !manager.IsEnabled)
        {
            Log.Warning("No DLC manager");
            return null;
        }
        DLCGroup backgrounds = manager.GetGroup(dlcGroup).FileSelection(DLCFile.TypeKey, DLCFile.BackgroundType);
        if (!backgrounds.IsDownloaded)
            return null;
        DLCFile? file = backgrounds.GetFileWithName(dlcName);
        if (file == null)
        {
            Log.Error($"No file with name {dlcName} in group {dlcGroup}");
            return null;
        }
        // Checked again as it is read: a damaged file is deleted and offered for download again.
        return file.ReadChecked();
    }

    byte[]? BuiltInBytes()
    {
        string path = Path.Combine(TextAssets.RootPath, jpegFileResourcePath);
        try
        {
            // Held only while this load runs: the texture is what stays.
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"The built-in background '{jpegFileResourcePath}' cannot be read: {e.Message}");
            return null;
        }
    }
}
