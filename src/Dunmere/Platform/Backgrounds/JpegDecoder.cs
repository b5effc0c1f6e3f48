using Stage;
using StbImageSharp;

namespace DUN;

/// <summary>
/// Decodes a background JPEG into texture pixels, optionally cut down by 2 or 4 with a box average, so a
/// small device never holds the full picture as a texture. The picture's size is read from its header and
/// checked before any pixels are made, so a damaged or hostile file cannot claim gigabytes.
/// </summary>
public static class JpegDecoder
{
    /// <summary>The largest width or height of a background the game accepts.</summary>
    public const int MaxSide = 8192;

    /// <summary>The picture's width and height from its header, without decoding it.</summary>
    /// <exception cref="InvalidDataException">Not a picture the decoder reads, or larger than <see cref="MaxSide"/>.</exception>
    public static (int Width, int Height) GetDimensions(byte[] jpeg)
    {
        ArgumentNullException.ThrowIfNull(jpeg);
        ImageInfo? info;
        using (var stream = new MemoryStream(jpeg, writable: false))
            info = ImageInfo.FromStream(stream);
        if (info is not { } found)
            throw new InvalidDataException("not a picture");
        if (found.Width <= 0 || found.Height <= 0 || found.Width > MaxSide || found.Height > MaxSide)
            throw new InvalidDataException($"a picture of {found.Width} x {found.Height} is outside 1 to {MaxSide} a side");
        return (found.Width, found.Height);
    }

    /// <summary>
    /// The picture's pixels at (width ÷ factor) × (height ÷ factor), each the average of its factor × factor
    /// block, bottom row first as textures take them; a remainder at the right or top edge is dropped.
    /// </summary>
    /// <exception cref="InvalidDataException">The picture does not decode or is not the size its header gave.</exception>
    public static Color32[] Decode(byte[] jpeg, int width, int height, int factor)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(factor, 1);
        (int w, int h) = GetDimensions(jpeg);
        if (w != width || h != height)
            throw new InvalidDataException($"the picture is {w} x {h}, not {width} x {height}");
        int outWidth = width / factor;
        int outHeight = height / factor;
        if (outWidth == 0 || outHeight == 0)
            throw new InvalidDataException($"a picture of {width} x {height} is too small to cut down by {factor}");

        ImageResult image = ImageResult.FromMemory(jpeg, ColorComponents.RedGreenBlue);
        if (image.Width != width || image.Height != height || image.Data.Length < width * height * 3)
            throw new InvalidDataException("the decoded picture does not match its header");
        byte[] rgb = image.Data;
        var pixels = new Color32[outWidth * outHeight];
        int area = factor * factor;
        for (int y = 0; y < outHeight; y++)
        {
            // The decoder's first row is the top of the picture; the texture's first row is the bottom.
            int dstRow = (outHeight - 1 - y) * outWidth;
            for (int x = 0; x < outWidth; x++)
            {
                int r = 0, g = 0, b = 0;
                for (int dy = 0; dy < factor; dy++)
                {
                    int i = ((((y * factor) + dy) * width) + (x * factor)) * 3;
                    for (int dx = 0; dx < factor; dx++, i += 3)
                    {
                        r += rgb[i];
                        g += rgb[i + 1];
                        b += rgb[i + 2];
                    }
                }
                pixels[dstRow + x] = new Color32((byte)(r / area), (byte)(g / area), (byte)(b / area));
            }
        }
        return pixels;
    }
}
