/*
 * Paints the picture for a shown ad in code, one texture per format, and keeps it for reuse. For
 * picks the format's slot in the scoped RunState and calls Draw only while that slot is null. Both
 * formats share one scene and differ only in the two sky colours passed to Draw.
 */
using System.Numerics;
using Stage;
using Stage.Drawing;

namespace Device.Ads;

/// <summary>The picture the stand-in's ads show: a harbour at sunset with a sailing boat, drawn once.</summary>
static class AdPicture
{
    /// <summary>
    /// Only the sky and the sea follow these two sizes; the other shapes use fixed coordinates and
    /// won't scale with them.
    /// </summary>
    public const int Width = 640;
    public const int Height = 360;

    sealed class RunState
    {
        public Texture2D? _interstitial;
        public Texture2D? _rewarded;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref Texture2D? _interstitial => ref InScope._interstitial;
    static ref Texture2D? _rewarded => ref InScope._rewarded;

    /// <summary>
    /// The ref properties let ??= store the new texture in RunState itself, so later calls get the
    /// same instance.
    /// </summary>
    public static Texture2D For(AdFormat format) => format == AdFormat.Rewarded
        ? _rewarded ??= Draw(new Color32(58, 40, 96, 255), new Color32(236, 128, 84, 255))
        : _interstitial ??= Draw(new Color32(46, 112, 186, 255), new Color32(150, 206, 240, 255));

    static Texture2D Draw(Color32 skyTop, Color32 skyLow)
    {
        var c = new Canvas(Width, Height);
        for (int y = 0; y < Height; y++)
        {
            float t = y / (float)Height;
            // Blends each channel by t: at y = 180 t is 0.5, so the interstitial's red is 46 + 104
            // * 0.5 = 98.
            var row = new Color32((byte)(skyTop.R + ((skyLow.R - skyTop.R) * t)), (byte)(skyTop.G + ((skyLow.G - skyTop.G) * t)), (byte)(skyTop.B + ((skyLow.B - skyTop.B) * t)), 255);
            c.FillRect(0, y, Width, 1, row);
        }
        c.FillEllipse(new Vector2(470, 150), 54, 54, new Color32(255, 222, 120, 255));
        // Later shapes cover earlier ones, so the sea must precede the land and boat that overlap
        // it.
        c.FillRect(0, 230, Width, Height - 230, new Color32(30, 84, 140, 255));
        // i % 3 cycles the streaks through y = 262, 288 and 314.
        for (int i = 0; i < 6; i++)
            c.FillRect(60 + (i * 96), 262 + ((i % 3) * 26), 54, 4, new Color32(120, 180, 226, 255));
        c.FillEllipse(new Vector2(150, 236), 150, 40, new Color32(74, 150, 72, 255));
        c.FillPolygon([new Vector2(80, 214), new Vector2(130, 170), new Vector2(180, 214)], new Color32(200, 92, 64, 255));
        c.FillRect(92, 214, 76, 40, new Color32(244, 232, 208, 255));
        c.FillRect(120, 228, 20, 26, new Color32(112, 72, 48, 255));
        c.FillPolygon([new Vector2(350, 268), new Vector2(470, 268), new Vector2(450, 292), new Vector2(370, 292)], new Color32(120, 70, 40, 255));
        // The mast ends at 170 + 98 = 268, the hull's upper edge.
        c.FillRect(406, 170, 6, 98, new Color32(80, 52, 32, 255));
        c.FillPolygon([new Vector2(414, 176), new Vector2(470, 258), new Vector2(414, 258)], new Color32(250, 248, 240, 255));
        c.FillPolygon([new Vector2(404, 190), new Vector2(362, 258), new Vector2(404, 258)], new Color32(236, 230, 220, 255));
        return c.ToTexture("ad picture");
    }
}
