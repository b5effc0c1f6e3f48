using System.Buffers.Binary;
using StbImageWriteSharp;

namespace Stage.Tests.Rendering;

/// <summary>
/// Pictures from outside are walked before the decoder sees them: the decoder never returns for a
/// segment that claims more bytes than the file holds, so each test runs the load on a worker and fails
/// by its deadline instead of holding the suite.
/// </summary>
public sealed class ImageCheckTests
{
    static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    static byte[] Jpeg(int width, int height)
    {
        byte[] rgb = new byte[width * height * 3];
        for (int i = 0; i < rgb.Length; i++)
            rgb[i] = (byte)(i * 7);
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, ColorComponents.RedGreenBlue, stream, 80);
        return stream.ToArray();
    }

    static byte[] Png(int width, int height) => new Texture2D(width, height, new Color32(30, 60, 90)).EncodeToPng();

    /// <summary>Runs the work on a worker thread and gives its answer, or fails once the deadline passes.</summary>
    static T Bounded<T>(Func<T> work)
    {
        // The first thread to touch the main thread's record becomes it; that must be the test's, not the worker.
        _ = MainThread.ThreadId;
        Task<T> task = Task.Run(work);
        Assert.True(task.Wait(Deadline), "the picture held the decoder past the deadline");
        return task.Result;
    }

    [Theory]
    [InlineData("ffd8ffe00010")]
    [InlineData("ffd8ffe000104a")]
    [InlineData("ffd8ffe000104a46")]
    [InlineData("ffd8ffe000104a4649")]
    [InlineData("ffd8ffe000104a464946")]
    [InlineData("ffd8ffe000104a46494600")]
    [InlineData("ffd8ffe000104a4649460001")]
    [InlineData("ffd8ffe000104a464946000101")]
    [InlineData("ffd8ffdb00430008")]
    [InlineData("ffd8fffe0100")]
    public void A_jpeg_start_whose_segment_runs_past_the_end_is_refused_at_once(string hex)
    {
        byte[] bytes = Convert.FromHexString(hex);

        (Texture2D? texture, string? problem) = Bounded(() => (Texture2D.LoadImage(bytes, "start"), ImageCheck.Inspect(bytes, out _)));

        Assert.Null(texture);
        Assert.Contains("past the end", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_cut_of_a_whole_jpeg_or_png_is_refused_and_the_whole_one_decodes()
    {
        foreach (byte[] whole in new[] { Jpeg(24, 16), Png(24, 16) })
        {
            int refused = Bounded(() => Enumerable.Range(3, whole.Length - 3).Count(n => Texture2D.LoadImage(whole[..n], "cut") == null));

            Assert.Equal(whole.Length - 3, refused);
            Assert.Equal((24, 16), (Texture2D.LoadImage(whole, "whole")!.Width, Texture2D.LoadImage(whole, "whole")!.Height));
        }
    }

    /// <summary>Each byte ahead of the image data set to a few values, then four bytes changed anywhere, seeded.</summary>
    static IEnumerable<byte[]> Changed(byte[] whole, int tables)
    {
        for (int at = 2; at < tables; at++)
        {
            foreach (byte value in new byte[] { 0x00, 0x0A, 0x40, 0xFF }.Where(v => v != whole[at]))
            {
                byte[] changed = (byte[])whole.Clone();
                changed[at] = value;
                yield return changed;
            }
        }
        var random = new Random(55);
        for (int round = 0; round < 300; round++)
        {
            byte[] changed = (byte[])whole.Clone();
            for (int i = 0; i < 4; i++)
                changed[random.Next(2, changed.Length)] ^= (byte)random.Next(1, 256);
            yield return changed;
        }
    }

    [Fact]
    public void A_picture_with_bytes_changed_decodes_or_is_refused_but_never_holds_the_decoder()
    {
        byte[] jpeg = Jpeg(64, 48);
        byte[] png = Png(64, 48);
        int jpegTables = jpeg.AsSpan().IndexOf([(byte)0xFF, (byte)0xDA]) + 14;

        int[] loaded = Bounded(() => new[] { (jpeg, jpegTables), (png, 60) }
            .Select(picture => Changed(picture.Item1, picture.Item2).Count(changed => Texture2D.LoadImage(changed, "changed") is { Width: 64, Height: 48 }))
            .ToArray());

        // Most changes of a JPEG's image data still decode (to other colours); a PNG's checksums catch every one.
        Assert.InRange(loaded[0], 1, int.MaxValue);
        Assert.Equal(0, loaded[1]);
    }

    [Theory]
    [InlineData(true, 33, 17)]
    [InlineData(false, 33, 17)]
    [InlineData(true, 1, 1)]
    [InlineData(false, 300, 2)]
    public void A_whole_picture_passes_with_the_size_its_header_gives(bool jpeg, int width, int height)
    {
        // Bytes after a JPEG's end marker are not the picture's: they are left alone.
        byte[] bytes = jpeg ? [.. Jpeg(width, height), 1, 2, 3] : Png(width, height);

        Assert.Null(ImageCheck.Inspect(bytes, out ImageHeader header));
        Assert.Equal(new ImageHeader(jpeg ? ImageFormat.Jpeg : ImageFormat.Png, width, height), header);
    }

    [Theory]
    [InlineData("a GIF", "GIF89a\u0001\u0000\u0001\u0000", "neither a JPEG nor a PNG")]
    [InlineData("nothing", "", "neither a JPEG nor a PNG")]
    public void Other_formats_are_not_handed_to_the_decoder(string what, string text, string reason)
    {
        Assert.Contains(reason, ImageCheck.Inspect(System.Text.Encoding.Latin1.GetBytes(text), out _), StringComparison.Ordinal);
        Assert.Null(Texture2D.LoadImage(System.Text.Encoding.Latin1.GetBytes(text), what));
    }

    [Fact]
    public void A_png_with_a_changed_data_byte_or_a_header_claiming_too_many_pixels_is_refused_before_decoding()
    {
        using var log = new Support.CapturedLog();
        byte[] png = Png(40, 40);
        byte[] damaged = (byte[])png.Clone();
        int data = damaged.AsSpan().IndexOf("IDAT"u8) + 6;
        damaged[data] ^= 0x10;
        byte[] huge = (byte[])png.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(huge.AsSpan(16), 30000);
        BinaryPrimitives.WriteUInt32BigEndian(huge.AsSpan(20), 30000);
        BinaryPrimitives.WriteUInt32BigEndian(huge.AsSpan(29), ImageCheck.Crc(huge.AsSpan(12, 17)));

        Assert.Contains("IDAT", ImageCheck.Inspect(damaged, out _), StringComparison.Ordinal);
        Assert.Null(Texture2D.LoadImage(damaged, "damaged"));
        Assert.Null(ImageCheck.Inspect(huge, out ImageHeader claimed));
        Assert.Equal(900_000_000, claimed.Pixels);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(Texture2D.LoadImage(huge, "huge"));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1_000_000);
        Assert.Contains(log.Errors, e => e.Contains("'huge'", StringComparison.Ordinal) && e.Contains("30000 x 30000", StringComparison.Ordinal));
    }
}
