using Stage;
using StbImageSharp;

namespace DUN;

/// <summary>
/// Decodes a background JPEG into texture pixels, optionally cut down by 2, 4 or more with a box average, so
/// a device never holds more of the picture as a texture than it shows. The picture's structure is walked
/// and its size read from its header before the decoder sees it, so a damaged or hostile file can neither
/// hold the decoder for good nor claim hundreds of megabytes.
/// </summary>
public static class JpegDecoder
{
    /// <summary>
    /// The most pixels a background may have: twice the downloadable picture's 2048 × 1536 and more, so
    /// the decode's one full-size buffer stays near 25 MB.
    /// </summary>
    public const long MaxPixels = 2048L * 2048 * 2;

    /// <summary>The picture's width and height from its header, without decoding it.</summary>
    /// <exception cref="InvalidDataException">Not a whole JPEG, or more than <see cref="MaxPixels"/> pixels.</exception>
    public static (int Width, int Height) GetDimensions(byte[] jpeg)
    {
        ArgumentNullException.ThrowIfNull(jpeg);
        if (ImageCheck.Inspect(jpeg, out ImageHeader header) is { } problem)
            throw new InvalidDataException(problem);
        if (header.Format != ImageFormat.Jpeg)
            throw new InvalidDataException("a " + header.Format + " picture, not a JPEG");
        if (header.Pixels > MaxPixels)
            throw new InvalidDataException($"a picture of {header.Width} x {header.Height} is more than {MaxPixels} pixels");
        return (header.Width, header.Height);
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

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(jpeg, ColorComponents.RedGreenBlue);
        }
        catch (Exception e) when (e is not (InvalidDataException or OutOfMemoryException))
        {
            // The decoder tells damage by InvalidOperationException ("bad huffman code") and worse.
            throw new InvalidDataException("the picture does not decode: " + e.Message, e);
        }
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
