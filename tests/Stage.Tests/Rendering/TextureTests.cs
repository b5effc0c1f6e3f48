/*
 * Checks a texture's PNG encoding and decoding, its handling of unreadable data, and pixel access
 * beyond its edges. Row 0 is the bottom row in a texture but the last row in the file, which a
 * separate decoder confirms on the raw bytes.
 */
using Stage.Tests.Support;

namespace Stage.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void A_png_round_trip_keeps_every_pixel_and_the_bottom_row_at_the_bottom()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, new Color32(255, 0, 0));     // lower left
        t.SetPixel(2, 1, new Color32(0, 0, 255, 128)); // upper right
        byte[] png = t.EncodeToPng();

        Texture2D back = Texture2D.LoadImage(png, "t")!;
        Assert.Equal(t.GetPixels32(), back.GetPixels32());

        // In the file the first row is the picture's top, so the decoder's first pixel is the upper left.
        var raw = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // A row is 3 pixels of 4 bytes, so bytes 8 to 11 are the upper right pixel and 12 to 15
        // start the lower row.
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, raw.Data[8..12]);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, raw.Data[12..16]);
    }

    [Fact]
    public void Damaged_image_data_gives_null_and_a_readable_logged_error()
    {
        using var log = new CapturedLog();
        byte[] png = new Texture2D(50, 50, new Color32(1, 2, 3)).EncodeToPng();
        Assert.Null(Texture2D.LoadImage([1, 2, 3, 4, 5], "broken"));
        Assert.Null(Texture2D.LoadImage(png[..(png.Length / 2)], "cut"));
        Assert.Null(Texture2D.LoadImageFile("/nonexistent/x.png"));
        // Each failed load logs exactly one error, and none may leak control characters from the
        // data.
        Assert.Equal(3, log.Errors.Count());
        Assert.Contains(log.Errors, m => m.Contains("broken"));
        Assert.All(log.Errors, m => Assert.DoesNotContain(m, c => char.IsControl(c)));
    }

    [Fact]
    public void Writes_outside_the_texture_are_ignored_and_reads_clamp_to_the_edge()
    {
        var t = new Texture2D(2, 2, new Color32(1, 2, 3));
        t.SetPixel(-1, 0, new Color32(9, 9, 9));
        t.SetPixel(2, 1, new Color32(9, 9, 9));
        Assert.All(t.GetPixels32(), p => Assert.Equal(new Color32(1, 2, 3), p));
        t.SetPixel(1, 1, new Color32(7, 7, 7));
        // Both coordinates clamp to 1, the last column and row, so the read returns the pixel just
        // set.
        Assert.Equal(new Color32(7, 7, 7), t.GetPixel(5, 5));
    }
}
