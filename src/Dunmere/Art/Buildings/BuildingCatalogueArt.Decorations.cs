/*
 * Draws each decoration of the catalogue as a sprite. DrawDecoration opens a canvas for the
 * footprint, lays the ground with Plot, hands over to one drawing method chosen by the entry's
 * shape, then turns the canvas into a sprite and gives the taller shapes a shadow. The drawing
 * methods share that one canvas, and later fills cover earlier ones, so the order of calls is the
 * depth order: far things first. Places on the plot are given in cells and turned into pixels by
 * At; details are fixed pixel offsets from a foot point, where a negative y goes up. Variety comes
 * from arithmetic on loop indexes and names, not from random numbers, so an entry comes out the
 * same each time.
 */
using System.Numerics;
using DUN;
using Stage;
using Stage.Drawing;

/// <summary>
/// The decorations: each a made thing on its own plot (a lawn or paving behind a low stone kerb), drawn in
/// the island's projection back to front: a planter of flowers, a slatted bench, a clipped hedge, a basin
/// fountain with its jet, a statue on its plinth, a gazebo, a pond with lilies and reeds, beach umbrellas,
/// and parks whose paths, trees and features follow their name.
/// </summary>
public static partial class BuildingCatalogueArt
{
    /// <summary>A point of a footprint: <paramref name="u"/> and <paramref name="v"/> cells from the front corner, <paramref name="up"/> pixels above the ground.</summary>
    static Vector2 At(Vector2 bottom, float u, float v, float up = 0f) =>
        bottom + new Vector2((v - u) * Cell * 0.5f, (-(u + v) * Cell * 0.25f) - up);

    /// <summary>A box standing on the footprint at (u, v), <paramref name="lift"/> pixels off the ground.</summary>
    static IsoBox BoxAt(Vector2 bottom, float u, float v, float su, float sv, float height, float lift = 0f) =>
        new(At(bottom, u, v, lift), su, sv, Cell, height);

    /// <summary>
    /// The entry's Shape picks the drawing method, while its Name and Colour also steer details by
    /// plain string tests (a "cactus" or "snow" prefix, "golden" anywhere in the name). Renaming an
    /// entry can therefore change its picture. A shape the switch doesn't know is drawn as a park.
    /// </summary>
    static Sprite DrawDecoration(CatalogueEntry e, Color32 colour, Palette p)
    {
        int su = e.SizeU, sv = e.SizeV;
        // The height in pixels handed to Start for the canvas, and halved again below for the
        // shadow box. A statue grows with the shorter side of its plot: 60 + 20 = 80 on one cell,
        // 100 on two by two. Making a shape taller means looking at this value too.
        float tallest = e.Shape switch
        {
            "statue" => 60f + (Math.Min(su, sv) * 20f),
            "gazebo" => 80f,
            "umbrella" or "fountain" => 70f,
            _ => 70f,
        };
        (Canvas canvas, Vector2 bottom) = Start(su, sv, tallest);
        bool paved = e.Shape is "bench" or "fountain" or "statue";
        bool sandy = e.Shape == "umbrella" || e.Name.StartsWith("cactus", StringComparison.Ordinal);
        bool snowy = e.Colour.StartsWith("snow", StringComparison.Ordinal);
        // The order of the tests settles overlaps: sand wins over snow, snow over paving, and
        // grass is what remains. A bench whose colour name starts with "snow" thus stands on snow,
        // not on the walkway.
        Color32 lawn = sandy ? p["sand_light"] : snowy ? p["snow"] : paved ? p["walkway"] : p["grass_light"];
        Plot(canvas, bottom, su, sv, lawn, p, kerb: !sandy);
        float cx = su * 0.5f, cv = sv * 0.5f;
        float scale = Math.Min(su, sv);
        // Bed, bench, hedge, gazebo and umbrella are placed with literal coordinates between 0 and
        // 1, so they fill a single cell at the front corner whatever the size of the plot.
        // Fountain, pond, statue and park work from su and sv and follow the plot.
        switch (e.Shape)
        {
            case "bed":
                FlowerBed(canvas, bottom, 0.2f, 0.2f, 0.6f, 0.6f, colour, p["flower_yellow"], p);
                break;
            case "bench":
                Bench(canvas, bottom, 0.22f, 0.36f, 0.56f, p["wood"], p);
                // A lamp behind the bench's end.
                Lamp(canvas, At(bottom, 0.82f, 0.78f), p);
                break;
            case "hedge":
                Hedge(canvas, bottom, 0.1f, 0.3f, 0.8f, 0.4f, 26f, colour, p);
                break;
            case "fountain":
                // The radius and the heights both grow with the shorter side, but the second bowl
                // depends on su alone.
                Fountain(canvas, At(bottom, cx, cv), 0.34f * scale, scale, colour, p, tiers: su > 1 ? 2 : 1);
                break;
            case "pond":
                // The sum of the name's character codes is the seed for the shore, so "ab" gives
                // 97 + 98 = 195. Unlike string.GetHashCode, which differs between runs on modern
                // .NET, it gives a pond the same outline every time.
                Pond(canvas, bottom, su, sv, colour, p, e.Name.Sum(c => c));
                break;
            case "statue":
                Statue(canvas, bottom, cx, cv, scale, colour, p, monument: su > 1, golden: e.Name.Contains("golden", StringComparison.Ordinal));
                break;
            case "gazebo":
                Gazebo(canvas, bottom, colour, p);
                break;
            case "umbrella":
                BeachTowel(canvas, bottom, 0.15f, 0.52f, p["commercial"], p);
                BeachTowel(canvas, bottom, 0.52f, 0.15f, p["flower_red"], p);
                Umbrella(canvas, At(bottom, 0.5f, 0.5f), colour, p["white"], p);
                break;
            default:
                Park(canvas, bottom, e, colour, p);
                break;
        }
        Sprite sprite = ToSprite(e.Name, canvas, bottom);
        // Tall decorations cast a shadow of their middle; flat ones lie in the ground's.
        if (e.Shape is "statue" or "gazebo" or "fountain" or "hedge" or "umbrella")
        {
            float w = 0.4f * scale;
            IsoBox middle = BoxAt(bottom, cx - (w * 0.5f), cv - (w * 0.5f), w, w, tallest * 0.5f);
            ShadowCasts.Set(sprite, IsoPainter.ShadowOf(middle, bottom, 0.25f));
        }
        return sprite;
    }

    /// <summary>The plot: its ground colour on top of a low stone kerb, with a few blades of grass on a lawn.</summary>
    static void Plot(Canvas canvas, Vector2 bottom, int su, int sv, Color32 ground, Palette p, bool kerb)
    {
        // The kerb is a box 3 pixels high with the ground as its top face, which is why things
        // standing on the plot are lifted by 3 elsewhere. Without a kerb the ground is a flat
        // polygon at height 0.
        if (kerb)
            IsoPainter.Box(canvas, new IsoBox(bottom, su, sv, Cell, 3f), p["wall_stone"], ground);
        else
            canvas.FillPolygon(new IsoBox(bottom, su, sv, Cell, 0f).Footprint, ground);
        // The colour itself decides whether this is a lawn: green must lead both red and blue by
        // more than 20. Sand, snow or paving gets no blades as long as its palette colour fails
        // that test.
        if (ground.G > ground.R + 20 && ground.G > ground.B + 20)
        {
            for (int i = 0; i < 10 * su * sv; i++)
            {
                // Scatters the blades without a random generator. 37 and 53 share no factor with
                // 84, so neither coordinate repeats within 84 blades; blade 1 on a single cell
                // lands at u = 0.08 + 0.37 = 0.45 and v = 0.08 + 0.53 = 0.61. The offset and the
                // largest step, 0.83, keep blades between 0.08 and 0.91 there, off the kerb.
                float u = 0.08f + (((i * 37) % 84) / 100f * su), v = 0.08f + (((i * 53) % 84) / 100f * sv);
                Vector2 at = At(bottom, u, v, 3f);
                canvas.Stroke([at, at + new Vector2(-1f, -3f)], 1f, p["grass"], closed: false);
            }
        }
    }

    /// <summary>
    /// The arguments are in cells from the given bottom point, which need not be a plot's corner:
    /// the herb garden passes a spot inside the park and a bed of 0.16 cells. The blooms keep their
    /// pixel size, so a small bed looks densely planted.
    /// </summary>
    static void FlowerBed(Canvas canvas, Vector2 bottom, float u, float v, float su, float sv, Color32 bloom, Color32 other, Palette p)
    {
        IsoBox planter = BoxAt(bottom, u, v, su, sv, 9f, 3f);
        IsoPainter.Box(canvas, planter, p["wood"], p["soil_dark"]);
        // Plank seams on the two walls.
        canvas.Stroke([planter.OnLeftWall(0f, 4.5f), planter.OnLeftWall(1f, 4.5f)], 1f, Palette.Darken(p["wood"], 0.3f), closed: false);
        canvas.Stroke([planter.OnRightWall(0f, 4.5f), planter.OnRightWall(1f, 4.5f)], 1f, Palette.Darken(p["wood"], 0.35f), closed: false);
        // Counting down draws the far blooms first, since a larger u + v lies higher on the
        // screen. The 16 plants stand at 0.14, 0.38, 0.62 and 0.86 of each side, 13 pixels up,
        // just over the planter's top at 3 + 9 = 12. The second colour goes where i + j is 0, 3 or
        // 6, which is 6 of the 16.
        for (int i = 3; i >= 0; i--)
        {
            for (int j = 3; j >= 0; j--)
            {
                Vector2 at = At(bottom, u + (su * (0.14f + (i * 0.24f))), v + (sv * (0.14f + (j * 0.24f))), 13f);
                canvas.FillEllipse(at + new Vector2(0f, 2f), 4f, 2.5f, p["tree_green"]);
                canvas.FillEllipse(at, 3f, 2.6f, (i + j) % 3 == 0 ? other : bloom);
                canvas.FillEllipse(at, 1f, 1f, p["flower_yellow"]);
            }
        }
    }

    static void Bench(Canvas canvas, Vector2 bottom, float u, float v, float length, Color32 wood, Palette p)
    {
        Color32 iron = p["roof_slate_dark"];
        // The back legs and backrest first, then the seat, then the front legs.
        foreach (float t in new[] { 0.05f, 0.95f })
        {
            Vector2 back = At(bottom, u + (length * t), v + 0.16f);
            canvas.FillRect(back.X - 1f, back.Y - 20f, 2.2f, 20f, iron);
        }
        // The backrest fills the heights from 11 to 18 pixels, between the seat's top at 8 + 2.5 =
        // 10.5 and the tops of the back legs at 20. Its depth of 0.03 cells starts just in front
        // of those legs, so it must be painted after them and before the seat.
        IsoBox rest = BoxAt(bottom, u, v + 0.15f, length, 0.03f, 7f, 11f);
        IsoPainter.Box(canvas, rest, wood);
        canvas.Stroke([rest.OnLeftWall(0f, 3.5f), rest.OnLeftWall(1f, 3.5f)], 1f, Palette.Darken(wood, 0.35f), closed: false);
        IsoBox seat = BoxAt(bottom, u, v, length, 0.14f, 2.5f, 8f);
        IsoPainter.Box(canvas, seat, wood);
        // Lerp at 0 returns its first point, so this is simply the edge from LeftUp to TopUp.
        canvas.Stroke([Vector2.Lerp(seat.LeftUp, seat.BottomUp, 0f), Vector2.Lerp(seat.TopUp, seat.RightUp, 0f)], 0.8f, Palette.Darken(wood, 0.3f), closed: false);
        // Gives three slat lines, at 0.33, 0.66 and 0.99, the last one almost on the far edge of
        // the seat.
        for (float k = 0.33f; k < 1f; k += 0.33f)
            canvas.Stroke([Vector2.Lerp(seat.BottomUp, seat.RightUp, k), Vector2.Lerp(seat.LeftUp, seat.TopUp, k)], 0.8f, Palette.Darken(wood, 0.3f), closed: false);
        foreach (float t in new[] { 0.05f, 0.95f })
        {
            Vector2 front = At(bottom, u + (length * t), v);
            canvas.FillRect(front.X - 1.1f, front.Y - 8f, 2.2f, 8f, iron);
        }
    }

    /// <summary>
    /// Stacks upward from the foot: a post of 34 pixels, the lit glass from 34 to 41 and the cap
    /// from 41 to 45. Each piece starts at the height where the one below ends, so a new post
    /// height has to be carried into both polygons.
    /// </summary>
    static void Lamp(Canvas canvas, Vector2 foot, Palette p)
    {
        canvas.FillRect(foot.X - 1.2f, foot.Y - 34f, 2.4f, 34f, p["roof_slate_dark"]);
        canvas.FillPolygon([foot + new Vector2(-4f, -34f), foot + new Vector2(4f, -34f), foot + new Vector2(3f, -41f), foot + new Vector2(-3f, -41f)], p["window_lit"]);
        canvas.FillPolygon([foot + new Vector2(-5f, -41f), foot + new Vector2(5f, -41f), foot + new Vector2(0f, -45f)], p["roof_slate_dark"]);
    }

    static void Hedge(Canvas canvas, Vector2 bottom, float u, float v, float su, float sv, float height, Color32 leaves, Palette p)
    {
        IsoBox body = BoxAt(bottom, u, v, su, sv, height, 2f);
        IsoPainter.Box(canvas, body, leaves);
        // Leaves in clumps over the two walls and the top, lit on the upper left, so it reads as clipped growth.
        Color32 lit = Palette.Lighten(leaves, 0.22f), dark = Palette.Darken(leaves, 0.25f);
        for (int i = 0; i < 18; i++)
        {
            // Spreads 18 clumps evenly but out of order. 7 shares no factor with 18, so t takes
            // each of the 18 steps from 0 to 1 once, while y runs through nine heights twice. With
            // a height of 26, clump 1 sits at t = 7/17 = 0.41 and y = 3 + 2/9 × 20 = 7.4; y stays
            // between 3 and 20.8, so the clump centres keep clear of the wall's top and foot.
            float t = ((i * 7) % 18) / 17f, y = 3f + (((i * 11) % 9) / 9f * (height - 6f));
            canvas.FillEllipse(body.OnLeftWall(t, y), 3.4f, 2.6f, i % 2 == 0 ? lit : Palette.LeftFace(leaves));
            canvas.FillEllipse(body.OnRightWall(t, y), 3.2f, 2.4f, i % 2 == 0 ? dark : Palette.RightFace(leaves));
        }
        for (int i = 0; i < 12; i++)
        {
            // The twelve top clumps take twelve different places along u and three rows along v,
            // at 0.15, 0.5 and 0.85. The row and the colour both follow i % 3, so the lit clumps
            // are exactly those of the row at 0.15. The lift of 2 + height matches the box, which
            // itself starts 2 pixels up.
            Vector2 at = At(bottom, u + (su * (0.08f + (((i * 5) % 12) / 12f * 0.84f))), v + (sv * (0.15f + ((i % 3) * 0.35f))), 2f + height);
            canvas.FillEllipse(at, 4.2f, 2.4f, i % 3 == 0 ? lit : Palette.TopFace(leaves));
        }
        // The clipped top is soft, not sharp: leafy bumps along its front edges break the box's outline.
        foreach ((Vector2 from, Vector2 to) in new[] { (body.LeftUp, body.BottomUp), (body.BottomUp, body.RightUp) })
        {
            // Seven bumps per edge, both ends included, so the front corner gets one from each
            // edge and no sharp point shows there. Comparing the start point with LeftUp tells
            // which wall the edge belongs to and so which shade its bumps take.
            for (int i = 0; i <= 6; i++)
            {
                Vector2 at = Vector2.Lerp(from, to, i / 6f);
                canvas.FillEllipse(at + new Vector2(0f, 1f), 4.6f, 3.6f, from == body.LeftUp ? Palette.LeftFace(leaves) : Palette.RightFace(leaves));
                canvas.FillEllipse(at - new Vector2(0.5f, 1f), 3.6f, 2.6f, lit);
            }
        }
        canvas.Stroke([body.Left, body.Bottom, body.Right], 1.6f, p["soil_dark"], closed: false);
    }

    /// <summary>
    /// The radius is in cells and sets the widths; scale multiplies the heights and stroke widths.
    /// A caller that shrinks the fountain has to lower both, as the park's plaza does with 0.12 and
    /// 0.6.
    /// </summary>
    static void Fountain(Canvas canvas, Vector2 centre, float radius, float scale, Color32 water, Palette p, int tiers)
    {
        float rx = radius * Cell * 0.7f, ry = rx * 0.5f, wall = 8f * scale;
        Color32 stone = p["wall_stone"];
        // The basin: its wall below, its rim on top, the water inside.
        canvas.FillEllipse(centre, rx, ry, Palette.Darken(stone, 0.25f));
        canvas.FillRect(centre.X - rx, centre.Y - wall, rx * 2f, wall, Palette.Darken(stone, 0.12f));
        canvas.FillEllipse(centre - new Vector2(0f, wall), rx, ry, stone);
        canvas.FillEllipse(centre - new Vector2(0f, wall), rx * 0.84f, ry * 0.8f, water);
        canvas.FillEllipse(centre - new Vector2(rx * 0.25f, wall + (ry * 0.2f)), rx * 0.35f, ry * 0.25f, Palette.Lighten(water, 0.3f));
        // The height in pixels above the centre reached so far. Each tier raises it by its column
        // before drawing the bowl, so the bowl hides the column's end and the next column starts
        // from it. With scale 1 and one tier it goes from 8 to 24, which puts the spout at 34.
        float top = wall;
        for (int tier = 0; tier < tiers; tier++)
        {
            float column = (tier == 0 ? 16f : 12f) * scale;
            float width = (tier == 0 ? 3.5f : 2.5f) * scale;
            canvas.FillRect(centre.X - width, centre.Y - top - column, width * 2f, column, stone);
            canvas.FillRect(centre.X + (width * 0.2f), centre.Y - top - column, width * 0.8f, column, Palette.Darken(stone, 0.15f));
            top += column;
            float bowl = rx * (tier == 0 ? 0.42f : 0.26f);
            canvas.FillEllipse(centre - new Vector2(0f, top - 2f), bowl, bowl * 0.5f, Palette.Darken(stone, 0.1f));
            canvas.FillEllipse(centre - new Vector2(0f, top), bowl, bowl * 0.45f, stone);
            canvas.FillEllipse(centre - new Vector2(0f, top), bowl * 0.75f, bowl * 0.32f, water);
        }
        // The jet: a spout and arcs of water falling back into the basin.
        Vector2 spout = centre - new Vector2(0f, top + (10f * scale));
        canvas.Stroke([centre - new Vector2(0f, top), spout], 2.2f * scale, p["foam"], closed: false);
        foreach (float side in new[] { -1f, 1f, -0.5f, 0.5f })
        {
            var arc = new Vector2[6];
            for (int k = 0; k < arc.Length; k++)
            {
                float t = k / 5f;
                // A thrown curve: sideways at a steady rate, vertically -6t + 26t², so the water
                // hardly rises, then falls faster and faster to end 20 × scale below the spout.
                // The four values of side give two wide arcs, ending at 0.6 of the basin's radius,
                // and two narrow ones at 0.3.
                arc[k] = spout + new Vector2(side * rx * 0.6f * t, (-6f * scale * t) + (26f * scale * t * t));
            }
            canvas.Stroke(arc, 1.4f, p["foam"].WithAlpha(220), closed: false);
        }
        canvas.FillEllipse(spout, 3f * scale, 2.4f * scale, p["foam"]);
    }

    static void Pond(Canvas canvas, Vector2 bottom, int su, int sv, Color32 water, Palette p, int seed)
    {
        Vector2 centre = At(bottom, su * 0.5f, sv * 0.5f);
        float rx = Math.Min(su, sv) * Cell * 0.3f, ry = rx * 0.5f;
        var shore = new Vector2[16];
        for (int i = 0; i < shore.Length; i++)
        {
            float angle = MathF.Tau * i / shore.Length;
            // Draws each shore point in by one of seven steps, from 0.82 to 1 of the radius, so
            // the pond never reaches past rx and ry. With seed 195, point 0 gives 975 % 7 = 2 and
            // a factor of 0.82 + 0.18 × 2/6 = 0.88. A seed divisible by 7 gives 0.82 at each point
            // and so an even oval.
            float wobble = 0.82f + (0.18f * (((seed * (i + 5)) % 7) / 6f));
            shore[i] = centre + new Vector2(MathF.Cos(angle) * rx * wobble, MathF.Sin(angle) * ry * wobble);
        }
        canvas.FillPolygon(shore, p["sand"]);
        // The water is the shore shrunk towards the centre, so it keeps the same wobble and leaves
        // a sandy rim all round. At the shore points it reaches at least 0.82 × 0.86 = 0.71 of the
        // radius, which keeps the lily pads below, set within half the radius, on the water.
        var inner = new Vector2[shore.Length];
        for (int i = 0; i < shore.Length; i++)
            inner[i] = centre + ((shore[i] - centre) * 0.86f);
        canvas.FillPolygon(inner, water);
        canvas.FillEllipse(centre - new Vector2(rx * 0.2f, ry * 0.25f), rx * 0.45f, ry * 0.3f, Palette.Lighten(water, 0.2f));
        // Stones round the shore, lily pads on the water, reeds at the back.
        for (int i = 0; i < shore.Length; i += 2)
            canvas.FillEllipse(shore[i], 4f, 2.6f, i % 4 == 0 ? p["rock"] : p["wall_stone"]);
        foreach ((float x, float y) in new[] { (-0.35f, 0.1f), (0.3f, 0.2f), (0.05f, 0.45f) })
        {
            Vector2 pad = centre + new Vector2(x * rx, y * ry);
            canvas.FillEllipse(pad, 6f, 3f, p["grass_dark"]);
            canvas.FillEllipse(pad - new Vector2(1f, 1.5f), 2f, 1.6f, p["flower_red"]);
        }
        for (int i = 0; i < 7; i++)
        {
            // Seven reeds stand in a row along the back shore, from 0.55 of the radius left of the
            // centre to 0.17 right of it. i % 3 makes them lean left, upright or right by a pixel,
            // and odd ones are 5 pixels taller. The even ones get a brown head, centred on the
            // leaning tip.
            Vector2 root = centre + new Vector2((-0.55f + (i * 0.12f)) * rx, -ry * 0.78f);
            canvas.Stroke([root, root + new Vector2(-1f + (i % 3), -16f - (i % 2 * 5f))], 1.3f, p["grass_dark"], closed: false);
            if (i % 2 == 0)
                canvas.FillRect(root.X - 1.3f + (i % 3) - 1f, root.Y - 18f - (i % 2 * 5f), 2.6f, 6f, p["wood"]);
        }
    }

    /// <summary>
    /// Builds upward: plinth, pedestal, figure. Where monument and golden are both set, monument
    /// decides the sizes, but golden still decides the pedestal's colour.
    /// </summary>
    static void Statue(Canvas canvas, Vector2 bottom, float cu, float cv, float scale, Color32 colour, Palette p, bool monument, bool golden = false)
    {
        float w = monument ? 0.9f : golden ? 0.56f : 0.46f;
        Color32 stone = p["wall_stone"];
        IsoBox plinth = BoxAt(bottom, cu - (w * 0.5f), cv - (w * 0.5f), w, w, monument ? 8f : 10f, 3f);
        IsoPainter.Box(canvas, plinth, stone);
        // A golden statue stands on a taller, gilded pedestal, so it reads apart from the stone one beside it in the shop.
        IsoBox upper = plinth.Stacked(monument ? 16f : golden ? 18f : 8f, monument ? 12f : 6f);
        IsoPainter.Box(canvas, upper, golden ? Palette.Darken(colour, 0.1f) : Palette.Lighten(stone, 0.1f));
        if (monument)
            canvas.Stroke([upper.OnLeftWall(0.2f, 8f), upper.OnLeftWall(0.8f, 8f)], 1.2f, colour, closed: false);
        // The figure stands on the top face, lit from the upper left: a robe, shoulders, a head and a raised arm with a torch.
        float k = monument ? 1.7f : golden ? 1.35f : 1f;
        Vector2 foot = upper.TopCenter;
        Color32 lit = Palette.Lighten(colour, 0.15f), shade = Palette.Darken(colour, 0.22f);
        canvas.FillPolygon([foot + new Vector2(-7f * k, 0f), foot + new Vector2(-5f * k, -22f * k), foot + new Vector2(5f * k, -22f * k), foot + new Vector2(7f * k, 0f)], lit);
        // Covers the right part of the lit robe painted just before, sharing its outer edge, so
        // the figure looks round with the light from the left. A change to the robe's outline must
        // be made in both polygons.
        canvas.FillPolygon([foot + new Vector2(0.5f * k, -22f * k), foot + new Vector2(5f * k, -22f * k), foot + new Vector2(7f * k, 0f), foot + new Vector2(1f * k, 0f)], shade);
        canvas.FillEllipse(foot - new Vector2(0f, 22f * k), 6.5f * k, 3f * k, colour);
        canvas.FillEllipse(foot - new Vector2(0f, 28f * k), 3.8f * k, 4.4f * k, lit);
        canvas.Stroke([foot + new Vector2(5f * k, -22f * k), foot + new Vector2(8f * k, -32f * k), foot + new Vector2(9f * k, -38f * k)], 2.4f * k, colour, closed: false);
        canvas.FillPolygon([foot + new Vector2(7.5f * k, -38f * k), foot + new Vector2(10.5f * k, -38f * k), foot + new Vector2(9f * k, -44f * k)], p["flower_yellow"]);
        canvas.Stroke([foot + new Vector2(-5f * k, -22f * k), foot + new Vector2(-8f * k, -12f * k)], 2.2f * k, shade, closed: false);
    }

    static void Gazebo(Canvas canvas, Vector2 bottom, Color32 posts, Palette p)
    {
        IsoBox floor = BoxAt(bottom, 0.14f, 0.14f, 0.72f, 0.72f, 5f, 3f);
        IsoPainter.Box(canvas, floor, p["wood"]);
        const float PostHeight = 34f;
        // Stands a post on a point of the floor's top face; at is its foot, and the post rises
        // PostHeight from there.
        void Post(Vector2 at) => canvas.FillRect(at.X - 1.6f, at.Y - PostHeight, 3.2f, PostHeight, posts);
        // Back post, then the side ones, with a railing between them; the roof over all.
        Post(floor.TopUp);
        Post(floor.LeftUp);
        Post(floor.RightUp);
        foreach ((Vector2 a, Vector2 b) in new[] { (floor.LeftUp, floor.TopUp), (floor.TopUp, floor.RightUp) })
            canvas.Stroke([a - new Vector2(0f, 12f), b - new Vector2(0f, 12f)], 1.4f, posts, closed: false);
        canvas.Stroke([floor.LeftUp - new Vector2(0f, 12f), floor.BottomUp - new Vector2(0f, 12f), floor.RightUp - new Vector2(0f, 12f)], 1.6f, posts, closed: false);
        // The front post comes after the railings because it stands nearest the viewer and has to
        // cover their join.
        Post(floor.BottomUp);
        // This box is not painted. It only marks the space between the posts, so that the roof
        // starts where they end; PostHeight therefore serves both.
        IsoBox frame = floor.Stacked(PostHeight);
        IsoPainter.Roof(canvas, frame, RoofStyle.Hipped, p["roof_green"], 22f);
        // The 22 repeats the roof height given to Roof above. The two must change together, or the
        // gold knob leaves the roof's peak.
        Vector2 tip = frame.TopCenter - new Vector2(0f, 22f);
        canvas.FillEllipse(tip - new Vector2(0f, 3f), 2.2f, 2.2f, p["gold"]);
    }

    static void BeachTowel(Canvas canvas, Vector2 bottom, float u, float v, Color32 colour, Palette p)
    {
        // Lifted half a pixel off the sand. The corners go round the towel in order, with a to b
        // and d to c as its long sides, and the stripes below are cut between those two.
        Vector2 a = At(bottom, u, v, 0.5f), b = At(bottom, u + 0.34f, v, 0.5f), c = At(bottom, u + 0.34f, v + 0.16f, 0.5f), d = At(bottom, u, v + 0.16f, 0.5f);
        canvas.FillPolygon([a, b, c, d], colour);
        // Two white stripes, from 0.2 to 0.38 and from 0.6 to 0.78 of the length; the next step
        // reaches 1 and ends the loop.
        for (float t = 0.2f; t < 1f; t += 0.4f)
            canvas.FillPolygon([Vector2.Lerp(a, b, t), Vector2.Lerp(a, b, t + 0.18f), Vector2.Lerp(d, c, t + 0.18f), Vector2.Lerp(d, c, t)], p["white"]);
    }

    static void Umbrella(Canvas canvas, Vector2 foot, Color32 colour, Color32 stripe, Palette p)
    {
        canvas.FillRect(foot.X - 1.2f, foot.Y - 40f, 2.4f, 40f, p["wood"]);
        Vector2 apex = foot - new Vector2(0f, 50f);
        var rim = new Vector2[9];
        for (int i = 0; i < rim.Length; i++)
        {
            float angle = MathF.PI * i / (rim.Length - 1);
            // Half a turn in nine points, from 30 pixels left of the pole to 30 right. The ends
            // are 36 pixels above the foot and the middle 30, so the near rim hangs lower and the
            // canopy looks round. The top of the pole, at 40, is hidden by the panels painted
            // after it.
            rim[i] = foot - new Vector2(MathF.Cos(angle) * 30f, 36f - (MathF.Sin(angle) * 6f));
        }
        // Nine rim points make eight panels from the apex, in alternating colours, so the two
        // outermost ones differ.
        for (int i = 0; i < rim.Length - 1; i++)
            canvas.FillPolygon([apex, rim[i], rim[i + 1]], i % 2 == 0 ? colour : stripe);
        canvas.Stroke(rim, 1f, Palette.Darken(colour, 0.3f), closed: false);
        canvas.FillEllipse(apex, 2f, 2f, p["wood"]);
    }

    /// <summary>A round-crowned tree standing at <paramref name="foot"/>.</summary>
    static void ParkTree(Canvas canvas, Vector2 foot, float size, Color32 leaves, Palette p)
    {
        // Everything is multiplied by size, so the tree keeps its shape and stands 33 × size
        // pixels tall. The crown is three ellipses, darkest and largest first, each smaller and
        // further to the upper left, the side the light comes from.
        canvas.FillRect(foot.X - (1.8f * size), foot.Y - (14f * size), 3.6f * size, 14f * size, p["wood"]);
        canvas.FillEllipse(foot - new Vector2(0f, 22f * size), 12f * size, 11f * size, Palette.Darken(leaves, 0.15f));
        canvas.FillEllipse(foot - new Vector2(2f * size, 24f * size), 10f * size, 9f * size, leaves);
        canvas.FillEllipse(foot - new Vector2(5f * size, 28f * size), 4f * size, 3.5f * size, Palette.Lighten(leaves, 0.25f));
    }

    static void Pine(Canvas canvas, Vector2 foot, float size, Color32 needles, Palette p, bool snowy)
    {
        canvas.FillRect(foot.X - (1.5f * size), foot.Y - (8f * size), 3f * size, 8f * size, p["wood"]);
        // Three tiers from the bottom up, each 3 × size narrower on either side. They start 9 ×
        // size apart but rise 15 × size, so each overlaps the one below by 6 and no trunk shows
        // between them. The last begins at 25 and peaks at 40 × size.
        for (int i = 0; i < 3; i++)
        {
            float y = foot.Y - ((7f + (i * 9f)) * size), w = (12f - (i * 3f)) * size;
            canvas.FillPolygon([new Vector2(foot.X - w, y), new Vector2(foot.X, y - (15f * size)), new Vector2(foot.X + w, y)], needles);
            // The snow covers the tier's left slope and runs only a little way past the tip on the
            // right, so it must follow the needles of the same tier.
            if (snowy)
                canvas.FillPolygon([new Vector2(foot.X - w + 1f, y - 1f), new Vector2(foot.X, y - (15f * size)), new Vector2(foot.X + (w * 0.3f), y - (6f * size))], p["snow"]);
        }
    }

    static void Park(Canvas canvas, Vector2 bottom, CatalogueEntry e, Color32 colour, Palette p)
    {
        int su = e.SizeU, sv = e.SizeV;
        float cu = su * 0.5f, cv = sv * 0.5f;
        Color32 path = e.Name.StartsWith("cactus", StringComparison.Ordinal) ? p["sandstone"] : e.Name.StartsWith("marble", StringComparison.Ordinal) ? p["wall_white"] : p["walkway"];
        // Two paths cross in a round plaza; the features stand in the four quarters, far ones first.
        const float Half = 0.1f;
        canvas.FillPolygon([At(bottom, 0.05f, cv - Half, 3f), At(bottom, su - 0.05f, cv - Half, 3f), At(bottom, su - 0.05f, cv + Half, 3f), At(bottom, 0.05f, cv + Half, 3f)], path);
        canvas.FillPolygon([At(bottom, cu - Half, 0.05f, 3f), At(bottom, cu + Half, 0.05f, 3f), At(bottom, cu + Half, sv - 0.05f, 3f), At(bottom, cu - Half, sv - 0.05f, 3f)], path);
        Vector2 plaza = At(bottom, cu, cv, 3f);
        canvas.FillEllipse(plaza, Cell * 0.22f, Cell * 0.11f, path);
        var spots = new List<(float U, float V)>();
        // The number of spots along each side of a quarter. A park less than three cells wide in u
        // gets 4 × 4 = 16 features, a larger one 4 × 9 = 36.
        int per = su >= 3 ? 3 : 2;
        foreach ((float qu, float qv) in new[] { (1f, 1f), (1f, 0f), (0f, 1f), (0f, 0f) })
        {
            for (int i = 0; i < per; i++)
            {
                for (int j = 0; j < per; j++)
                {
                    // Skips the path for the far quarters and spaces the spots within what is
                    // left. For su = 2 the quarter is 0.9 wide, so the spots lie at 0.25 and 0.70
                    // in the near quarters and at 1.35 and 1.80 in the far ones.
                    float u = (qu * (cu + Half)) + ((cu - Half) * (i + 0.55f) / per);
                    float v = (qv * (cv + Half)) + ((cv - Half) * (j + 0.55f) / per);
                    spots.Add((u, v));
                }
            }
        }
        // Farthest first, so that nearer trees cover those behind. On a square park many spots are
        // equally deep, and List.Sort does not promise to keep such ties in order, so nothing
        // should depend on which of them gets which number.
        spots.Sort((a, b) => (b.U + b.V).CompareTo(a.U + a.V));
        string name = e.Name;
        int n = 0;
        foreach ((float u, float v) in spots)
        {
            Vector2 foot = At(bottom, u, v, 3f);
            ParkFeature(canvas, name, foot, n++, colour, p);
        }
        // The middle of the plaza: what the park is known for.
        PlazaPiece(canvas, name, plaza, colour, p);
    }

    /// <summary>
    /// Draws one spot. n is the spot's rank from the back, counted after sorting, and its
    /// remainders mix the features, so the pattern follows depth and not the quarters. Names are
    /// matched exactly; a park added here usually needs a look at PlazaPiece too, which has its own
    /// switch and default.
    /// </summary>
    static void ParkFeature(Canvas canvas, string name, Vector2 foot, int n, Color32 colour, Palette p)
    {
        switch (name)
        {
            case "playground":
                // Of 16 spots, four get a slide, four a swing, and the eight odd ones a tree.
                if (n % 4 == 0)
                    Slide(canvas, foot, p);
                else if (n % 4 == 2)
                    Swing(canvas, foot, p);
                else
                    ParkTree(canvas, foot, 0.8f, n % 2 == 0 ? p["tree_green"] : colour, p);
                break;
            case "rose_garden":
                canvas.FillEllipse(foot - new Vector2(0f, 6f), 9f, 7f, p["tree_dark"]);
                for (int k = 0; k < 5; k++)
                    canvas.FillEllipse(foot + new Vector2(((k * 7) % 12) - 6f, -4f - ((k * 5) % 8)), 2f, 2f, k % 3 == 0 ? p["white"] : colour);
                break;
            case "sculpture_park":
                // Takes ranks 1, 4, 7, 10 and 13 of 16; the odd ones among them are gold, the even
                // ones stone.
                if (n % 3 == 1)
                    MiniStatue(canvas, foot, n % 2 == 0 ? p["wall_stone"] : p["gold"], p);
                else
                    ParkTree(canvas, foot, 0.9f, n % 2 == 0 ? p["tree_green"] : p["tree_dark"], p);
                break;
            case "olive_grove_park":
                ParkTree(canvas, foot, 0.85f, p["olive"], p);
                break;
            case "snowman_garden":
                if (n % 3 == 0)
                    Snowman(canvas, foot, p);
                else
                    Pine(canvas, foot, 1f, p["tree_dark"], p, snowy: true);
                break;
            case "totem_glade":
                if (n % 4 == 0)
                    Totem(canvas, foot, p);
                else
                    Pine(canvas, foot, 1.1f, n % 2 == 0 ? p["tree_dark"] : p["forest_floor"], p, snowy: false);
                break;
            case "scarecrow_field":
                // An exact rank, not a remainder, so the field has one scarecrow however many
                // spots there are: the sixth from the back, with crops on the rest.
                if (n == 5)
                    Scarecrow(canvas, foot, p);
                else
                    Crops(canvas, foot, n % 2 == 0 ? p["flower_yellow"] : p["grass_dark"], p);
                break;
            case "coral_garden":
                Coral(canvas, foot, n % 3 == 0 ? p["flower_red"] : n % 3 == 1 ? p["residential"] : p["flower_purple"], p);
                break;
            case "marble_garden":
                if (n % 2 == 0)
                    Column(canvas, foot, p);
                else
                    canvas.FillEllipse(foot - new Vector2(0f, 7f), 6f, 7f, p["tree_green"]);
                break;
            case "herb_garden":
                // FlowerBed measures from the bed's front corner, not its middle, so the foot is
                // moved 6 pixels down the screen to bring the bed back over its spot.
                FlowerBed(canvas, foot + new Vector2(0f, 6f), 0f, 0f, 0.16f, 0.16f, n % 3 == 0 ? p["flower_purple"] : p["grass_light"], p["grass"], p);
                break;
            case "cactus_garden":
                canvas.FillRect(foot.X - 2.5f, foot.Y - 18f, 5f, 18f, p["grass_dark"]);
                canvas.FillRect(foot.X - 8f, foot.Y - 12f, 6f, 3f, p["grass_dark"]);
                canvas.FillRect(foot.X - 8f, foot.Y - 17f, 3f, 7f, p["grass_dark"]);
                if (n % 2 == 0)
                    canvas.FillEllipse(foot - new Vector2(0f, 19f), 2f, 1.6f, p["flower_red"]);
                break;
            default:
                // A plain park: trees, now and then a flower bed.
                if (n % 3 == 2)
                {
                    canvas.FillEllipse(foot - new Vector2(0f, 2f), 9f, 4.5f, p["grass_dark"]);
                    for (int k = 0; k < 5; k++)
                        canvas.FillEllipse(foot + new Vector2(((k * 7) % 14) - 7f, -2f - (k % 2 * 2f)), 1.8f, 1.6f, k % 2 == 0 ? p["flower_red"] : p["flower_yellow"]);
                }
                else
                {
                    ParkTree(canvas, foot, 1f, n % 2 == 0 ? p["tree_green"] : colour, p);
                }
                break;
        }
    }

    /// <summary>
    /// Draws the centre of the crossing after all the spots. Parks without a case of their own, the
    /// playground and the totem glade among them, get a small fountain.
    /// </summary>
    static void PlazaPiece(Canvas canvas, string name, Vector2 plaza, Color32 colour, Palette p)
    {
        switch (name)
        {
            case "rose_garden":
                // An arch of roses over the crossing.
                var arch = new Vector2[9];
                for (int i = 0; i < arch.Length; i++)
                {
                    float t = MathF.PI * i / (arch.Length - 1);
                    // Nine points over half a turn, from 12 pixels left to 12 right, 10 pixels up
                    // at the ends and 28 at the crown. The two posts join the ground to the first
                    // and last points, and every second point carries a rose, five in all.
                    arch[i] = plaza + new Vector2(-MathF.Cos(t) * 12f, -MathF.Sin(t) * 18f - 10f);
                }
                canvas.Stroke([plaza + new Vector2(-12f, 0f), arch[0]], 2f, p["wall_white"], closed: false);
                canvas.Stroke([plaza + new Vector2(12f, 0f), arch[^1]], 2f, p["wall_white"], closed: false);
                canvas.Stroke(arch, 2f, p["wall_white"], closed: false);
                for (int i = 0; i < arch.Length; i += 2)
                    canvas.FillEllipse(arch[i], 2.6f, 2.4f, colour);
                break;
            case "marble_garden" or "sculpture_park":
                MiniStatue(canvas, plaza, p["gold"], p);
                break;
            case "coral_garden":
                canvas.FillEllipse(plaza, 14f, 7f, p["water_turquoise"]);
                canvas.FillEllipse(plaza - new Vector2(3f, 2f), 6f, 3f, Palette.Lighten(p["water_turquoise"], 0.3f));
                break;
            case "snowman_garden":
                Snowman(canvas, plaza, p);
                break;
            // The empty case matters: without it these parks would fall to the default and get a
            // fountain.
            case "scarecrow_field" or "herb_garden" or "cactus_garden":
                break;
            default:
                Fountain(canvas, plaza, 0.12f, 0.6f, p["water_shallow"], p, tiers: 1);
                break;
        }
    }

    static void Slide(Canvas canvas, Vector2 foot, Palette p)
    {
        // Subtracting (-4, 20) puts the top 4 pixels to the right and 20 up. The two ladder rails
        // climb to it from the right, and the chute runs down to the left, painted last so that it
        // covers the ladder's head.
        Vector2 top = foot - new Vector2(-4f, 20f);
        canvas.Stroke([foot + new Vector2(6f, 0f), top], 1.5f, p["metal"], closed: false);
        canvas.Stroke([foot + new Vector2(9f, 0f), top + new Vector2(3f, 0f)], 1.5f, p["metal"], closed: false);
        canvas.Stroke([top + new Vector2(1f, 0f), foot + new Vector2(-12f, -1f)], 3.2f, p["ui_red"], closed: false);
    }

    static void Swing(Canvas canvas, Vector2 foot, Palette p)
    {
        // The frame is one line through both feet and the two ends of the top bar. The ropes hang
        // from 22 pixels down to 7, where the seat covers their ends.
        Vector2 l = foot + new Vector2(-10f, 0f), r = foot + new Vector2(10f, 0f), top = foot - new Vector2(0f, 22f);
        canvas.Stroke([l, top + new Vector2(-8f, 0f), top + new Vector2(8f, 0f), r], 1.8f, p["commercial"], closed: false);
        canvas.Stroke([top + new Vector2(-3f, 0f), foot + new Vector2(-3f, -7f)], 0.8f, p["outline"], closed: false);
        canvas.Stroke([top + new Vector2(3f, 0f), foot + new Vector2(3f, -7f)], 0.8f, p["outline"], closed: false);
        canvas.FillRect(foot.X - 4.5f, foot.Y - 7.5f, 9f, 2f, p["wood"]);
    }

    /// <summary>
    /// The small version for parks, in plain pixels from the foot: a block 7 high, a body up to 19
    /// and a head above. The block's right part is darkened to match the light on the large statue.
    /// </summary>
    static void MiniStatue(Canvas canvas, Vector2 foot, Color32 colour, Palette p)
    {
        canvas.FillRect(foot.X - 5f, foot.Y - 7f, 10f, 7f, p["wall_stone"]);
        canvas.FillRect(foot.X + 1f, foot.Y - 7f, 4f, 7f, Palette.Darken(p["wall_stone"], 0.15f));
        canvas.FillPolygon([foot + new Vector2(-3f, -7f), foot + new Vector2(-2f, -19f), foot + new Vector2(2f, -19f), foot + new Vector2(3f, -7f)], colour);
        canvas.FillEllipse(foot - new Vector2(0f, 22f), 2.4f, 2.8f, colour);
    }

    static void Snowman(Canvas canvas, Vector2 foot, Palette p)
    {
        // The shaded ellipse lies a little right of and below the white one over it, so a rim of
        // shadow shows on the side away from the light. The balls, the nose and the hat then go on
        // from the bottom up.
        canvas.FillEllipse(foot - new Vector2(0f, 6f), 7f, 6.5f, p["snow_shade"]);
        canvas.FillEllipse(foot - new Vector2(1f, 7f), 6f, 5.5f, p["white"]);
        canvas.FillEllipse(foot - new Vector2(0f, 16f), 5f, 4.6f, p["white"]);
        canvas.FillEllipse(foot - new Vector2(0f, 23f), 3.6f, 3.4f, p["white"]);
        canvas.FillPolygon([foot + new Vector2(1f, -23f), foot + new Vector2(6f, -22.5f), foot + new Vector2(1f, -22f)], p["residential"]);
        canvas.FillRect(foot.X - 3.5f, foot.Y - 31f, 7f, 5f, p["outline"]);
        canvas.FillRect(foot.X - 5f, foot.Y - 27f, 10f, 1.5f, p["outline"]);
    }

    static void Totem(Canvas canvas, Vector2 foot, Palette p)
    {
        Color32[] bands = [p["community"], p["flower_yellow"], p["commercial"], p["residential"]];
        for (int i = 0; i < bands.Length; i++)
        {
            // The top edge of band i, as rectangles are filled downwards from y. Band 0 covers 0
            // to 9 pixels above the foot and band 3 covers 27 to 36, where the wings are laid
            // across it afterwards.
            float y = foot.Y - ((i + 1) * 9f);
            canvas.FillRect(foot.X - 4.5f, y, 9f, 9f, bands[i]);
            canvas.FillRect(foot.X + 1f, y, 3.5f, 9f, Palette.Darken(bands[i], 0.2f));
            canvas.FillEllipse(new Vector2(foot.X - 1.5f, y + 3.5f), 1.2f, 1.2f, p["outline"]);
        }
        canvas.FillPolygon([foot + new Vector2(-12f, -34f), foot + new Vector2(12f, -34f), foot + new Vector2(0f, -30f)], p["community"]);
    }

    static void Scarecrow(Canvas canvas, Vector2 foot, Palette p)
    {
        // The pole and crossbar come first, so that the shirt, head and hat cover them and only
        // the hands and the foot of the pole stick out.
        canvas.Stroke([foot, foot - new Vector2(0f, 30f)], 2f, p["wood"], closed: false);
        canvas.Stroke([foot + new Vector2(-10f, -22f), foot + new Vector2(10f, -22f)], 2f, p["wood"], closed: false);
        canvas.FillPolygon([foot + new Vector2(-5f, -23f), foot + new Vector2(5f, -23f), foot + new Vector2(4f, -10f), foot + new Vector2(-4f, -10f)], p["commercial"]);
        canvas.FillEllipse(foot - new Vector2(0f, 27f), 3.5f, 3.5f, p["hay"]);
        canvas.FillPolygon([foot + new Vector2(-6f, -29f), foot + new Vector2(6f, -29f), foot + new Vector2(0f, -36f)], p["soil_dark"]);
    }

    static void Crops(Canvas canvas, Vector2 foot, Color32 crop, Palette p)
    {
        canvas.FillEllipse(foot - new Vector2(0f, 1f), 11f, 5f, p["soil"]);
        for (int k = 0; k < 4; k++)
        {
            // Four stalks 4 pixels apart, every other one 2 pixels lower, which reads as two
            // staggered rows.
            Vector2 at = foot + new Vector2(-6f + (k * 4f), -1f + ((k % 2) * 2f));
            canvas.Stroke([at, at - new Vector2(0f, 7f)], 1.3f, p["tree_green"], closed: false);
            canvas.FillEllipse(at - new Vector2(0f, 8f), 1.8f, 1.8f, crop);
        }
    }

    static void Coral(Canvas canvas, Vector2 foot, Color32 colour, Palette p)
    {
        canvas.FillEllipse(foot - new Vector2(0f, 1f), 9f, 4f, p["water_shallow"]);
        // x serves both as the branch's place and as its lean: the outer branches start 4 pixels
        // out and end 8 out, while the middle one stays straight.
        foreach (float x in new[] { -4f, 0f, 4f })
        {
            Vector2 root = foot + new Vector2(x, 0f);
            canvas.Stroke([root, root + new Vector2(x * 0.5f, -8f), root + new Vector2(x, -13f)], 2f, colour, closed: false);
            canvas.FillEllipse(root + new Vector2(x, -13f), 1.8f, 1.8f, Palette.Lighten(colour, 0.3f));
        }
    }

    static void Column(Canvas canvas, Vector2 foot, Palette p)
    {
        Color32 marble = p["wall_white"];
        // The shaft is painted first, then its shaded right side, then the wider capital on top
        // and the base over its foot, 29 pixels in all.
        canvas.FillRect(foot.X - 4f, foot.Y - 26f, 8f, 26f, marble);
        canvas.FillRect(foot.X + 1f, foot.Y - 26f, 3f, 26f, Palette.Darken(marble, 0.12f));
        canvas.FillRect(foot.X - 5.5f, foot.Y - 29f, 11f, 3f, Palette.Darken(marble, 0.05f));
        canvas.FillRect(foot.X - 5.5f, foot.Y - 2f, 11f, 2f, Palette.Darken(marble, 0.05f));
    }
}
