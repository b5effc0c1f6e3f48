using StbImageWriteSharp;

namespace DUN;

/// <summary>
/// The sea behind each island as a JPEG: swell bands, light patches and fine crests in the island's own
/// water colour. The high-resolution picture is the downloadable one; the built-in picture is the same sea
/// averaged down by four, so the download shows the crests the small one blurs away. Deterministic, so the
/// downloadable files' checksums can be written down once.
/// </summary>
public static class IslandBackgroundArt
{
    public const int HdWidth = 2048;
    public const int HdHeight = 1536;
    public const int BuiltInFactor = 4;
    public const int Quality = 82;

    /// <summary>The island's background at full resolution, as JPEG bytes.</summary>
    public static byte[] HdJpeg(Island island) => Encode(Paint(island, HdWidth, HdHeight), HdWidth, HdHeight);

    /// <summary>The island's background averaged down by <see cref="BuiltInFactor"/>, as JPEG bytes.</summary>
    public static byte[] BuiltInJpeg(Island island)
    {
        byte[] full = Paint(island, HdWidth, HdHeight);
        int w = HdWidth / BuiltInFactor, h = HdHeight / BuiltInFactor;
        byte[] small = new byte[w * h * 3];
        int area = BuiltInFactor * BuiltInFactor;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                for (int c = 0; c < 3; c++)
                {
                    int sum = 0;
                    for (int dy = 0; dy < BuiltInFactor; dy++)
                    {
                        for (int dx = 0; dx < BuiltInFactor; dx++)
                            sum += full[((((y * BuiltInFactor) + dy) * HdWidth) + (x * BuiltInFactor) + dx) * 3 + c];
                    }
                    small[(((y * w) + x) * 3) + c] = (byte)(sum / area);
                }
            }
        }
        return Encode(small, w, h);
    }

    /// <summary>The built-in picture's asset name of an island.</summary>
    public static string BuiltInAsset(Island island) => "backgrounds/" + island + ".jpg";

    /// <summary>The downloadable picture's file name of an island.</summary>
    public static string HdName(Island island) => island + "_background_hd.jpg";

    /// <summary>The downloadable soundtrack's file name of an island (the main island keeps its built-in music).</summary>
    public static string MusicName(Island island) => island == Island.MainIsland ? string.Empty : island + "_music_hd.wav";

    static byte[] Encode(byte[] rgb, int width, int height)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, ColorComponents.RedGreenBlue, stream, Quality);
        return stream.ToArray();
    }

    // Rows top first, as JPEG stores them.
    static byte[] Paint(Island island, int width, int height)
    {
        (float r, float g, float b) deep = Water(island);
        int seed = (int)island * 7919;
        float angle = 0.35f + ((int)island * 0.61f);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        byte[] rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            float v = y / (float)height;
            for (int x = 0; x < width; x++)
            {
                float u = x / (float)width;
                float along = (u * cos * 1.33f) + (v * sin);
                float swell = MathF.Sin((along * 38f) + (Noise.Value((u * 6f) + seed, v * 6f) * 5f)) * 0.5f;
                float patches = Noise.Value((u * 3f) + seed, (v * 3f) + 11f) - 0.5f;
                // Crests a pixel or two wide: what only the full picture carries.
                float crest = MathF.Max(0f, MathF.Sin((along * 260f) + (Noise.Value(u * 40f, (v * 40f) + seed) * 9f)) - 0.9f) * 3f
                    * MathF.Max(0f, (Noise.Value((u * 22f) + seed, v * 22f) - 0.55f) * 2.2f);
                float light = 1f + (swell * 0.10f) + (patches * 0.18f) + crest;
                float edge = 1f - (0.25f * (((u - 0.5f) * (u - 0.5f)) + ((v - 0.5f) * (v - 0.5f))) * 4f);
                int i = ((y * width) + x) * 3;
                rgb[i] = Channel(deep.r * light * edge + (crest * 0.25f));
                rgb[i + 1] = Channel(deep.g * light * edge + (crest * 0.25f));
                rgb[i + 2] = Channel(deep.b * light * edge + (crest * 0.25f));
            }
        }
        return rgb;
    }

    static byte Channel(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    static (float, float, float) Water(Island island) => island switch
    {
        Island.Mediterranean => (0.05f, 0.42f, 0.72f),
        Island.Snow => (0.20f, 0.38f, 0.55f),
        Island.Forest => (0.08f, 0.36f, 0.52f),
        Island.Farmer => (0.10f, 0.40f, 0.62f),
        Island.Archipelago => (0.04f, 0.50f, 0.66f),
        Island.Luxury => (0.03f, 0.47f, 0.74f),
        Island.Organic => (0.09f, 0.43f, 0.58f),
        Island.Desert => (0.07f, 0.45f, 0.63f),
        _ => (0.106f, 0.42f, 0.67f),
    };
}
