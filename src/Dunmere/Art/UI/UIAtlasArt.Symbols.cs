/*
 * Paints small symbols such as coins, people, buildings and arrows onto a UIPainter's canvas, back
 * to front. A typical symbol builds masks in design units, lays a dark silhouette with Ground
 * (shadow and outline) or Ink (outline only), then covers it with Part, Fill and Shine, so the
 * order of calls decides what stays visible. The only state shared between calls is the painter's:
 * its pixels and its current placement. GoldCoins, Cash and People ground the union of their
 * members once, then draw each member with ground off, so one shadow lies beneath the group.
 */
using System.Numerics;
using Stage;
using Stage.Drawing;

namespace DUN.Art.UI;

// The pieces icons are made of, each drawn on the 64-unit design square (with its outline and shadow)
// so it stands alone as an icon or, placed smaller, sits on a button or beside another piece.
public static partial class UIAtlasArt
{
    /// <summary>
    /// Takes the centre rather than the corner and turns the rectangle about that centre, so
    /// rectangles of different sizes given the same centre and angle stay concentric.
    /// </summary>
    static Mask RotRect(UIPainter p, float cx, float cy, float w, float h, float r, float degrees) =>
        p.Points(Shapes.Turned(Shapes.RoundRect(cx - (w / 2f), cy - (h / 2f), w, h, r), cx, cy, degrees));

    /// <summary>
    /// Pass ground as false when the caller has already grounded a silhouette that includes this
    /// coin; it then gets only its own outline, which also parts it from a coin behind.
    /// </summary>
    static void Coin(UIPainter p, float cx, float cy, float r, Color32 c, bool star = true, bool ground = true)
    {
        Mask m = p.Circle(cx, cy, r);
        if (ground)
            p.Ground(m);
        else
            p.Ink(m);
        p.Part(m, c, 2f);
        // The rim is a tenth of the radius wide but at least 1.5 units: a radius of 22 gives 2.2,
        // while a radius below 15 gets the minimum.
        Mask rim = p.Ring(cx, cy, r * 0.72f, Math.Max(1.5f, r * 0.1f));
        p.Fill(rim, Palette.Darken(c, 0.25f).WithAlpha(170));
        if (star)
        {
            Mask s = p.Star(cx, cy + (r * 0.03f), r * 0.45f, r * 0.2f);
            // Shifted counts canvas pixels, not design units, so this dark copy shows as a
            // one-pixel edge at the lower right once the light star covers the rest.
            p.Fill(s.Shifted(1, 1), Palette.Darken(c, 0.35f).WithAlpha(160));
            p.Fill(s, Palette.Lighten(c, 0.45f));
        }
        p.Shine(m, cx - (r * 0.4f), cy - (r * 0.45f), r * 0.45f, r * 0.3f, 0.55f);
    }

    static void GoldCoins(UIPainter p)
    {
        // These circles repeat the centres and radii passed to Coin below; change both together or
        // the shadow and outline no longer fit the coins.
        Mask back = p.Circle(40, 24, 17), front = p.Circle(27, 36, 22);
        p.Ground(back.Union(front));
        Coin(p, 40, 24, 17, p[UITheme.GoldColor], ground: false);
        Coin(p, 27, 36, 22, p[UITheme.GoldColor], ground: false);
    }

    static void Banknote(UIPainter p, float cx, float cy, float degrees, Color32 c, bool ground)
    {
        Mask note = RotRect(p, cx, cy, 48, 30, 4, degrees);
        if (ground)
            p.Ground(note);
        else
            p.Ink(note);
        p.Part(note, c, 2f);
        // Taking 37 by 19 out of 40 by 22 leaves a printed frame 1.5 units wide that turns with
        // the note.
        Mask inner = RotRect(p, cx, cy, 40, 22, 3, degrees).Minus(RotRect(p, cx, cy, 37, 19, 2, degrees));
        p.Fill(inner, Palette.Lighten(c, 0.5f).WithAlpha(200));
        Mask seal = p.Circle(cx, cy, 8);
        p.Fill(seal, Palette.Lighten(c, 0.35f));
        // Dollar is centred near (32, 32), which at a scale of 0.2 lies 6.4 units in, so stepping
        // back 6.5 centres it on the seal. Its stroke of 7 becomes 1.4 units. Disposing restores
        // the placement, and the sign stays upright whatever the note's angle.
        using (p.Place(cx - 6.5f, cy - 6.5f, 0.2f))
            Dollar(p, Palette.Darken(c, 0.35f), 7f);
    }

    static void Cash(UIPainter p)
    {
        // Size, corner radius, centres and angles must match those Banknote uses for the two calls
        // below, since this union alone gives the pair its shadow.
        Mask back = RotRect(p, 36, 24, 48, 30, 4, -18), front = RotRect(p, 29, 36, 48, 30, 4, -8);
        p.Ground(back.Union(front));
        Banknote(p, 36, 24, -18, Palette.Darken(p[UITheme.CashColor], 0.1f), ground: false);
        Banknote(p, 29, 36, -8, p[UITheme.CashColor], ground: false);
    }

    /// <summary>A dollar sign filling the design square, as a stroke of a width.</summary>
    static void Dollar(UIPainter p, Color32 c, float width)
    {
        // Arc runs from the first angle to the second, and the numbers set the direction. The
        // upper bowl goes 330 down to 90, over the top and left to (32, 33). The lower goes 270 up
        // to 500 (140 plus a full turn), from (32, 31) round the right side to the lower left;
        // writing 140 would sweep the other way.
        Mask s = p.Arc(32, 22, 11, 330, 90, width).Union(p.Arc(32, 42, 11, 270, 500, width))
            .Union(p.Line(width, 32, 6, 32, 58));
        p.Fill(s, c);
    }

    static void XPStar(UIPainter p, Color32 c)
    {
        // Grown takes pixels, so the scale converts 1.5 design units: at 2 pixels per unit the
        // star grows by 3 pixels.
        Mask s = p.Star(31, 32, 28, 13).Grown(p.Scale * 1.5f);
        p.Ground(s);
        p.Part(s, c, 2f);
        Mask inner = p.Star(31, 33, 15, 7);
        p.Fill(inner, Palette.Lighten(c, 0.4f));
        p.Shine(s, 22, 20, 10, 8, 0.5f);
    }

    /// <summary>
    /// Only the sign of mood counts: above zero smiles with blushing cheeks, below zero frowns, and
    /// zero gives a straight mouth.
    /// </summary>
    static void Smiley(UIPainter p, Color32 c, int mood, bool ground = true)
    {
        Mask face = p.Circle(30, 30, 25);
        if (ground)
            p.Ground(face);
        else
            p.Ink(face);
        p.Part(face, c, 2.5f);
        p.Shine(face, 20, 16, 12, 7, 0.45f);
        Color32 ink = p.Outline;
        p.Fill(p.Ellipse(21, 25, 3.6f, 5), ink);
        p.Fill(p.Ellipse(39, 25, 3.6f, 5), ink);
        // Angles run clockwise from the right with y downwards, so 25 to 155 passes through 90,
        // the bottom of its circle, and curves as a smile. 230 to 310 passes through 270, the top,
        // and curves as a frown; its centre sits lower, at 50, to keep the mouth at a similar
        // height.
        Mask mouth = mood switch
        {
            > 0 => p.Arc(30, 31, 12, 25, 155, 4.5f),
            < 0 => p.Arc(30, 50, 11, 230, 310, 4.5f),
            _ => p.Line(4.5f, 20, 41, 40, 41),
        };
        p.Fill(mouth, ink);
        if (mood > 0)
        {
            p.Fill(p.Ellipse(15, 36, 4, 2.5f), p["flower_red"].WithAlpha(110));
            p.Fill(p.Ellipse(45, 36, 4, 2.5f), p["flower_red"].WithAlpha(110));
        }
    }

    /// <summary>
    /// Gives the silhouette without painting, so People can ground two figures at once. Its
    /// geometry must stay equal to that in Person.
    /// </summary>
    static Mask PersonMask(UIPainter p, float cx, float top, float size)
    {
        // Proportions are set for a figure 40 units tall, so a size of 34 gives k = 0.85.
        float k = size / 40f;
        Mask head = p.Circle(cx, top + (9 * k), 9 * k);
        // The rounded body would end at 46k, and the cut at 40k gives it a flat base and makes the
        // figure exactly size units tall. The cutting rectangle spans x from 0 to 64, so anything
        // beyond those sides is lost too.
        Mask body = p.RoundRect(cx - (16 * k), top + (20 * k), 32 * k, 26 * k, 13 * k).Intersect(p.Rect(0, 0, 64, top + (40 * k)));
        return head.Union(body);
    }

    static void Person(UIPainter p, float cx, float top, float size, Color32 c, bool ground)
    {
        float k = size / 40f;
        Mask head = p.Circle(cx, top + (9 * k), 9 * k);
        Mask body = p.RoundRect(cx - (16 * k), top + (20 * k), 32 * k, 26 * k, 13 * k).Intersect(p.Rect(0, 0, 64, top + (40 * k)));
        if (ground)
            p.Ground(head.Union(body));
        else
            p.Ink(head.Union(body));
        p.Part(body, c, 2f);
        // The head is outlined after the body is painted, so its dark edge lies over the
        // shoulders.
        p.Ink(head, 1.5f);
        p.Part(head, p["sand_light"], 2f);
    }

    static void People(UIPainter p, Color32 back, Color32 front)
    {
        // Each pair of position and size must match the Person calls below. The back figure ends
        // at y = 40 and the front one at 56, which sets them apart in depth.
        p.Ground(PersonMask(p, 40, 6, 34).Union(PersonMask(p, 26, 14, 42)));
        Person(p, 40, 6, 34, back, ground: false);
        Person(p, 26, 14, 42, front, ground: false);
    }

    static void Briefcase(UIPainter p)
    {
        // The inner cut runs to y = 26, past the outer shape's end at 24, so the handle is an arch
        // open at the bottom; the box, painted later from y = 20, hides its ends.
        Mask handle = p.RoundRect(22, 10, 20, 14, 5).Minus(p.RoundRect(26, 14, 12, 12, 2));
        Mask box = p.RoundRect(6, 20, 52, 34, 6);
        p.Ground(handle.Union(box));
        p.Part(handle, p["door"], 1f);
        p.Part(box, p["wood"]);
        p.Fill(p.Rect(6, 32, 52, 3), p.Outline.WithAlpha(160));
        Mask clasp = p.RoundRect(27, 28, 10, 10, 2);
        p.Ink(clasp, 1.5f);
        p.Part(clasp, p[UITheme.GoldColor], 1f);
    }

    static void Crane(UIPainter p)
    {
        Color32 yellow = p[UITheme.YellowColor];
        Mask mast = p.Rect(15, 12, 11, 44);
        Mask jib = p.Rect(4, 9, 56, 7);
        Mask top = p.Poly(15, 10, 26, 10, 20.5f, 1);
        Mask block = p.Rect(4, 15, 10, 9);
        Mask foot = p.RoundRect(7, 54, 28, 6, 2);
        Mask all = mast.Union(jib).Union(top).Union(block).Union(foot);
        p.Ground(all);
        p.Part(mast.Union(jib).Union(top), yellow, 1.5f);
        p.Fill(block, p["road_dark"]);
        // Subtracting a copy moved one pixel right and down leaves a one-pixel light strip along
        // the top and left edges.
        p.Fill(block.Minus(block.Shifted(1, 1)), White.WithAlpha(90));
        p.Part(foot, p["road"], 1f);
        Color32 lattice = Palette.Darken(yellow, 0.4f);
        // Four crossed braces, each 9 units high and 9.5 apart, run from y = 16 to 53.5; clipping
        // to the mast keeps the strokes' round ends inside it.
        for (int i = 0; i < 4; i++)
        {
            float y = 16 + (i * 9.5f);
            p.Fill(p.Line(1.6f, 16.5f, y, 24.5f, y + 9).Union(p.Line(1.6f, 24.5f, y, 16.5f, y + 9)).Intersect(mast), lattice);
        }
        // Six slanted braces of 5.5 units fill x = 27 to 60, where the jib ends.
        for (int i = 0; i < 6; i++)
        {
            float x = 27 + (i * 5.5f);
            p.Fill(p.Line(1.4f, x, 10, x + 5.5f, 15).Intersect(jib), lattice);
        }
        Mask cab = p.RoundRect(26, 16, 10, 9, 2);
        p.Ink(cab, 1.5f);
        p.Fill(cab, p["window"]);
        // The cable and the hook are thin lines of their own, outlined lightly so they stay fine.
        Mask rope = p.Line(2, 50, 16, 50, 36).Union(p.Rect(46, 16, 8, 3));
        // The sweep from 300 to 540 goes from the upper right through the bottom to the left,
        // leaving the hook open at the upper left.
        Mask hook = p.Arc(49, 41, 4.5f, 300, 540, 3);
        p.Ink(rope.Union(hook), 1f);
        p.Fill(rope, p["road_dark"]);
        p.Fill(hook, p["metal"]);
    }

    static void House(UIPainter p, Color32 wall, Color32 roof)
    {
        Mask body = p.Rect(12, 28, 40, 28);
        Mask top = p.Poly(4, 31, 32, 6, 60, 31);
        Mask chimney = p.Rect(42, 10, 7, 14);
        p.Ground(body.Union(top).Union(chimney));
        // The chimney goes first and the roof after the walls, so the roof's slope hides the
        // chimney's foot and the top of the walls.
        p.Part(chimney, p["wall_stone"], 1f);
        p.Part(body, wall);
        p.Ink(top, 1.5f);
        p.Part(top, roof);
        Mask door = p.RoundRect(26, 38, 12, 18, 3);
        p.Ink(door, 1.2f);
        p.Fill(door, p["door"]);
        Mask window = p.RoundRect(42, 36, 7, 7, 1.5f);
        p.Ink(window, 1.2f);
        p.Fill(window, p["window"]);
        Mask window2 = p.RoundRect(15, 36, 7, 7, 1.5f);
        p.Ink(window2, 1.2f);
        p.Fill(window2, p["window"]);
    }

    static void Shop(UIPainter p)
    {
        Mask body = p.Rect(8, 26, 48, 30);
        Mask sign = p.RoundRect(12, 6, 40, 12, 3);
        // The plain rectangle stands for the awning in the silhouette, as Awning only inks itself
        // and casts no shadow.
        p.Ground(body.Union(sign).Union(p.Rect(4, 18, 56, 14)));
        p.Part(body, p["wall_white"]);
        p.Part(sign, p["commercial"], 1.5f);
        Awning(p, 4, 18, 56, 12, p["commercial_accent"], White, 7);
        Mask window = p.RoundRect(13, 36, 20, 14, 2);
        p.Ink(window, 1.2f);
        p.Fill(window, p["window"]);
        Mask door = p.RoundRect(38, 36, 12, 20, 2);
        p.Ink(door, 1.2f);
        p.Fill(door, p["commercial"]);
    }

    /// <summary>
    /// Stripes alternate from a, so an odd count ends in the same colour at both sides. A count of
    /// zero or less is not handled.
    /// </summary>
    static void Awning(UIPainter p, float x, float y, float w, float h, Color32 a, Color32 b, int stripes)
    {
        float sw = w / stripes;
        // The straight band takes 70% of h and a half-round scallop hangs from each stripe. For
        // Shop, 56 / 7 gives stripes of 8, and the depth is 8.4 + 4 = 12.4, slightly over the h of
        // 12.
        Mask shape = p.Rect(x, y, w, h * 0.7f);
        for (int i = 0; i < stripes; i++)
            shape = shape.Union(p.Circle(x + (sw * (i + 0.5f)), y + (h * 0.7f), sw / 2f));
        p.Ink(shape, 1.5f);
        // Each stripe is cut from the whole shape by a taller rectangle, so its colour reaches
        // down through its scallop.
        for (int i = 0; i < stripes; i++)
            p.Fill(shape.Intersect(p.Rect(x + (sw * i), y - 2, sw, h + 4)), i % 2 == 0 ? a : b);
        p.Bevel(shape, 1.5f);
    }

    static void TownHall(UIPainter p)
    {
        Mask roof = p.Poly(4, 24, 32, 8, 60, 24);
        Mask body = p.Rect(9, 24, 46, 28);
        Mask steps = p.Rect(5, 52, 54, 6);
        Mask pole = p.Line(2, 32, 9, 32, 0);
        Mask flag = p.Poly(33, 0, 46, 3.5f, 33, 7);
        p.Ground(roof.Union(body).Union(steps).Union(flag));
        // The pole is painted before the roof, which covers its foot at the peak.
        p.Fill(pole, p.Outline);
        p.Part(flag, p["community"], 1f);
        p.Part(body, p["community_accent"]);
        p.Ink(roof, 1.5f);
        p.Part(roof, p["community"]);
        for (int i = 0; i < 4; i++)
        {
            // Columns start at 14, 25, 36 and 47 and end at y = 52, where the steps begin.
            Mask column = p.Rect(14 + (i * 11), 27, 5, 25);
            p.Fill(column.Shifted(1, 0), p[UITheme.ShadowColor].WithAlpha(60));
            p.Fill(column, White);
        }
        p.Ink(steps, 1.5f);
        p.Part(steps, p["wall_stone"], 1f);
    }

    /// <summary>
    /// At k = 1 the tree is 46 units tall and 42 wide, centred on cx. The trunk starts at 28k,
    /// above the crown's lower edge, so the crown must be painted after it to hide the join.
    /// </summary>
    static void Tree(UIPainter p, float cx, float top, float k, bool ground)
    {
        Mask trunk = p.Rect(cx - (3.5f * k), top + (28 * k), 7 * k, 18 * k);
        Mask crown = p.Circle(cx, top + (16 * k), 16 * k).Union(p.Circle(cx - (10 * k), top + (24 * k), 11 * k)).Union(p.Circle(cx + (10 * k), top + (24 * k), 11 * k));
        if (ground)
            p.Ground(trunk.Union(crown));
        else
            p.Ink(trunk.Union(crown));
        p.Part(trunk, p["wood"], 1f);
        p.Ink(crown, 1.5f);
        p.Part(crown, p["grass"], 2.5f);
        p.Shine(crown, cx - (6 * k), top + (10 * k), 7 * k, 5 * k, 0.35f);
    }

    static void Flower(UIPainter p, float cx, float cy, float r, Color32 petal)
    {
        Mask petals = Mask.Empty(p.Width, p.Height);
        for (int i = 0; i < 5; i++)
        {
            // Petals stand 72 degrees apart, and the -90 puts the first straight up, because y
            // grows downwards.
            float a = (i * 72f - 90f) * MathF.PI / 180f;
            petals = petals.Union(p.Circle(cx + (MathF.Cos(a) * r * 0.62f), cy + (MathF.Sin(a) * r * 0.62f), r * 0.45f));
        }
        p.Ink(petals, 1.5f);
        p.Part(petals, petal, 1f);
        p.Fill(p.Circle(cx, cy, r * 0.35f), p[UITheme.YellowColor]);
    }

    static void Bolt(UIPainter p, Color32 c, bool ground = true)
    {
        Mask bolt = p.Poly(38, 3, 12, 36, 28, 36, 20, 61, 52, 24, 35, 24, 46, 3);
        if (ground)
            p.Ground(bolt);
        else
            p.Ink(bolt);
        p.Part(bolt, c, 2f);
    }

    static void Padlock(UIPainter p)
    {
        // The arc from 180 to 360 is the upper half of the circle, ending at x = 20 and 44, where
        // the two legs carry on down behind the body.
        Mask shackle = p.Arc(32, 24, 12, 180, 360, 6).Union(p.Line(6, 20, 24, 20, 32)).Union(p.Line(6, 44, 24, 44, 32));
        Mask body = p.RoundRect(12, 28, 40, 30, 6);
        p.Ground(shackle.Union(body));
        p.Part(shackle, p["metal"], 1f);
        p.Part(body, p[UITheme.GoldColor]);
        p.Fill(p.Circle(32, 40, 4).Union(p.Rect(30.5f, 40, 3, 9)), p.Outline);
    }

    /// <summary>
    /// Draws no outline or shadow of its own, so the caller grounds or inks the same circle first,
    /// as Stopwatch does. Hand angles are clockwise from twelve; the default 300 sets the hour hand
    /// at ten.
    /// </summary>
    static void ClockFace(UIPainter p, float cx, float cy, float r, Color32 rim, float hourDegrees = 300, float minuteDegrees = 0)
    {
        Mask m = p.Circle(cx, cy, r);
        p.Part(m, rim, 2f);
        Mask face = p.Circle(cx, cy, r * 0.75f);
        p.Fill(face, White);
        p.Fill(face.Minus(face.Shifted(1, 2)), p[UITheme.ShadowColor].WithAlpha(60));
        for (int i = 0; i < 12; i += 3)
        {
            float a = i * 30f * MathF.PI / 180f;
            p.Fill(p.Circle(cx + (MathF.Cos(a) * r * 0.6f), cy + (MathF.Sin(a) * r * 0.6f), r * 0.06f), p.Outline);
        }
        // Zero degrees points right for the cosine and sine, so 90 is taken off to make it point
        // up: 300 becomes 210, the upper left.
        float h = (hourDegrees - 90f) * MathF.PI / 180f, mi = (minuteDegrees - 90f) * MathF.PI / 180f;
        p.Fill(p.Line(r * 0.12f, cx, cy, cx + (MathF.Cos(h) * r * 0.38f), cy + (MathF.Sin(h) * r * 0.38f)), p.Outline);
        p.Fill(p.Line(r * 0.09f, cx, cy, cx + (MathF.Cos(mi) * r * 0.55f), cy + (MathF.Sin(mi) * r * 0.55f)), p.Outline);
        p.Fill(p.Circle(cx, cy, r * 0.1f), p[UITheme.RedColor]);
    }

    static void Stopwatch(UIPainter p, Color32 rim)
    {
        Mask body = p.Circle(30, 34, 24);
        Mask knob = p.RoundRect(25, 3, 10, 9, 2).Union(p.Rect(28, 9, 4, 4));
        p.Ground(body.Union(knob));
        p.Part(knob, rim, 1f);
        ClockFace(p, 30, 34, 24, rim, 0, 60);
    }

    /// <summary>A thumb raised, in white or a colour, to sit on a round button or stand alone.</summary>
    static void Thumb(UIPainter p, Color32 hand, Color32 cuff, bool ground)
    {
        Mask thumb = p.Line(11, 31, 30, 37, 9);
        Mask fist = p.RoundRect(23, 26, 30, 30, 7);
        Mask sleeve = p.RoundRect(8, 27, 14, 30, 3);
        Mask all = thumb.Union(fist).Union(sleeve);
        if (ground)
            p.Ground(all);
        else
            p.Ink(all);
        p.Part(sleeve, cuff, 1.5f);
        // Thumb and fist are painted as one mask, so shading and bevel run across both without a
        // seam.
        p.Part(thumb.Union(fist), hand, 1.5f);
        Color32 crease = p.Outline.WithAlpha(150);
        for (int i = 0; i < 3; i++)
            p.Fill(p.Line(1.8f, 40, 35 + (i * 7), 53, 35 + (i * 7)), crease);
    }

    static void Arrow(UIPainter p, Color32 c, float degrees, bool ground)
    {
        // The tip points up at 0 degrees, and the turn is about (32, 32), the middle of the
        // square.
        Vector2[] shape = [new(32, 6), new(56, 32), new(42, 32), new(42, 58), new(22, 58), new(22, 32), new(8, 32)];
        Mask m = p.Points(Shapes.Turned(shape, 32, 32, degrees));
        if (ground)
            p.Ground(m);
        else
            p.Ink(m);
        p.Part(m, c, 2f);
    }

    // Mirroring a building: a shape and its reflection either side of a dashed axis, the reflection paler.
    static void Mirror(UIPainter p)
    {
        // The axis is x = 32, so each x here becomes 64 - x in the reflection: 25 gives 39 and 5
        // gives 59. Change both shapes together.
        Mask shape = p.Poly(25, 12, 25, 52, 5, 52);
        Mask reflection = p.Poly(39, 12, 39, 52, 59, 52);
        Mask axis = Mask.Empty(p.Width, p.Height);
        // Five dashes start at y = 6, 18, 30, 42 and 54, each 7 long with gaps of 5.
        for (float y = 6; y < 58; y += 12)
            axis = axis.Union(p.RoundRect(29.5f, y, 5, 7, 2));
        p.Ground(shape.Union(reflection).Union(axis));
        p.Part(shape, p[UITheme.YellowColor], 2f);
        p.Part(reflection, Palette.Lighten(p[UITheme.YellowColor], 0.55f), 2f);
        p.Fill(axis, White);
    }

    static void Exclamation(UIPainter p, Color32 c)
    {
        Mask bar = p.Poly(27, 10, 37, 10, 35, 40, 29, 40).Grown(p.Scale * 1.5f);
        Mask dot = p.Circle(32, 50, 5.5f);
        p.Ink(bar.Union(dot));
        p.Fill(bar.Union(dot), c);
    }

    static void Cross(UIPainter p, Color32 c, float width = 10f)
    {
        Mask x = p.Line(width, 18, 18, 46, 46).Union(p.Line(width, 46, 18, 18, 46));
        p.Ink(x, 2.5f);
        p.Fill(x, c);
    }

    static void Play(UIPainter p, Color32 c)
    {
        // The corners average to (32, 32), so the triangle looks centred although its box lies to
        // the right.
        Mask tri = p.Poly(24, 16, 48, 32, 24, 48).Grown(p.Scale * 2f);
        p.Ink(tri, 2f);
        p.Fill(tri, c);
    }

    static void Gear(UIPainter p, Color32 c)
    {
        Mask teeth = Mask.Empty(p.Width, p.Height);
        for (int i = 0; i < 8; i++)
        {
            // Each tooth spans y = 4 to 18 before turning and the wheel's top is at 10, so 6 units
            // stand out and the rest merges into the wheel.
            var tooth = Shapes.Turned(Shapes.RoundRect(26, 4, 12, 14, 2), 31, 31, i * 45f);
            teeth = teeth.Union(p.Points(tooth));
        }
        // The hole is taken out last, after the teeth are joined, so none of them can fill it, and
        // Ground outlines its edge as well.
        Mask wheel = p.Circle(31, 31, 21).Union(teeth).Minus(p.Circle(31, 31, 8));
        p.Ground(wheel);
        p.Part(wheel, c, 2.5f);
    }
}
