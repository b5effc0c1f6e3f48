/*
 * Paints one flag sprite per entry of the Flags table, which pairs a sprite name with a delegate.
 * AddFlags turns the table into atlas entries, and Flag lays down the card, runs the delegate
 * through a FlagPainter and adds light and shade on top. FlagPainter maps coordinates from 0 to 1
 * onto the card and clips its fills to it, so flag code may overshoot the edges freely. Horizontal
 * positions scale with the card's width and vertical ones with its height, while circles and stars
 * take their radius from the height alone and so stay round.
 */
using System.Numerics;
using Stage;

namespace DUN.Art.UI;

// The language flags: simple, recognisable flags on a rounded card with the interface's outline,
// shadow and a soft shine, all 3:2 so a list of languages lines up.
public static partial class UIAtlasArt
{
    /// <summary>
    /// These are the 60 by 44 design card times FlagScale, 60 * 1.5 and 44 * 1.5, so a change to
    /// the scale needs both numbers changed too.
    /// </summary>
    const int FlagWidth = 90, FlagHeight = 66;

    // Flags are designed on a 60 x 44 card and drawn half as large again, big enough for the language list.
    const float FlagScale = 1.5f;
    /// <summary>
    /// The card covers x 3 to 53 and y 3 to 37 of the 60 by 44 design, leaving 7 units at the right
    /// and bottom against 3 at the left and top, where the shadow needs less room.
    /// </summary>
    const float FX = 3, FY = 3, FW = 50, FH = 34;

    /// <summary>
    /// The table's lambdas read these colours when a flag is drawn, not when the table is built.
    /// </summary>
    static readonly Color32 FlagRed = new(222, 41, 48, 255), FlagBlue = new(0, 57, 150, 255), FlagWhite = new(255, 255, 255, 255);
    static readonly Color32 FlagGreen = new(0, 146, 70, 255), FlagYellow = new(255, 206, 0, 255), FlagBlack = new(30, 30, 34, 255);

    /// <summary>The flags by sprite name, one per language the game speaks.</summary>
    static readonly (string Name, Action<FlagPainter> Draw)[] Flags =
    [
        ("lang_en", UnitedStates),
        ("lang_de", f => f.Horizontal(FlagBlack, FlagRed, FlagYellow)),
        ("lang_fr", f => f.Vertical(FlagBlue, FlagWhite, FlagRed)),
        ("lang_ru", f => f.Horizontal(FlagWhite, new Color32(0, 57, 166, 255), new Color32(213, 43, 30, 255))),
        ("lang_it", f => f.Vertical(FlagGreen, FlagWhite, new Color32(206, 43, 55, 255))),
        ("lang_pt_br", Brazil),
        ("lang_es_la", Mexico),
        ("lang_tr", f =>
        {
            f.Fill(f.All, new Color32(227, 10, 23, 255));
            f.Crescent(0.37f, 0.5f, 0.25f, 0.2f, 0.06f, FlagWhite);
            // Star tips start at -90 degrees and lie 72 apart, so a turn of 18 puts the second at
            // -90 + 18 + 72 = 0: one tip points straight right, away from the crescent.
            f.Star(0.6f, 0.5f, 0.12f, 0f + 18f, FlagWhite);
        }),
        ("lang_nl", f => f.Horizontal(new Color32(174, 28, 40, 255), FlagWhite, new Color32(33, 70, 139, 255))),
        ("lang_no", f => f.NordicCross(new Color32(186, 12, 47, 255), FlagWhite, new Color32(0, 32, 91, 255))),
        ("lang_sv", f => f.NordicCross(new Color32(0, 106, 167, 255), FlagYellow, null)),
        ("lang_da", f => f.NordicCross(new Color32(200, 16, 46, 255), FlagWhite, null)),
        ("lang_ja", f =>
        {
            f.Fill(f.All, FlagWhite);
            f.Fill(f.Circle(0.5f, 0.5f, 0.3f), new Color32(188, 0, 45, 255));
        }),
        ("lang_zh_cn", China),
        ("lang_zh_tw", Taiwan),
        ("lang_th", f => f.Stripes([FlagRed, FlagWhite, new Color32(45, 42, 74, 255), FlagWhite, FlagRed], [1, 1, 2, 1, 1], horizontal: true)),
        ("lang_ko", Korea),
        ("lang_ar", f =>
        {
            f.Horizontal(FlagGreen, FlagWhite, FlagBlack);
            f.Fill(f.Box(0, 0, 0.26f, 1), FlagRed);
        }),
        ("lang_fa", Iran),
        ("lang_tl", Philippines),
        ("lang_id", f => f.Horizontal(FlagRed, FlagWhite)),
        ("lang_ms", Malaysia),
        ("lang_pl", f => f.Horizontal(FlagWhite, new Color32(220, 20, 60, 255))),
        ("lang_vn", f =>
        {
            f.Fill(f.All, new Color32(218, 37, 29, 255));
            f.Star(0.5f, 0.52f, 0.3f, 0f, FlagYellow);
        }),
    ];

    /// <summary>The sprite names of the flags.</summary>
    public static IEnumerable<string> FlagNames => Flags.Select(f => f.Name);

    /// <summary>
    /// The entry carries FlagScale, which is what lets Flag and the painters below work in the 60
    /// by 44 design while the sprite is 90 by 66.
    /// </summary>
    static void AddFlags(List<Entry> list)
    {
        foreach (var (name, draw) in Flags)
            list.Add(new Entry(name, FlagWidth, FlagHeight, FlagScale, default, p => Flag(p, draw)));
    }

    /// <summary>
    /// Ground must come before the flag's own colours, and the shine and shade after them, or the
    /// stripes would cover them.
    /// </summary>
    static void Flag(UIPainter p, Action<FlagPainter> draw)
    {
        Mask card = p.RoundRect(FX, FY, FW, FH, 5);
        p.Ground(card, 2f);
        draw(new FlagPainter(p, card));
        // A faint cloth shine from the upper left and a shade at the lower right keep the light of the art.
        p.Fill(card.Intersect(p.Ellipse(FX + (FW * 0.25f), FY, FW * 0.45f, FH * 0.45f)).Blurred(4), White.WithAlpha(45));
        // The card minus itself moved up and left leaves a thin strip along the right and bottom
        // edges.
        p.Fill(card.Minus(card.Shifted(-2, -2)), p[UITheme.ShadowColor].WithAlpha(50));
    }

    static void UnitedStates(FlagPainter f)
    {
        // Thirteen stripes with the even ones red make both the first and the last red. The blue
        // box is 7/13 high, so it ends exactly where the seventh stripe does.
        var stripes = new Color32[13];
        for (int i = 0; i < 13; i++)
            stripes[i] = i % 2 == 0 ? new Color32(178, 34, 52, 255) : FlagWhite;
        f.Stripes(stripes, null, horizontal: true);
        f.Fill(f.Box(0, 0, 0.42f, 7 / 13f), new Color32(60, 59, 110, 255));
        // Odd rows are moved right by 0.04, half the 0.08 column step, which staggers the dots.
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 5; col++)
                f.Fill(f.Circle(0.05f + (col * 0.08f) + (row % 2 * 0.04f), 0.08f + (row * 0.12f), 0.022f), FlagWhite);
        }
    }

    static void Brazil(FlagPainter f)
    {
        f.Fill(f.All, new Color32(0, 156, 59, 255));
        f.Fill(f.Polygon(0.5f, 0.1f, 0.92f, 0.5f, 0.5f, 0.9f, 0.08f, 0.5f), FlagYellow);
        f.Fill(f.Circle(0.5f, 0.5f, 0.24f), new Color32(0, 39, 118, 255));
        // Arc is called on the painter itself and so needs design units, hence the FX and FW sums.
        // The intersection with the disc trims the long arc to a band across it.
        f.Fill(f.Circle(0.5f, 0.5f, 0.24f).Intersect(f.Painter.Arc(FX + (FW * 0.38f), FY + (FH * 1.05f), FH * 0.62f, 240, 330, 2.2f)), FlagWhite);
    }

    static void Mexico(FlagPainter f)
    {
        f.Vertical(new Color32(0, 104, 71, 255), FlagWhite, new Color32(206, 17, 38, 255));
        // A smaller ellipse set higher is cut out, which leaves a bowl open at the top. Its floor
        // starts at 0.5 + 0.1 = 0.6, just where the brown ellipse ends (0.46 + 0.14).
        f.Fill(f.Ellipse(0.5f, 0.56f, 0.09f, 0.12f).Minus(f.Ellipse(0.5f, 0.5f, 0.07f, 0.1f)), new Color32(0, 104, 71, 255));
        f.Fill(f.Ellipse(0.5f, 0.46f, 0.055f, 0.14f), new Color32(140, 90, 40, 255));
    }

    static void China(FlagPainter f)
    {
        f.Fill(f.All, new Color32(222, 41, 16, 255));
        Color32 y = new(255, 222, 0, 255);
        f.Star(0.17f, 0.27f, 0.15f, 0f, y);
        f.Star(0.33f, 0.1f, 0.05f, 20f, y);
        f.Star(0.4f, 0.2f, 0.05f, 45f, y);
        f.Star(0.4f, 0.35f, 0.05f, 0f, y);
        f.Star(0.33f, 0.45f, 0.05f, 20f, y);
    }

    static void Taiwan(FlagPainter f)
    {
        f.Fill(f.All, new Color32(254, 0, 0, 255));
        f.Fill(f.Box(0, 0, 0.5f, 0.5f), new Color32(0, 0, 149, 255));
        // The order makes the ring: the blue disc covers the middle of the white rays, then a
        // smaller white disc leaves 0.085 - 0.068 of the blue showing.
        f.Star(0.25f, 0.25f, 0.17f, 0f, FlagWhite, points: 12, inner: 0.6f);
        f.Fill(f.Circle(0.25f, 0.25f, 0.085f), new Color32(0, 0, 149, 255));
        f.Fill(f.Circle(0.25f, 0.25f, 0.068f), FlagWhite);
    }

    static void Korea(FlagPainter f)
    {
        f.Fill(f.All, FlagWhite);
        Color32 red = new(205, 46, 58, 255), blue = new(0, 71, 160, 255);
        // The radius is 0.24 * 34 = 8.16 units. The two small circles below have half of that, and
        // their centres lie 0.08 * 50 = 4 units from the middle, so each reaches from about the
        // centre to the rim.
        Mask disc = f.Circle(0.5f, 0.5f, 0.24f);
        // The two commas of the emblem: the upper half red, the lower blue, each swelling into the other.
        Mask upper = disc.Intersect(f.Box(0, 0, 1, 0.5f)).Union(f.Circle(0.42f, 0.5f, 0.12f)).Minus(f.Circle(0.58f, 0.5f, 0.12f)).Intersect(disc);
        // The whole disc goes blue first and the red half over it, so no gap can open along the
        // curve between them.
        f.Fill(disc, blue);
        f.Fill(upper, red);
        foreach (var (cx, cy, turn) in new[] { (0.2f, 0.25f, -34f), (0.8f, 0.75f, -34f), (0.8f, 0.25f, 34f), (0.2f, 0.75f, 34f) })
        {
            for (int i = -1; i <= 1; i++)
            {
                // The bars are turned in design units, because turning in flag coordinates would
                // skew them: one unit across is 50 wide, one down only 34 high.
                Vector2 c = f.Point(cx, cy);
                // The offset goes into y, stacking the three bars 3.4 apart with a gap of 1.2.
                // They are turned about the group's centre, not their own, so they stay parallel.
                float dx = i * 3.4f;
                var bar = Shapes.Turned(Shapes.RoundRect(c.X - 5.5f, c.Y + dx - 1, 11, 2.2f, 0.5f), c.X, c.Y, turn + 90f);
                f.Fill(f.Painter.Points(bar), FlagBlack);
            }
        }
    }

    static void Iran(FlagPainter f)
    {
        f.Horizontal(new Color32(35, 159, 64, 255), FlagWhite, new Color32(218, 0, 0, 255));
        Color32 red = new(218, 0, 0, 255);
        // With no shift the two discs share a centre and the crescent closes into a ring. It is
        // not drawn here but joined with the bar and filled once.
        Mask emblem = f.Crescent(0.5f, 0.5f, 0.11f, 0.085f, 0.0f, red, draw: false);
        f.Fill(emblem.Union(f.Box(0.49f, 0.38f, 0.02f, 0.24f)), red);
    }

    static void Philippines(FlagPainter f)
    {
        f.Horizontal(new Color32(0, 56, 168, 255), new Color32(206, 17, 38, 255));
        f.Fill(f.Polygon(0, 0, 0.45f, 0.5f, 0, 1), FlagWhite);
        Color32 gold = new(252, 209, 22, 255);
        f.Star(0.15f, 0.5f, 0.13f, 0f, gold, points: 8, inner: 0.45f);
        f.Fill(f.Circle(0.15f, 0.5f, 0.055f), gold);
        f.Star(0.05f, 0.12f, 0.05f, 0f, gold);
        f.Star(0.05f, 0.88f, 0.05f, 0f, gold);
        f.Star(0.36f, 0.5f, 0.05f, 18f, gold);
    }

    static void Malaysia(FlagPainter f)
    {
        var stripes = new Color32[14];
        for (int i = 0; i < 14; i++)
            stripes[i] = i % 2 == 0 ? new Color32(204, 0, 1, 255) : FlagWhite;
        f.Stripes(stripes, null, horizontal: true);
        // The box ends at 0.57, the lower edge of the eighth of fourteen stripes (8 / 14 = 0.571).
        f.Fill(f.Box(0, 0, 0.5f, 0.57f), new Color32(1, 0, 102, 255));
        Color32 y = new(255, 204, 0, 255);
        f.Crescent(0.2f, 0.285f, 0.17f, 0.14f, 0.045f, y);
        f.Star(0.36f, 0.285f, 0.12f, 0f, y, points: 14, inner: 0.45f);
    }

    /// <summary>Draws inside one flag card in flag coordinates (0 to 1 across and down), clipped to the card.</summary>
    sealed class FlagPainter(UIPainter painter, Mask card)
    {
        /// <summary>
        /// For shapes the flag coordinates do not offer, such as arcs; pass the mask to Fill below
        /// to keep it inside the card.
        /// </summary>
        public UIPainter Painter { get; } = painter;

        public Mask All => card;

        /// <summary>
        /// Maps (0, 0) to (3, 3) and (1, 1) to (53, 37).
        /// </summary>
        public Vector2 Point(float u, float v) => new(FX + (u * FW), FY + (v * FH));

        public void Fill(Mask m, Color32 c) => Painter.Fill(m.Intersect(card), c);

        public Mask Box(float u, float v, float w, float h) => Painter.Rect(FX + (u * FW), FY + (v * FH), w * FW, h * FH);

        /// <summary>
        /// The radius scales with the height on both axes, so 0.3 gives 10.2 units and a true
        /// circle.
        /// </summary>
        public Mask Circle(float u, float v, float r) => Painter.Circle(FX + (u * FW), FY + (v * FH), r * FH);

        /// <summary>
        /// Each radius scales with its own axis, so equal values do not give a circle here.
        /// </summary>
        public Mask Ellipse(float u, float v, float ru, float rv) => Painter.Ellipse(FX + (u * FW), FY + (v * FH), ru * FW, rv * FH);

        /// <summary>
        /// Takes u and v in turn, so the count must be even; an odd one runs past the end of the
        /// array.
        /// </summary>
        public Mask Polygon(params float[] uv)
        {
            var xy = new float[uv.Length];
            for (int i = 0; i < uv.Length; i += 2)
            {
                xy[i] = FX + (uv[i] * FW);
                xy[i + 1] = FY + (uv[i + 1] * FH);
            }
            return Painter.Poly(xy);
        }

        public void Horizontal(params Color32[] colours) => Stripes(colours, null, horizontal: true);

        public void Vertical(params Color32[] colours) => Stripes(colours, null, horizontal: false);

        public void Stripes(Color32[] colours, float[]? weights, bool horizontal)
        {
            // Without weights each stripe counts as 1. Weights 1, 1, 2, 1, 1 add up to 6, so the
            // middle stripe takes a third. There must be a weight for every colour.
            float total = weights?.Sum() ?? colours.Length, at = 0;
            for (int i = 0; i < colours.Length; i++)
            {
                float w = (weights?[i] ?? 1f) / total;
                // Each stripe overlaps the next by a little so no seam of the card shows between them.
                Fill(horizontal ? Box(-0.1f, at, 1.2f, w + 0.02f) : Box(at, -0.1f, w + 0.02f, 1.2f), colours[i]);
                at += w;
            }
        }

        /// <summary>
        /// The bars are 0.16 * 50 = 8 and 0.24 * 34 = 8.16 units thick, so the arms look equal. The
        /// inner cross is half as thick on the same centre lines, and null leaves it out.
        /// </summary>
        public void NordicCross(Color32 field, Color32 cross, Color32? inner)
        {
            Fill(All, field);
            Fill(Box(0.28f, -0.1f, 0.16f, 1.2f).Union(Box(-0.1f, 0.38f, 1.2f, 0.24f)), cross);
            if (inner is Color32 c)
                Fill(Box(0.32f, -0.1f, 0.08f, 1.2f).Union(Box(-0.1f, 0.44f, 1.2f, 0.12f)), c);
        }

        /// <summary>A star, its size a fraction of the flag's height.</summary>
        public void Star(float u, float v, float r, float turn, Color32 c, int points = 5, float inner = 0.4f)
        {
            Vector2 at = Point(u, v);
            Fill(Painter.Points(Shapes.Star(at.X, at.Y, r * FH, r * FH * inner, points, turn)), c);
        }

        /// <summary>A crescent opening to the right: a disc with a smaller disc cut out, shifted by a fraction of the height.</summary>
        public Mask Crescent(float u, float v, float outer, float inner, float shift, Color32 c, bool draw = true)
        {
            // The shift is turned from a fraction of the height into one of the width, then
            // enlarged by 1.6: 0.06 becomes 0.065 across, about 3.3 units.
            Mask m = Circle(u, v, outer).Minus(Circle(u + (shift * FH / FW * 1.6f), v, inner));
            if (draw)
                Fill(m, c);
            return m;
        }
    }
}
