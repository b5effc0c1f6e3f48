using System.Numerics;
using Stage;
using Stage.Drawing;

namespace DUN;

/// <summary>
/// Drawing primitives of the isometric art: ground diamonds, boxes with shaded faces, roofs, rows of
/// windows, soft shadows and outlines, on a <see cref="Canvas"/>. Light comes from the upper left:
/// top faces are lightest, left faces the base colour, right faces darker, shadows fall to the lower
/// right.
/// </summary>
public static class IsoPainter
{
    /// <summary>The corners of a ground diamond (top, right, bottom, left) around its centre.</summary>
    public static Vector2[] DiamondPoints(Vector2 center, float width, float height) =>
    [
        center + new Vector2(0f, -height * 0.5f),
        center + new Vector2(width * 0.5f, 0f),
        center + new Vector2(0f, height * 0.5f),
        center + new Vector2(-width * 0.5f, 0f),
    ];

    /// <summary>Fills a ground diamond.</summary>
    public static void Diamond(Canvas canvas, Vector2 center, float width, float height, Color32 color) =>
        canvas.FillPolygon(DiamondPoints(center, width, height), color);

    /// <summary>
    /// A ground cell with subtle variation: the base colour, a lighter upper-left half-rim and a few
    /// speckles placed by <paramref name="seed"/>, so neighbouring cells of one kind do not look stamped.
    /// </summary>
    public static void GroundCell(Canvas canvas, Vector2 center, float width, float height, Color32 color, int seed)
    {
        Diamond(canvas, center, width, height, color);
        var rim = new Vector2[]
        {
            center + new Vector2(0f, -height * 0.5f),
            center + new Vector2(-width * 0.5f, 0f),
            center + new Vector2((-width * 0.5f) + 4f, 0f),
            center + new Vector2(0f, (-height * 0.5f) + 2f),
        };
        canvas.FillPolygon(rim, Palette.Lighten(color, 0.12f));
        // Seeded, so a picture comes out the same pixel for pixel on every run; the seedable source
        // draws its numbers differently, and would change how every drawn ground looks.
#pragma warning disable RS0030
        var random = new Random(seed);
#pragma warning restore RS0030
        for (int i = 0; i < 7; i++)
        {
            // Speckles stay inside the diamond: |dx|/(w/2) + |dy|/(h/2) < 0.75.
            float a = (float)random.NextDouble() * 2f - 1f, b = (float)random.NextDouble() * 2f - 1f;
            float k = 0.75f / Math.Max(1f, (Math.Abs(a) + Math.Abs(b)) / 0.75f);
            var p = center + new Vector2(a * width * 0.5f * k, b * height * 0.5f * k);
            Color32 c = i % 2 == 0 ? Palette.Darken(color, 0.08f) : Palette.Lighten(color, 0.1f);
            canvas.FillEllipse(p, 1.6f, 0.9f, c);
        }
    }

    /// <summary>Walls and top of a box: left wall in the base colour, right wall darker, top lighter.</summary>
    public static void Box(Canvas canvas, IsoBox box, Color32 wall, Color32? top = null)
    {
        canvas.FillPolygon([box.Left, box.Bottom, box.BottomUp, box.LeftUp], Palette.LeftFace(wall));
        canvas.FillPolygon([box.Bottom, box.Right, box.RightUp, box.BottomUp], Palette.RightFace(wall));
        canvas.FillPolygon([box.BottomUp, box.LeftUp, box.TopUp, box.RightUp], top ?? Palette.TopFace(wall));
    }

    /// <summary>
    /// A soft shadow of the box's footprint painted into the picture, for pictures that stand alone
    /// rather than on an island (whose shadow layer joins neighbouring shadows; see <see cref="ShadowOf"/>).
    /// </summary>
    public static void Shadow(Canvas canvas, IsoBox box, Color32 shadow, float strength = 0.35f)
    {
        float reach = Math.Min(box.Height * 0.45f, box.CellWidth * 0.6f);
        Vector2 dir = new Vector2(0.9f, 0.25f) * reach;
        Vector2[] shape = [box.Left, box.Bottom, box.Bottom + dir, box.Right + dir, box.Right, box.Top];
        canvas.SoftShadow(shape, new Vector2(1f, 1f), Math.Max(2f, box.CellWidth * 0.04f), shadow.WithAlpha((byte)(255 * strength)));
    }

    /// <summary>
    /// The soft shadow of the box's footprint, cast to the lower right, as the island's shadow layer
    /// paints it: the picture itself stays clear, so neighbouring shadows join instead of darkening twice.
    /// <paramref name="frontCorner"/> is the canvas point of the sprite's pivot.
    /// </summary>
    public static ShadowCast ShadowOf(IsoBox box, Vector2 frontCorner, float strength = 0.35f)
    {
        float reach = Math.Min(box.Height * 0.45f, box.CellWidth * 0.6f);
        Vector2[] footprint = box.Footprint;
        var local = new Vector2[footprint.Length];
        for (int i = 0; i < local.Length; i++)
            local[i] = new Vector2(footprint[i].X - frontCorner.X, frontCorner.Y - footprint[i].Y);
        return new ShadowCast(local, reach, Math.Max(2f, box.CellWidth * 0.04f), (byte)(255 * strength));
    }

    /// <summary>
    /// A roof of a style on top of the box (its walls must be drawn first). A gabled roof's end walls
    /// take <paramref name="gableWall"/> (the box's wall colour; a pale roof colour when not given).
    /// </summary>
    public static void Roof(Canvas canvas, IsoBox box, RoofStyle style, Color32 roof, float roofHeight, Color32? gableWall = null)
    {
        Color32 gable = gableWall ?? Palette.Lighten(roof, 0.5f);
        Vector2 up = new(0f, -roofHeight);
        switch (style)
        {
            case RoofStyle.Flat:
                {
                    // A low parapet around an inset, darker roof deck.
                    canvas.FillPolygon([box.BottomUp, box.LeftUp, box.TopUp, box.RightUp], Palette.TopFace(roof));
                    IsoBox deck = box.Stacked(0f, Math.Max(2f, box.CellWidth * 0.06f));
                    canvas.FillPolygon([deck.Bottom, deck.Left, deck.Top, deck.Right], Palette.Darken(roof, 0.12f));
                    break;
                }
            case RoofStyle.Gabled:
                {
                    // The ridge runs along the longer side.
                    bool alongU = box.CellsU >= box.CellsV;
                    Vector2 m1, m2;
                    if (alongU)
                    {
                        m1 = ((box.LeftUp + box.TopUp) * 0.5f) + up;
                        m2 = ((box.BottomUp + box.RightUp) * 0.5f) + up;
                        canvas.FillPolygon([box.TopUp, box.RightUp, m2, m1], Palette.RightFace(roof));
                        canvas.FillPolygon([box.BottomUp, box.RightUp, m2], Palette.RightFace(gable));
                        canvas.FillPolygon([box.LeftUp, box.BottomUp, m2, m1], roof);
                        canvas.Stroke([m1, m2], 1.2f, Palette.Lighten(roof, 0.3f), closed: false);
                    }
                    else
                    {
                        m1 = ((box.RightUp + box.TopUp) * 0.5f) + up;
                        m2 = ((box.BottomUp + box.LeftUp) * 0.5f) + up;
                        canvas.FillPolygon([box.LeftUp, box.TopUp, m1, m2], Palette.Lighten(roof, 0.1f));
                        canvas.FillPolygon([box.LeftUp, box.BottomUp, m2], Palette.LeftFace(gable));
                        canvas.FillPolygon([box.BottomUp, box.RightUp, m1, m2], Palette.RightFace(roof));
                        canvas.Stroke([m1, m2], 1.2f, Palette.Lighten(roof, 0.3f), closed: false);
                    }
                    break;
                }
            case RoofStyle.Hipped:
                {
                    Vector2 c = box.TopCenter + up;
                    bool alongU = box.CellsU >= box.CellsV;
                    Vector2 axis = alongU ? (box.LeftUp - box.BottomUp) : (box.RightUp - box.BottomUp);
                    float k = Math.Abs(box.CellsU - box.CellsV) / (2f * Math.Max(box.CellsU, box.CellsV));
                    Vector2 r1 = c - (axis * k), r2 = c + (axis * k);
                    // r1 is the ridge end nearer the front corner.
                    Vector2 front = r1, back = r2;
                    canvas.FillPolygon([box.TopUp, box.RightUp, front, back], Palette.Darken(roof, 0.3f));
                    canvas.FillPolygon([box.LeftUp, box.TopUp, back, front], Palette.Lighten(roof, 0.1f));
                    canvas.FillPolygon(alongU ? [box.BottomUp, box.RightUp, front] : [box.BottomUp, box.RightUp, back, front], Palette.RightFace(roof));
                    canvas.FillPolygon(alongU ? [box.LeftUp, box.BottomUp, front, back] : [box.LeftUp, box.BottomUp, front], roof);
                    break;
                }
            case RoofStyle.Domed:
                {
                    Vector2 c = box.TopCenter;
                    float rx = Vector2.Distance(box.LeftUp, box.RightUp) * 0.42f;
                    float ry = roofHeight;
                    canvas.FillPolygon([box.BottomUp, box.LeftUp, box.TopUp, box.RightUp], Palette.TopFace(Palette.Darken(roof, 0.2f)));
                    canvas.FillPolygon(HalfEllipse(c, rx, ry, rx * 0.5f), Palette.RightFace(roof));
                    canvas.FillPolygon(HalfEllipse(c - new Vector2(rx * 0.12f, 0f), rx * 0.8f, ry * 0.94f, rx * 0.4f), roof);
                    canvas.FillEllipse(c + new Vector2(-rx * 0.35f, -ry * 0.6f), rx * 0.18f, ry * 0.14f, Palette.Lighten(roof, 0.45f));
                    break;
                }
            case RoofStyle.Tower:
                {
                    Vector2 apex = box.TopCenter + up;
                    canvas.FillPolygon([box.TopUp, box.RightUp, apex], Palette.Darken(roof, 0.35f));
                    canvas.FillPolygon([box.LeftUp, box.BottomUp, apex], roof);
                    canvas.FillPolygon([box.BottomUp, box.RightUp, apex], Palette.RightFace(roof));
                    break;
                }
        }
    }

    /// <summary>
    /// A row of framed windows on the left or right wall, between <paramref name="bottom"/> and
    /// <paramref name="top"/> pixels above the ground.
    /// </summary>
    public static void WindowRow(Canvas canvas, IsoBox box, bool leftWall, int count, float bottom, float top, Color32 glass, Color32 frame)
    {
        if (count <= 0)
            return;
        float slot = 1f / count;
        float margin = slot * 0.22f;
        for (int i = 0; i < count; i++)
        {
            float t0 = (i * slot) + margin, t1 = ((i + 1) * slot) - margin;
            Vector2[] outer = Quad(box, leftWall, t0 - (margin * 0.35f), t1 + (margin * 0.35f), bottom - 1.2f, top + 1.2f);
            Vector2[] inner = Quad(box, leftWall, t0, t1, bottom, top);
            canvas.FillPolygon(outer, frame);
            canvas.FillPolygon(inner, leftWall ? glass : Palette.Darken(glass, 0.2f));
            // A glint in the upper part of the pane.
            Vector2[] glint = Quad(box, leftWall, t0 + ((t1 - t0) * 0.15f), t0 + ((t1 - t0) * 0.45f), top - ((top - bottom) * 0.45f), top - ((top - bottom) * 0.1f));
            canvas.FillPolygon(glint, Palette.Lighten(glass, 0.5f).WithAlpha(150));
        }
    }

    /// <summary>A door on a wall, centred at <paramref name="t"/> along it.</summary>
    public static void Door(Canvas canvas, IsoBox box, bool leftWall, float t, float widthFraction, float height, Color32 color)
    {
        Vector2[] q = Quad(box, leftWall, t - (widthFraction * 0.5f), t + (widthFraction * 0.5f), 0f, height);
        canvas.FillPolygon(q, leftWall ? color : Palette.RightFace(color));
    }

    /// <summary>Outlines a shape (for readability against busy ground).</summary>
    public static void Outline(Canvas canvas, ReadOnlySpan<Vector2> points, Color32 color, float width = 1.5f) =>
        canvas.Stroke(points, width, color, closed: true);

    /// <summary>The visible silhouette of a box (for outlines).</summary>
    public static Vector2[] Silhouette(IsoBox box) => [box.Left, box.Bottom, box.Right, box.RightUp, box.TopUp, box.LeftUp];

    static Vector2[] Quad(IsoBox box, bool left, float t0, float t1, float y0, float y1) => left
        ? [box.OnLeftWall(t0, y0), box.OnLeftWall(t1, y0), box.OnLeftWall(t1, y1), box.OnLeftWall(t0, y1)]
        : [box.OnRightWall(t0, y0), box.OnRightWall(t1, y0), box.OnRightWall(t1, y1), box.OnRightWall(t0, y1)];

    static Vector2[] HalfEllipse(Vector2 c, float rx, float ry, float ryBelow)
    {
        const int n = 32;
        var pts = new Vector2[(n * 2) + 2];
        for (int i = 0; i <= n; i++)
        {
            float a = MathF.PI * i / n;
            pts[i] = c + new Vector2(-MathF.Cos(a) * rx, -MathF.Sin(a) * ry);
        }
        for (int i = 0; i <= n; i++)
        {
            float a = MathF.PI * i / n;
            pts[n + 1 + i] = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ryBelow * 0.5f);
        }
        return pts;
    }
}
