using Raylib_cs;
using StbImageWriteSharp;
using RL = Raylib_cs.Raylib;

namespace Stage.Raylib;

/// <summary>
/// Keeps the last drawn frame and writes it as a PNG file when asked, for the desktop's
/// <c>--screenshot</c> option and for looking at test scenes under a virtual screen.
/// </summary>
public sealed class RaylibScreenshot
{
    byte[]? _pixels;
    int _width;
    int _height;

    public RaylibScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    public bool HasFrame => _pixels != null;

    /// <summary>True once <see cref="Save"/> has written the file.</summary>
    public bool Saved { get; private set; }

    /// <summary>Copies the frame drawn so far; call it after drawing and before the frame is shown.</summary>
    public unsafe void Capture()
    {
        Image image = RL.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedR8G8B8A8)
                return;
            int length = image.Width * image.Height * 4;
            if (_pixels == null || _pixels.Length != length)
                _pixels = new byte[length];
            new ReadOnlySpan<byte>(image.Data, length).CopyTo(_pixels);
            _width = image.Width;
            _height = image.Height;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Writes the last captured frame; false, with a logged error, when there is none or the file cannot be written.</summary>
    public bool Save()
    {
        if (_pixels == null)
        {
            Log.Error($"No frame was drawn, so no screenshot was saved to {Path}.");
            return false;
        }
        // The frame is shown opaque whatever the back buffer's alpha holds.
        for (int i = 3; i < _pixels.Length; i += 4)
            _pixels[i] = 255;
        string temporary = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
                new ImageWriter().WritePng(_pixels, _width, _height, ColorComponents.RedGreenBlueAlpha, stream);
            File.Move(temporary, Path, overwrite: true);
            Log.Info($"Screenshot saved to {Path} ({_width} x {_height}).");
            Saved = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save the screenshot to {Path}: {e.Message}");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do; the error is logged above.
            }
            return false;
        }
    }
}
