using System.Numerics;
using Stage;
using Stage.Drawing;

namespace DUN.Art.UI;

/// <summary>
/// Draws one UI sprite in design units (an icon is designed on a 64-unit square and drawn at any
/// size by the scale), in the one style of the interface: a dark outline, a soft shadow to the lower
/// right, colour lit from the upper left and a bevel that catches the light on the upper-left edges.
/// </summary>
internal sealed class UIPainter
{
    public UIPainter(int width, int height, float scale, Palette palette)
    {
        Canvas = new Canvas(width, height);
        Scale = scale;
        Palette = palette;
    }

    public Canvas Canvas { get; }

    /// <summary>Pixels per design unit.</summary>
    public float Scale { get; }

    public Palette Palette { get; }

    public int Width => Canvas.Width;

    public int Height => Canvas.Height;

    public Color32 Outline => Palette[UITheme.OutlineColor];

    float _ox, _oy, _k = 1f;

    Vector2 P(float x, float y) => new((_ox + (x * _k)) * Scale, (_oy + (y * _k)) * Scale);

    /// <summary>Design lengths in pixels under the current placement.</summary>
    float L(float units) => units * _k * Scale;

    /// <summary>
    /// Draws what follows as if the design square were moved to (x, y) and scaled by k, so a symbol
    /// drawn for a whole icon can sit inside a button or beside a coin; disposing goes back.
    /// </summary>
    public IDisposable Place(float x, float y, float k)
    {
        var saved = (_ox, _oy, _k);
        _ox += x * _k;
        _oy += y * _k;
        _k *= k;
        return new Restore(() => (_ox, _oy, _k) = saved);
    }

    sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    // ---- shapes, in design units ----

    public Mask Poly(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++)
            pts[i] = P(xy[2 * i], xy[(2 * i) + 1]);
        return Mask.Fill(Width, Height, [pts]);
    }

    public Mask Points(IEnumerable<Vector2> designPoints) =>
        Mask.Fill(Width, Height, [designPoints.Select(p => P(p.X, p.Y)).ToArray()]);

    public Mask Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public Mask Ellipse(float cx, float cy, float rx, float ry) =>
        Mask.Fill(Width, Height, [Canvas.Ellipse(P(cx, cy), L(rx), L(ry), Math.Clamp((int)(L(MathF.Max(rx, ry)) * 2f), 16, 160))]);

    public Mask Rect(float x, float y, float w, float h) => Poly(x, y, x + w, y, x + w, y + h, x, y + h);

    public Mask RoundRect(float x, float y, float w, float h, float r) => Points(Shapes.RoundRect(x, y, w, h, r));

    public Mask Star(float cx, float cy, float outer, float inner, int points = 5, float turnDegrees = 0f) =>
        Points(Shapes.Star(cx, cy, outer, inner, points, turnDegrees));

    /// <summary>A line of a width through points, round-ended.</summary>
    public Mask Line(float width, params float[] xy) => Path(width, false, xy);

    public Mask Path(float width, bool closed, params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++)
            pts[i] = P(xy[2 * i], xy[(2 * i) + 1]);
        return Mask.Stroke(Width, Height, pts, L(width), closed);
    }

    /// <summary>An arc of a circle as a stroke, angles in degrees clockwise on screen from the right.</summary>
    public Mask Arc(float cx, float cy, float r, float fromDegrees, float toDegrees, float width)
    {
        int n = Math.Max(6, (int)(MathF.Abs(toDegrees - fromDegrees) / 6f));
        var pts = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float a = (fromDegrees + ((toDegrees - fromDegrees) * i / n)) * MathF.PI / 180f;
            pts[i] = P(cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r));
        }
        return Mask.Stroke(Width, Height, pts, L(width), false);
    }

    public Mask Ring(float cx, float cy, float r, float width) => Circle(cx, cy, r + (width / 2f)).Minus(Circle(cx, cy, r - (width / 2f)));

    // ---- paint ----

    public Color32 this[string paletteName] => Palette[paletteName];

    public void Fill(Mask m, Color32 c) => m.Paint(Canvas, c);

    /// <summary>The soft drop shadow and the dark outline of a whole silhouette; draw before its parts.</summary>
    public void Ground(Mask silhouette, float outlineUnits = UITheme.OutlineUnits)
    {
        // Small icons keep an outline of two pixels at least, or they lose their edge against the island.
        Mask inked = silhouette.Grown(Math.Max(L(outlineUnits), 2f));
        Shadow(inked);
        inked.Paint(Canvas, Outline);
    }

    public void Shadow(Mask inked)
    {
        int dx = Math.Max(1, (int)MathF.Round(L(UITheme.ShadowOffsetX)));
        int dy = Math.Max(1, (int)MathF.Round(L(UITheme.ShadowOffsetY)));
        inked.Shifted(dx, dy).Blurred(Math.Max(1, (int)MathF.Round(L(UITheme.ShadowBlur))))
            .Paint(Canvas, Palette[UITheme.ShadowColor].WithAlpha(UITheme.ShadowAlpha));
    }

    /// <summary>An outline around a part that sits on other parts (thinner than the silhouette's).</summary>
    public void Ink(Mask m, float outlineUnits = UITheme.OutlineUnits * 0.7f) => m.Grown(Math.Max(L(outlineUnits), 1.2f)).Paint(Canvas, Outline);

    /// <summary>A colour lit from the upper left across the part: lighter there, a little darker at the lower right.</summary>
    public void Shade(Mask m, Color32 c, float light = 0.28f, float dark = 0.16f)
    {
        if (m.Extent() is not var (x0, y0, x1, y1))
            return;
        Color32 hi = Palette.Lighten(c, light), lo = Palette.Darken(c, dark);
        float span = Math.Max(1f, (x1 - x0) + (y1 - y0) + 2f);
        m.Paint(Canvas, (x, y) => Color32.Lerp(hi, lo, ((x - x0) + (y - y0)) / span));
    }

    /// <summary>A vertical blend from top to bottom of the part.</summary>
    public void Vertical(Mask m, Color32 top, Color32 bottom)
    {
        if (m.Extent() is not var (_, y0, _, y1))
            return;
        float span = Math.Max(1f, y1 - y0 + 1f);
        m.Paint(Canvas, (_, y) => Color32.Lerp(top, bottom, (y - y0) / span));
    }

    /// <summary>Light caught on the upper-left edges and a darker rim at the lower right, inside the part.</summary>
    public void Bevel(Mask m, float units = 2.5f, float light = 0.55f, float dark = 0.22f)
    {
        int d = Math.Max(1, (int)MathF.Round(L(units)));
        m.Minus(m.Shifted(d, d)).Scaled(light).Paint(Canvas, new Color32(255, 255, 255, 255));
        m.Minus(m.Shifted(-d, -d)).Scaled(dark).Paint(Canvas, Palette[UITheme.ShadowColor]);
    }

    /// <summary>A part in one step: its colour lit from the upper left and its bevel.</summary>
    public void Part(Mask m, Color32 c, float bevel = 2.5f)
    {
        Shade(m, c);
        if (bevel > 0f)
            Bevel(m, bevel);
    }

    /// <summary>A white shine in the upper-left of a part (the glossy spot of a coin or a button).</summary>
    public void Shine(Mask m, float cx, float cy, float rx, float ry, float strength = 0.45f) =>
        m.Intersect(Ellipse(cx, cy, rx, ry)).Blurred(Math.Max(1, (int)L(1.5f))).Scaled(strength).Paint(Canvas, new Color32(255, 255, 255, 255));
}
