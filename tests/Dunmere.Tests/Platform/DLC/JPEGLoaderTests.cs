/*
 * Checks how background pictures are decoded, cut down to suit the device and chosen between the
 * built-in file and the downloaded one. The early tests call the scaling and decoding functions
 * directly; the later ones write real files, register a manager and activate a loader in a small
 * scene, then read the sprite it put on the renderer. Pictures differ in width, so the texture
 * width tells both which file was shown and by what factor it was cut. Device limits, the asset
 * root and the registered manager are static state that Dispose resets. After a change of the
 * limits JPEGLoader.ForgetDevice has to be called before the factor is read again.
 */
using Device.Graphics;
using DUN;
using Pell.DLC;
using Stage;
using StbImageWriteSharp;
using VARNE.Core;

namespace DunmereTests.Platform.DLC;

/// <summary>The background loader: the scaling factor, the cut-down decode, and where the picture comes from.</summary>
public sealed class JPEGLoaderTests : IDisposable
{
    readonly string _assetsBefore = TextAssets.RootPath;
    readonly Core.TempFolder _assets = new();

    /// <summary>
    /// Points the built-in assets at an empty temporary folder, so a loader finds just the picture
    /// a test has written there with BuiltIn.
    /// </summary>
    public JPEGLoaderTests()
    {
        TextAssets.RootPath = _assets.Path;
        Directory.CreateDirectory(_assets.File("backgrounds"));
    }

    public void Dispose()
    {
        TextAssets.RootPath = _assetsBefore;
        // The limits are reset first and the loader's knowledge of the device dropped after that,
        // so that the next reader works out its factor from the restored limits.
        DesktopGraphicsLimits.Reset();
        JPEGLoader.ForgetDevice();
        ServiceLocator.UnregisterServiceObject<DLCManager>();
        _assets.Dispose();
    }

    /// <summary>A picture of solid colour blocks, top row first as JPEG stores it.</summary>
    static byte[] Jpeg(int width, int height, Func<int, int, (byte R, byte G, byte B)> colour, int quality = 100)
    {
        byte[] rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                (byte r, byte g, byte b) = colour(x, y);
                // Rows run from the top, with three bytes a pixel: in a picture 8 wide, the pixel
                // at x 3, y 1 starts at (1 x 8 + 3) x 3 = 33.
                int i = ((y * width) + x) * 3;
                (rgb[i], rgb[i + 1], rgb[i + 2]) = (r, g, b);
            }
        }
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, ColorComponents.RedGreenBlue, stream, quality);
        return stream.ToArray();
    }

    /// <summary>
    /// The rows sit close to the limits. With 8192 textures, 1500 MB still gives 2 and 1501 MB
    /// gives 1; a texture size of 4095 gives 4 even with 4096 MB of memory.
    /// </summary>
    [Theory]
    [InlineData(3072, 8192, 1)]
    [InlineData(1200, 8192, 2)]
    [InlineData(1500, 8192, 2)]
    [InlineData(1501, 8192, 1)]
    [InlineData(1600, 2048, 4)]
    [InlineData(1023, 16384, 4)]
    [InlineData(4096, 4095, 4)]
    public void The_scaling_factor_follows_memory_and_texture_size(int memory, int maxTexture, int factor)
    {
        Assert.Equal(factor, JPEGLoader.ScalingFactor(memory, maxTexture));
        DesktopGraphicsLimits.MemoryMegabytes = memory;
        DesktopGraphicsLimits.MaxTextureSize = maxTexture;
        // Without this the property could still answer from the device seen by an earlier test,
        // while the direct call above takes its limits as arguments.
        JPEGLoader.ForgetDevice();
        Assert.Equal(factor, JPEGLoader.TextureScalingFactor);
    }

    /// <summary>
    /// Sizes are divided and rounded down: 2050 / 4 = 512.5 becomes 512, and 1537 / 2 = 768.5
    /// becomes 768. The leftover columns or rows at the edge get no pixel of their own.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, 4, 512, 384)]
    [InlineData(2050, 1536, 4, 512, 384)]
    [InlineData(2050, 1537, 2, 1025, 768)]
    [InlineData(33, 17, 1, 33, 17)]
    public void A_cut_down_decode_truncates_the_size(int width, int height, int factor, int outWidth, int outHeight)
    {
        byte[] jpeg = Jpeg(width, height, (x, y) => (90, 140, 200), quality: 50);

        Assert.Equal((width, height), JpegDecoder.GetDimensions(jpeg));
        // Decode returns a flat array, so its length is checked against the product, for example
        // 1025 x 768 = 787200.
        Assert.Equal(outWidth * outHeight, JpegDecoder.Decode(jpeg, width, height, factor).Length);
    }

    [Fact]
    public void Each_pixel_is_the_average_of_its_block_and_the_picture_stays_upright()
    {
        // Left half black, right half white, with a red top row band: 8 x 4 cut by 2 gives 4 x 2.
        byte[] jpeg = Jpeg(8, 4, (x, y) => y < 2 ? ((byte)255, (byte)0, (byte)0) : x < 4 ? ((byte)0, (byte)0, (byte)0) : ((byte)255, (byte)255, (byte)255));

        // The result is 4 wide and 2 high, bottom row first. Index 0 is the black block at the
        // lower left, index 3 the white one at the lower right and index 4 the red one at the
        // upper left. The ranges leave 40 levels of room because JPEG does not keep colours
        // exactly.
        Color32[] pixels = JpegDecoder.Decode(jpeg, 8, 4, 2);

        // The texture's first row is the bottom of the picture.
        Assert.InRange(pixels[0].R, 0, 40);
        Assert.InRange(pixels[3].G, 215, 255);
        Assert.InRange(pixels[4].R, 215, 255);
        Assert.InRange(pixels[4].G, 0, 40);
    }

    [Fact]
    public void A_picture_claiming_a_huge_size_or_not_decoding_is_refused_before_pixels_are_made()
    {
        byte[] jpeg = Jpeg(16, 16, (x, y) => (1, 2, 3));
        byte[] huge = (byte[])jpeg.Clone();
        // Finds the baseline frame header, the marker FF C0. After the marker come two bytes of
        // length and one of precision, so the height lies at offsets 5 and 6 and the width at 7
        // and 8, high byte first.
        int sof = Enumerable.Range(0, huge.Length - 1).First(i => huge[i] == 0xFF && huge[i + 1] == 0xC0);
        // 0xEA60 is 60000, written into both height and width while the image data stays that of a
        // 16 x 16 picture.
        huge[sof + 5] = 0xEA;
        huge[sof + 6] = 0x60;
        huge[sof + 7] = 0xEA;
        huge[sof + 8] = 0x60;

        Assert.Throws<InvalidDataException>(() => JpegDecoder.GetDimensions(huge));
        Assert.Throws<InvalidDataException>(() => JpegDecoder.Decode(huge, 60000, 60000, 4));
        Assert.Throws<InvalidDataException>(() => JpegDecoder.GetDimensions("not a picture"u8.ToArray()));
        // The size passed in must agree with the file's own header; 32 x 16 for a 16 x 16 picture
        // is refused rather than decoded to the wrong shape.
        Assert.Throws<InvalidDataException>(() => JpegDecoder.Decode(jpeg, 32, 16, 1));
    }

    /// <summary>
    /// Holds the scheduler and log that loaders run against. A test opens it after its files and
    /// limits are in place and may add several loaders to the one scene.
    /// </summary>
    sealed class LoaderScene : IDisposable
    {
        readonly Core.Scheduling.SchedulerRig _rig = new();

        public Core.LogCapture Log => _rig.Log;

        /// <summary>
        /// The defaults name the group and file that the tests list for the island, so a test
        /// passes arguments just for what it wants to differ.
        /// </summary>
        public (JPEGLoader Loader, SpriteRenderer Renderer) Add(bool forceHighQuality = false, string group = "Snow", string name = "Snow_hd.jpg")
        {
            var holder = new SceneObject("Background");
            // The loader picks its picture when the object is activated, so the paths, the
            // renderer and the quality flag have to be set while it is still inactive.
            holder.SetActive(false);
            SpriteRenderer renderer = holder.AddComponent<SpriteRenderer>();
            JPEGLoader loader = holder.AddComponent<JPEGLoader>();
            loader.jpegFileResourcePath = "backgrounds/Snow.jpg";
            loader.spriteRenderer = renderer;
            loader.forceHighQuality = forceHighQuality;
            loader.dlcGroup = group;
            loader.dlcName = name;
            holder.SetActive(true);
            return (loader, renderer);
        }

        public void Dispose() => _rig.Dispose();
    }

    /// <summary>
    /// The default width of 64 is unlike that of the downloads: a texture 64 wide is the built-in
    /// picture uncut, and 16 is the same picture at factor 4.
    /// </summary>
    void BuiltIn(int width = 64, int height = 48) =>
        File.WriteAllBytes(_assets.File("backgrounds/Snow.jpg"), Jpeg(width, height, (x, y) => (10, 20, 30), quality: 60));

    /// <summary>
    /// Cutting the texture and lowering the pixels per unit cancel out: at 900 MB the factor is 4,
    /// 2048 / 4 = 512 pixels, and 512 / 0.25 = 2048 units again. Forcing high quality keeps factor
    /// 1 on the same device.
    /// </summary>
    [Theory]
    [InlineData(3072, false, 2048, 1f)]
    [InlineData(900, false, 512, 0.25f)]
    [InlineData(1200, false, 1024, 0.5f)]
    [InlineData(900, true, 2048, 1f)]
    public void The_downloaded_picture_keeps_its_size_in_the_scene_whatever_the_factor(int memory, bool forceHighQuality, int textureWidth, float pixelsPerUnit)
    {
        using var folders = new Core.DataFolderScope();
        DesktopGraphicsLimits.MemoryMegabytes = memory;
        JPEGLoader.ForgetDevice();
        BuiltIn();
        byte[] hd = Jpeg(2048, 1536, (x, y) => ((byte)(x / 8), 100, 150), quality: 40);
        string text = DlcRig.Lines("Snow", "Bg", "Snow_hd.jpg", "https://x/a", DLCChecksum.Of(hd), hd.Length, "Background");
        var manager = new DLCManager("dlc.properties", text);
        // Stored after the manager was made but before the loader is activated, which must still
        // find it.
        File.WriteAllBytes(DLCManager.AbsolutePath("Snow_hd.jpg"), hd);
        ServiceLocator.RegistorServiceObject(manager);
        using var scene = new LoaderScene();

        (JPEGLoader loader, SpriteRenderer renderer) = scene.Add(forceHighQuality);

        Sprite sprite = Assert.IsType<Sprite>(renderer.Sprite);
        Assert.Equal(textureWidth, sprite.Texture.Width);
        Assert.Equal(pixelsPerUnit, sprite.PixelsPerUnit);
        // The size is in scene units and equals the full picture in all four rows; if it changed,
        // the background would no longer line up with what stands on it.
        Assert.Equal(new System.Numerics.Vector2(2048, 1536), sprite.Size);
        Assert.Equal(new System.Numerics.Vector2(0, 1), sprite.Pivot);
        Assert.Same(sprite, loader.Sprite);
    }

    [Fact]
    public void The_built_in_picture_serves_until_every_background_of_the_island_is_stored_then_the_download_replaces_it()
    {
        using var folders = new Core.DataFolderScope();
        DesktopGraphicsLimits.MemoryMegabytes = 4096;
        JPEGLoader.ForgetDevice();
        BuiltIn();
        byte[] hd = Jpeg(256, 192, (x, y) => (200, 200, 200), quality: 40);
        byte[] other = Jpeg(128, 96, (x, y) => (50, 50, 50), quality: 40);
        string text = DlcRig.Lines("Snow", "Bg", "Snow_hd.jpg", "https://x/a", DLCChecksum.Of(hd), hd.Length, "Background")
            + DlcRig.Lines("Snow", "Bg2", "Snow_far.jpg", "https://x/b", DLCChecksum.Of(other), other.Length, "Background");
        var manager = new DLCManager("dlc.properties", text);
        ServiceLocator.RegistorServiceObject(manager);
        // One of the group's two backgrounds is stored, which is not enough: the loader must stay
        // with the built-in picture although its own file is there.
        File.WriteAllBytes(DLCManager.AbsolutePath("Snow_hd.jpg"), hd);
        using var scene = new LoaderScene();

        (JPEGLoader loader, SpriteRenderer renderer) = scene.Add();
        Assert.Equal(64, renderer.Sprite!.Texture.Width);

        // The message names another file, and that file is not on disk yet, so nothing may change.
        loader.DownloadCompleted("Snow", "Snow_far.jpg");
        Assert.Equal(64, renderer.Sprite!.Texture.Width);

        File.WriteAllBytes(DLCManager.AbsolutePath("Snow_far.jpg"), other);
        // Now both files are stored, but the message is for another group and has to be ignored.
        loader.DownloadCompleted("Forest", "Snow_hd.jpg");
        Assert.Equal(64, renderer.Sprite!.Texture.Width);
        // Group and file name match and the set is complete, so the sprite is replaced in place
        // without activating the loader again.
        loader.DownloadCompleted("Snow", "Snow_hd.jpg");
        Assert.Equal(256, renderer.Sprite!.Texture.Width);
    }

    [Fact]
    public void Without_a_manager_or_with_a_broken_download_the_built_in_picture_is_shown_with_the_reason_logged()
    {
        using var folders = new Core.DataFolderScope();
        // 900 MB gives factor 4, so the built-in picture is cut as well: 64 / 4 = 16 pixels at
        // 0.25 pixels per unit.
        DesktopGraphicsLimits.MemoryMegabytes = 900;
        JPEGLoader.ForgetDevice();
        BuiltIn();
        using var scene = new LoaderScene();

        (_, SpriteRenderer plain) = scene.Add();
        Assert.Equal(16, plain.Sprite!.Texture.Width);
        Assert.Contains("No DLC manager", scene.Log.Of(LogType.Warning));

        // The listed length and checksum are taken from these very bytes, so the manager has no
        // objection and it is the decoder that must refuse them.
        byte[] garbage = "this is a captive portal page, not a picture"u8.ToArray();
        string text = DlcRig.Lines("Snow", "Bg", "Snow_hd.jpg", "https://x/a", DLCChecksum.Of(garbage), garbage.Length, "Background");
        ServiceLocator.RegistorServiceObject(new DLCManager("dlc.properties", text));
        File.WriteAllBytes(DLCManager.AbsolutePath("Snow_hd.jpg"), garbage);

        (_, SpriteRenderer fallback) = scene.Add();
        Assert.Equal(16, fallback.Sprite!.Texture.Width);
        Assert.Equal(0.25f, fallback.Sprite.PixelsPerUnit);
        Assert.Contains(scene.Log.Of(LogType.Error), e => e.StartsWith("Unable to downscale textures from JPEG because", StringComparison.Ordinal));

        (_, SpriteRenderer misnamed) = scene.Add(name: "Other.jpg");
        // A name that the group does not list also ends at the built-in picture, with an error
        // that gives both the file and the group.
        Assert.Equal(16, misnamed.Sprite!.Texture.Width);
        Assert.Contains("No file with name Other.jpg in group Snow", scene.Log.Of(LogType.Error));
    }

    /// <summary>
    /// A device with that much memory, the built-in picture, and <paramref name="hd"/> stored as the island's
    /// download under the length and checksum it has, before the manager starts and checks it.
    /// </summary>
    DLCManager Downloaded(int memory, byte[] hd)
    {
        DesktopGraphicsLimits.MemoryMegabytes = memory;
        JPEGLoader.ForgetDevice();
        BuiltIn();
        // The file is written before a manager exists, so the folder has to be made here.
        Directory.CreateDirectory(DLCManager.DLCFolderPath);
        File.WriteAllBytes(DLCManager.AbsolutePath("Snow_hd.jpg"), hd);
        var manager = new DLCManager("dlc.properties", DlcRig.Lines("Snow", "Bg", "Snow_hd.jpg", "https://x/a", DLCChecksum.Of(hd), hd.Length, "Background"));
        ServiceLocator.RegistorServiceObject(manager);
        return manager;
    }

    /// <summary>The game's own built-in sea of the snow island.</summary>
    static byte[] IslandPicture() => File.ReadAllBytes(Path.Combine(TextAssets.DefaultRootPath, IslandBackgroundArt.BuiltInAsset(Island.Snow)));

    /// <summary>
    /// Returns the index of the FF byte of the first match, or -1 if there is none. It searches raw
    /// bytes and does not walk the segments, so offsets from the result count from the FF.
    /// </summary>
    static int MarkerAt(byte[] jpeg, byte marker) => jpeg.AsSpan().IndexOf([(byte)0xFF, marker]);

    public static TheoryData<string, byte[]> PicturesThatHeldTheDecoder()
    {
        var data = new TheoryData<string, byte[]>();
        foreach (string start in new[] { "ffd8ffe00010", "ffd8ffe000104a4649", "ffd8ffe000104a4649460001" })
            data.Add("the start " + start, Convert.FromHexString(start));
        // Four bytes changed make the island picture's first table a comment longer than the file.
        byte[] island = IslandPicture();
        int table = MarkerAt(island, 0xDB);
        // FE turns the quantisation table into a comment, and the next two bytes are its length,
        // now 0xFFFF = 65535, far more than the file holds.
        island[table + 1] = 0xFE;
        island[table + 2] = 0xFF;
        island[table + 3] = 0xFF;
        island[table + 4] = 0x00;
        data.Add("the island picture with four bytes changed", island);
        return data;
    }

    [Theory]
    [MemberData(nameof(PicturesThatHeldTheDecoder))]
    public void A_picture_whose_segment_runs_past_the_end_is_refused_at_once(string what, byte[] bytes)
    {
        // The exception is recorded inside the bounded run and judged outside it, so a failure can
        // say which picture it was and what came back instead.
        Exception? refused = Core.Bounded.Run(() => Record.Exception(() => JpegDecoder.GetDimensions(bytes)));

        Assert.True(refused is InvalidDataException, what + " gave " + refused);
        Assert.Contains("past the end", refused.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(4096)]
    [InlineData(900)]
    public void A_download_the_decoder_finds_damaged_leaves_the_built_in_sea_whatever_the_factor(int memory)
    {
        using var folders = new Core.DataFolderScope();
        byte[] hd = Jpeg(256, 192, (x, y) => ((byte)x, (byte)(y * 3), (byte)(x ^ y)), quality: 70);
        // The first change of the image data that the decoder itself reports as damage, not as bad data.
        int data = MarkerAt(hd, 0xDA) + 14;
        // Tries one changed byte at a time, from the first byte after the 14-byte scan header up
        // to the two-byte end marker. The sequence is lazy, so copies are made just until the
        // first one that makes the library throw InvalidOperationException; if none did, First
        // would throw and the test would fail.
        byte[] damaged = Enumerable.Range(data, hd.Length - data - 2).Select(i =>
        {
            byte[] changed = (byte[])hd.Clone();
            changed[i] = 0xFE;
            return changed;
        }).First(changed => Record.Exception(() => StbImageSharp.ImageResult.FromMemory(changed)) is InvalidOperationException);
        // Stored with the checksum of the damaged bytes, so the manager accepts the file and the
        // damage comes to light in the decoder.
        Downloaded(memory, damaged);
        using var scene = new LoaderScene();

        (_, SpriteRenderer renderer) = scene.Add();

        // 64 / 1 = 64 with 4096 MB and 64 / 4 = 16 with 900 MB: the fallback picture follows the
        // device's factor too.
        Assert.Equal(64 / JPEGLoader.TextureScalingFactor, renderer.Sprite!.Texture.Width);
        Assert.Contains(scene.Log.Of(LogType.Error), e => e.StartsWith("The background Snow_hd.jpg does not decode", StringComparison.Ordinal));
    }

    [Fact]
    public void A_small_file_claiming_8192_pixels_a_side_is_refused_before_its_pixels_are_made()
    {
        using var folders = new Core.DataFolderScope();
        byte[] claim = IslandPicture();
        int frame = MarkerAt(claim, 0xC0);
        // 0x2000 is 8192, written as height and then width into the frame header of a file that is
        // really small.
        claim[frame + 5] = 0x20;
        claim[frame + 6] = 0x00;
        claim[frame + 7] = 0x20;
        claim[frame + 8] = 0x00;
        Downloaded(4096, claim);
        using var scene = new LoaderScene();

        // Counts what this thread allocates while the loader is activated, which works because the
        // picture is loaded within that call.
        long before = GC.GetAllocatedBytesForCurrentThread();
        (_, SpriteRenderer renderer) = scene.Add();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(claim.Length < 16 * 1024);
        Assert.Equal(64, renderer.Sprite!.Texture.Width);
        // Three bytes for each of 8192 x 8192 pixels would be about 201 million, so staying within
        // 8 MB shows that the claimed picture was not unpacked.
        Assert.InRange(allocated, 0, 8L * 1024 * 1024);
        Assert.Contains(scene.Log.Of(LogType.Error), e => e.Contains("8192 x 8192", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cut also depends on the longer side: 4000 / 2 = 2000 is enough, but 4100 / 2 = 2050 is
    /// still above the 2048 that passes uncut, so that picture is cut by 4. In the 900 MB row the
    /// device's own 4 already suffices, and the two factors are not multiplied.
    /// </summary>
    [Theory]
    [InlineData(4096, 4000, 1000, 2000, 0.5f)]
    [InlineData(4096, 1000, 4100, 250, 0.25f)]
    [InlineData(900, 4000, 1000, 1000, 0.25f)]
    [InlineData(4096, 2048, 2048, 2048, 1f)]
    public void A_picture_larger_than_it_is_shown_is_cut_down_and_keeps_its_size_in_the_scene(int memory, int width, int height, int textureWidth, float pixelsPerUnit)
    {
        using var folders = new Core.DataFolderScope();
        Downloaded(memory, Jpeg(width, height, (x, y) => (20, (byte)(y / 16), 200), quality: 30));
        using var scene = new LoaderScene();

        (_, SpriteRenderer renderer) = scene.Add(forceHighQuality: memory > 1500);

        // The 4096 MB rows force high quality, so their cut comes from the picture's size alone;
        // the 900 MB row leaves the device's factor in force.
        Assert.Equal(textureWidth, renderer.Sprite!.Texture.Width);
        Assert.Equal(pixelsPerUnit, renderer.Sprite.PixelsPerUnit);
        Assert.Equal(new System.Numerics.Vector2(width, height), renderer.Sprite.Size);
    }

    [Fact]
    public void A_downloaded_background_damaged_since_the_start_is_deleted_and_offered_for_download_again()
    {
        using var folders = new Core.DataFolderScope();
        byte[] hd = Jpeg(256, 192, (x, y) => ((byte)x, 90, (byte)y), quality: 60);
        DLCManager manager = Downloaded(4096, hd);
        // Makes sure the manager has accepted the intact file first, so that what follows is
        // damage it has not seen.
        Assert.True(manager.GetGroup("Snow").IsDownloaded);
        // The disk changes one byte of the picture's data after the manager checked it.
        byte[] damaged = (byte[])hd.Clone();
        // Flips a single bit near the end. The length stays the same, so the checksum is what
        // gives the damage away.
        damaged[^40] ^= 0x04;
        File.WriteAllBytes(DLCManager.AbsolutePath("Snow_hd.jpg"), damaged);
        using var scene = new LoaderScene();

        (_, SpriteRenderer renderer) = scene.Add();

        Assert.Equal(64, renderer.Sprite!.Texture.Width);
        Assert.False(File.Exists(DLCManager.AbsolutePath("Snow_hd.jpg")));
        // The whole length counts as missing again, which is what makes the island offer the
        // download once more.
        Assert.Equal(hd.Length, manager.GetGroup("Snow").RemainingDownloadSize);
        Assert.Contains("The downloaded file Snow_hd.jpg is damaged (Checksum); it is deleted and offered for download again", scene.Log.Of(LogType.Error));
    }
}
