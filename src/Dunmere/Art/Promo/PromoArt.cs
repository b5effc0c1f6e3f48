using StbImageWriteSharp;

namespace DUN;

/// <summary>
/// The pictures of the maker's other games that the promotion API serves: for each game an icon and a
/// banner (PNG) and a full-screen picture (JPEG), each a scene of the game's own motif in its own colours:
/// a lighthouse over a harbour at dusk, a coral reef under clear water, lanterns floating over a bay at
/// night. Deterministic, so the served files stay the same from run to run.
/// </summary>
public static class PromoArt
{
    public const int IconSize = 128;
    public const int BannerWidth = 640;
    public const int BannerHeight = 100;
    public const int InterstitialWidth = 800;
    public const int InterstitialHeight = 480;

    /// <summary>The promoted games' motifs, named as their files are.</summary>
    public enum Motif
    {
        Lighthouse,
        Reef,
        Lanterns,
    }

    public static string IconName(Motif motif) => motif.ToString().ToLowerInvariant() + "_icon.png";

    public static string BannerName(Motif motif) => motif.ToString().ToLowerInvariant() + "_banner.png";

    public static string InterstitialName(Motif motif) => motif.ToString().ToLowerInvariant() + "_interstitial.jpg";

    public static byte[] IconPng(Motif motif)
    {
        byte[] rgba = Paint(motif, IconSize, IconSize, 0.5f);
        // Rounded corners, as launcher icons have them, with a soft edge.
        float radius = IconSize * 0.2f;
        for (int y = 0; y < IconSize; y++)
        {
            for (int x = 0; x < IconSize; x++)
            {
                float dx = MathF.Max(MathF.Max(radius - x - 0.5f, x + 0.5f - (IconSize - radius)), 0f);
                float dy = MathF.Max(MathF.Max(radius - y - 0.5f, y + 0.5f - (IconSize - radius)), 0f);
                float outside = MathF.Sqrt((dx * dx) + (dy * dy)) - radius;
                rgba[(((y * IconSize) + x) * 4) + 3] = Channel(Math.Clamp(0.5f - outside, 0f, 1f));
            }
        }
        return Png(rgba, IconSize, IconSize);
    }

    public static byte[] BannerPng(Motif motif) => Png(Paint(motif, BannerWidth, BannerHeight, 0.15f), BannerWidth, BannerHeight);

    public static byte[] InterstitialJpeg(Motif motif)
    {
        byte[] rgba = Paint(motif, InterstitialWidth, InterstitialHeight, 0.25f);
        byte[] rgb = new byte[InterstitialWidth * InterstitialHeight * 3];
        for (int i = 0, j = 0; i < rgba.Length; i += 4, j += 3)
        {
            rgb[j] = rgba[i];
            rgb[j + 1] = rgba[i + 1];
            rgb[j + 2] = rgba[i + 2];
        }
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, InterstitialWidth, InterstitialHeight, ColorComponents.RedGreenBlue, stream, 88);
        return stream.ToArray();
    }

    static byte[] Png(byte[] rgba, int width, int height)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    // Rows top first, as the files store them. The motif sits at "focus" across the width (0.5 centred).
    static byte[] Paint(Motif motif, int width, int height, float focus)
    {
        byte[] rgba = new byte[width * height * 4];
        // Measures are in units of the height, so the motif keeps its shape in a wide banner.
        float aspect = width / (float)height;
        float fx = focus * aspect;
        for (int y = 0; y < height; y++)
        {
            float v = (y + 0.5f) / height;
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / height;
                (float r, float g, float b) = motif switch
                {
                    Motif.Lighthouse => Lighthouse(u - fx, v, u),
                    Motif.Reef => Reef(u - fx, v, u),
                    _ => Lanterns(u - fx, v, u, aspect),
                };
                int i = ((y * width) + x) * 4;
                rgba[i] = Channel(r);
                rgba[i + 1] = Channel(g);
                rgba[i + 2] = Channel(b);
                rgba[i + 3] = 255;
            }
        }
        return rgba;
    }

    // A dusk sky, a warm sun low on the sea, a dark headland and a white-and-red lighthouse whose beam sweeps left.
    static (float, float, float) Lighthouse(float x, float v, float u)
    {
        const float horizon = 0.62f;
        (float r, float g, float b) c;
        if (v < horizon)
        {
            float t = v / horizon;
            c = Mix((0.20f, 0.22f, 0.48f), (0.98f, 0.62f, 0.38f), t * t);
            float sun = Disc(x + 0.42f, v - 0.50f, 0.09f);
            c = Mix(c, (1f, 0.88f, 0.55f), sun);
            // The beam: a wedge from the lantern room, brightest near it.
            float bx = x - 0.02f, by = v - 0.22f;
            if (bx < 0f)
            {
                float slope = MathF.Abs(by / bx);
                float wedge = Math.Clamp(1f - (slope / 0.16f), 0f, 1f) * Math.Clamp(1f + (bx * 0.9f), 0f, 1f);
                c = Mix(c, (1f, 0.96f, 0.72f), wedge * 0.55f);
            }
        }
        else
        {
            float t = (v - horizon) / (1f - horizon);
            c = Mix((0.16f, 0.30f, 0.52f), (0.05f, 0.12f, 0.28f), t);
            float glitter = MathF.Max(0f, MathF.Sin((u * 60f) + (v * 240f)) - 0.6f) * (1f - t) * Math.Clamp(1f - (MathF.Abs(x + 0.42f) * 4f), 0f, 1f);
            c = Mix(c, (1f, 0.80f, 0.50f), glitter);
        }
        // The headland: a low hill rising to the right.
        float hill = horizon + 0.04f - (0.16f * MathF.Exp(-((x - 0.12f) * (x - 0.12f)) / 0.05f));
        if (v > hill && v < horizon + 0.12f)
            c = Mix((0.14f, 0.16f, 0.22f), (0.22f, 0.30f, 0.26f), (v - hill) * 4f);
        // The tower, narrowing upwards, in red and white bands.
        float top = 0.24f, foot = horizon - 0.08f;
        if (v > top && v < foot)
        {
            float half = 0.025f + (0.02f * ((v - top) / (foot - top)));
            if (MathF.Abs(x - 0.02f) < half)
            {
                bool red = ((int)((v - top) / 0.055f) % 2) == 1;
                float shade = x < 0.02f ? 1f : 0.78f;
                c = red ? (0.80f * shade, 0.16f * shade, 0.14f * shade) : (0.96f * shade, 0.94f * shade, 0.90f * shade);
            }
        }
        // The lantern room and its cap.
        if (MathF.Abs(x - 0.02f) < 0.03f && v > top - 0.05f && v <= top)
            c = (1f, 0.93f, 0.62f);
        if (v > top - 0.08f && v <= top - 0.05f && MathF.Abs(x - 0.02f) < 0.035f - ((top - 0.05f - v) * 1.0f))
            c = (0.18f, 0.16f, 0.20f);
        return c;
    }

    // Clear turquoise water with rays of light, a sandy floor, round corals and a few striped fish.
    static (float, float, float) Reef(float x, float v, float u)
    {
        (float r, float g, float b) c = Mix((0.30f, 0.82f, 0.86f), (0.02f, 0.36f, 0.56f), v);
        float ray = MathF.Max(0f, MathF.Sin((u * 9f) - (v * 3f)) - 0.75f) * (1f - v) * 1.6f;
        c = Mix(c, (0.85f, 1f, 0.95f), ray * 0.5f);
        float floor = 0.84f + (0.04f * MathF.Sin(u * 7f));
        if (v > floor)
            c = Mix((0.93f, 0.84f, 0.60f), (0.78f, 0.66f, 0.44f), (v - floor) * 5f);
        (float X, float Y, float R, (float, float, float) Colour)[] corals =
        [
            (-0.30f, 0.82f, 0.13f, (0.98f, 0.45f, 0.42f)),
            (-0.08f, 0.86f, 0.10f, (0.98f, 0.72f, 0.30f)),
            (0.16f, 0.80f, 0.15f, (0.78f, 0.38f, 0.80f)),
            (0.38f, 0.86f, 0.09f, (0.40f, 0.80f, 0.48f)),
        ];
        foreach ((float cx, float cy, float radius, (float, float, float) colour) in corals)
        {
            float d = Disc(x - cx, (v - cy) * 1.3f, radius);
            if (d > 0f)
            {
                // Knobbly edge and a lit top.
                float bumps = 0.5f + (0.5f * MathF.Sin((MathF.Atan2(v - cy, x - cx) * 9f) + cx));
                c = Mix(c, Shade(colour, 1.1f - ((v - cy + radius) / (2f * radius) * 0.5f)), Math.Clamp(d * (0.7f + (bumps * 0.6f)), 0f, 1f));
            }
        }
        (float X, float Y, float S)[] fish = [(-0.18f, 0.36f, 1f), (0.10f, 0.26f, 0.8f), (0.28f, 0.46f, 0.9f)];
        foreach ((float fxp, float fyp, float s) in fish)
        {
            float dx = (x - fxp) / s, dy = (v - fyp) / s;
            bool body = ((dx * dx) / 0.0036f) + ((dy * dy) / 0.0012f) < 1f;
            bool tail = dx > 0.05f && dx < 0.09f && MathF.Abs(dy) < (dx - 0.05f) * 0.9f;
            if (body || tail)
            {
                bool stripe = body && MathF.Abs(dx + 0.005f) < 0.008f;
                c = stripe ? (1f, 1f, 1f) : (1f, 0.55f, 0.12f);
                if (body && MathF.Abs(dx + 0.035f) < 0.006f && MathF.Abs(dy + 0.006f) < 0.006f)
                    c = (0.08f, 0.08f, 0.10f);
            }
        }
        return c;
    }

    // A night sky over a dark bay, warm paper lanterns rising from the water, their glow on the waves.
    static (float, float, float) Lanterns(float x, float v, float u, float aspect)
    {
        const float horizon = 0.70f;
        (float r, float g, float b) c;
        if (v < horizon)
        {
            c = Mix((0.05f, 0.06f, 0.20f), (0.28f, 0.18f, 0.40f), v / horizon);
            float star = MathF.Max(0f, MathF.Sin(u * 97.3f) * MathF.Sin(v * 83.1f) - 0.985f) * 60f;
            c = Mix(c, (1f, 1f, 0.9f), Math.Clamp(star, 0f, 1f));
        }
        else
        {
            float t = (v - horizon) / (1f - horizon);
            c = Mix((0.10f, 0.10f, 0.26f), (0.03f, 0.04f, 0.12f), t);
        }
        // Hills across the bay.
        float hills = horizon - 0.03f - (0.05f * MathF.Sin((u * 3.1f) + 1f)) - (0.03f * MathF.Sin(u * 7.7f));
        if (v > hills && v < horizon)
            c = (0.07f, 0.07f, 0.16f);
        (float X, float Y, float S)[] lanterns = [(-0.36f, 0.52f, 1f), (-0.14f, 0.36f, 0.8f), (0.05f, 0.56f, 1.1f), (0.22f, 0.28f, 0.7f), (0.40f, 0.46f, 0.9f), (-0.02f, 0.16f, 0.6f)];
        foreach ((float lx, float ly, float s) in lanterns)
        {
            float dx = (x - lx) / s, dy = (v - ly) / s;
            float glow = MathF.Exp(-((dx * dx) + (dy * dy)) / 0.006f);
            c = Mix(c, (1f, 0.66f, 0.28f), glow * 0.6f);
            if (MathF.Abs(dx) < 0.028f - (dy * dy * 6f) && MathF.Abs(dy) < 0.04f)
                c = Mix((1f, 0.86f, 0.50f), (0.95f, 0.45f, 0.18f), (dy + 0.04f) / 0.08f);
            // The reflection on the water below.
            if (v > horizon)
            {
                float rx = dx, ry = (v - horizon - ((horizon - ly) * 0.35f)) / s;
                float shimmer = 0.5f + (0.5f * MathF.Sin(v * 300f));
                c = Mix(c, (1f, 0.60f, 0.25f), MathF.Exp(-((rx * rx / 0.0008f) + (ry * ry / 0.01f))) * shimmer * 0.5f);
            }
        }
        return c;
    }

    static float Disc(float dx, float dy, float radius) => Math.Clamp((radius - MathF.Sqrt((dx * dx) + (dy * dy))) * 200f, 0f, 1f);

    static (float, float, float) Mix((float r, float g, float b) a, (float r, float g, float b) b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return (a.r + ((b.r - a.r) * t), a.g + ((b.g - a.g) * t), a.b + ((b.b - a.b) * t));
    }

    static (float, float, float) Shade((float r, float g, float b) c, float k) => (c.r * k, c.g * k, c.b * k);

    static byte Channel(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
