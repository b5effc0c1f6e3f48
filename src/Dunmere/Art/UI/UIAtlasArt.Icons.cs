/*
 * Paints the currency, feature, reward, shop and pay-out icons. AddIcons and AddPlings only
 * register entries; the methods after them paint single motifs, many of them reused at other sizes
 * or placed inside other icons and buttons. Motifs share one design space of about 60 units, so
 * the same method serves a 32-pixel and a 128-pixel sprite. A painter typically joins the masks of
 * its parts for one Ground call and then paints the parts from back to front, with Ink where a
 * front part needs an edge against the one behind.
 */
using Stage.Drawing;

namespace DUN.Art.UI;

// Currency, feature, reward and shop icons: flat, outlined, lit from the upper left.
public static partial class UIAtlasArt
{
    static void AddIcons(List<Entry> list)
    {
        list.Add(Icon("cash", 64, Cash));
        // The same painter as the 64-pixel icon; only the sprite size differs, so a change to Cash
        // alters both.
        list.Add(Icon("cash_small", 32, Cash));
        list.Add(Icon("gold", 64, GoldCoins));
        list.Add(Icon("gold_small", 32, p => Coin(p, 30, 30, 25, p[UITheme.GoldColor])));
        list.Add(Icon("xp", 64, p => XPStar(p, p[UITheme.XPColor])));
        list.Add(Icon("xp_small", 32, p => XPStar(p, p[UITheme.XPColor])));
        list.Add(Icon("crane", 64, Crane));
        // The last argument is the mood: 1 smiles, 0 is level and -1 frowns, as the three smileys
        // below show.
        list.Add(Icon("happiness", 64, p => Smiley(p, p["happiness"], 1)));
        list.Add(Icon("smiley_happy", 64, p => Smiley(p, p[UITheme.YellowColor], 1)));
        list.Add(Icon("smiley_ok", 64, p => Smiley(p, Palette.Lighten(p["happiness"], 0.3f), 0)));
        list.Add(Icon("smiley_sad", 64, p => Smiley(p, Palette.Lighten(p[UITheme.RedColor], 0.15f), -1)));
        list.Add(Icon("population", 64, p => People(p, p["residential"], p[UITheme.BlueColor])));
        list.Add(Icon("jobs", 64, Briefcase));
        list.Add(Icon("profit", 64, p =>
        {
            // The arrow follows the note and brings its own Ground, so it stands out from it at
            // the lower right.
            Cash(p);
            using (p.Place(30, 24, 0.55f))
                Arrow(p, p[UITheme.GreenColor], 0, ground: true);
        }));
        list.Add(Icon("level", 64, Level));
        list.Add(Icon("road_missing", 64, RoadMissing));
        list.Add(Icon("video", 64, p =>
        {
            Mask screen = p.RoundRect(6, 12, 50, 38, 9);
            p.Ground(screen);
            p.Part(screen, p[UITheme.RedColor]);
            p.Shine(screen, 18, 18, 16, 6, 0.4f);
            using (p.Place(3, 1, 0.9f))
                Play(p, White);
        }));
        list.Add(Icon("incentivized_video_small", 64, Clapperboard));
        list.Add(Icon("icon", 64, p => AppIcon(p)));
        list.Add(Icon("icon_large", 128, p => AppIcon(p)));
        // The rating request's second stage: five stars in an arc, the middle one largest.
        list.Add(Icon("fivestar_icon", 64, p =>
        {
            (float X, float Y, float Scale)[] stars = [(-1, 27, 0.3f), (9, 17, 0.33f), (19.5f, 11, 0.38f), (31, 17, 0.33f), (41, 27, 0.3f)];
            // Place shrinks the full-size star for each position. They are painted from left to
            // right, so where two overlap the later one lies on top.
            foreach ((float x, float y, float scale) in stars)
            {
                using (p.Place(x, y, scale))
                    XPStar(p, p[UITheme.YellowColor]);
            }
        }));
        list.Add(Icon("exclamationmark", 64, p =>
        {
            Mask m = p.Circle(30, 30, 25);
            p.Ground(m);
            p.Part(m, p[UITheme.YellowColor]);
            p.Shine(m, 20, 16, 12, 7);
            using (p.Place(3, 2, 0.85f))
                Exclamation(p, White);
        }));
        list.Add(Icon("thumbsup", 64, p => Thumb(p, p[UITheme.YellowColor], p[UITheme.BlueColor], ground: true)));
        list.Add(Icon("power", 64, p => Bolt(p, p[UITheme.YellowColor])));
        list.Add(Icon("icon_power_needed", 64, p =>
        {
            // The bolt is grey here, unlike the yellow one of "power", and the warning disc is
            // laid over its lower right corner.
            Bolt(p, p[UITheme.GreyColor]);
            Warning(p, 44, 44);
        }));
        list.Add(Icon("market", 64, Market));
        list.Add(Icon("sale_cash", 64, p => SaleTag(p, cash: true, gold: false)));
        list.Add(Icon("sale_gold", 64, p => SaleTag(p, cash: false, gold: true)));
        list.Add(Icon("sale_cash_and_gold", 64, p => SaleTag(p, cash: true, gold: true)));
        list.Add(Icon("free_gold", 64, p =>
        {
            GoldCoins(p);
            VideoBadge(p, 44, 44);
        }));
        list.Add(Icon("reward_speedups", 64, p =>
        {
            Stopwatch(p, p[UITheme.BlueColor]);
            using (p.Place(28, 26, 0.5f))
                Bolt(p, p[UITheme.YellowColor]);
        }));
        list.Add(Icon("reward_smiles", 64, p =>
        {
            // The faces are painted from back to front: the yellow one comes last and is the
            // largest, so it overlaps the other two.
            using (p.Place(22, 0, 0.6f))
                Smiley(p, p[UITheme.GreenColor], 1);
            using (p.Place(0, 6, 0.6f))
                Smiley(p, p["happiness"], 1);
            using (p.Place(10, 22, 0.68f))
                Smiley(p, p[UITheme.YellowColor], 1);
        }));
        list.Add(Icon("button_timewarp", 64, p =>
        {
            // The end angle goes past 360 to keep the arc in one sweep: 515 - 250 = 265 degrees
            // clockwise through the top and right. The open part at the left holds the arrowhead.
            Mask around = p.Arc(30, 32, 25, 250, 515, 6);
            Mask head = p.Poly(-1, 34, 15, 34, 7, 22);
            p.Ground(p.Circle(30, 32, 20).Union(around).Union(head));
            p.Fill(around.Union(head), p[UITheme.GreenColor]);
            // The clock's radius of 19 stays clear of the arc, whose inner edge is at 25 - 3 = 22.
            p.Ink(p.Circle(30, 32, 19), 1.5f);
            ClockFace(p, 30, 32, 19, p[UITheme.PurpleColor], 300, 120);
        }));
        list.Add(Icon("icon_clock", 64, p =>
        {
            // ClockFace is given the same circle as the Ground call, so the two must be changed
            // together.
            p.Ground(p.Circle(30, 31, 25));
            ClockFace(p, 30, 31, 25, p[UITheme.BlueColor]);
        }));
        list.Add(Icon("icon_lock", 64, Padlock));
        list.Add(Icon("icon_check", 64, p =>
        {
            Mask tick = p.Line(12, 12, 32, 26, 46, 52, 14);
            p.Ground(tick);
            p.Part(tick, p[UITheme.GreenColor], 2f);
        }));
        list.Add(Icon("icon_close", 64, p =>
        {
            // The strokes are joined first, so neither outline nor shading cuts through the
            // crossing.
            Mask x = p.Line(12, 14, 14, 48, 48).Union(p.Line(12, 48, 14, 14, 48));
            p.Ground(x);
            p.Part(x, p[UITheme.RedColor], 2f);
        }));
        list.Add(Icon("icon_plus", 64, p =>
        {
            Mask plus = p.Line(12, 31, 10, 31, 52).Union(p.Line(12, 10, 31, 52, 31));
            p.Ground(plus);
            p.Part(plus, p[UITheme.GreenColor], 2f);
        }));
        list.Add(Icon("icon_arrow", 64, p => Arrow(p, p[UITheme.YellowColor], 180, ground: true)));
        list.Add(Icon("icon_flip", 64, Mirror));
        list.Add(Icon("icon_settings", 64, p => Gear(p, p[UITheme.GreyColor])));
        list.Add(Icon("icon_star", 64, p =>
        {
            Mask s = p.Star(31, 32, 28, 13).Grown(p.Scale * 1.5f);
            p.Ground(s);
            p.Part(s, p[UITheme.YellowColor], 2f);
            p.Shine(s, 22, 20, 10, 8, 0.5f);
        }));
        list.Add(Icon("icon_heart", 64, p =>
        {
            Mask heart = Heart(p, 31, 31, 34);
            p.Ground(heart);
            p.Part(heart, p[UITheme.RedColor]);
            p.Shine(heart, 17, 17, 9, 7, 0.55f);
        }));
        list.Add(Icon("icon_home", 64, p => House(p, p["wall_cream"], p["roof_terracotta"])));
        list.Add(Icon("icon_worldmap", 64, Globe));
        list.Add(Icon("icon_eye", 64, Eye));
        list.Add(Icon("icon_quests", 64, Clipboard));
        list.Add(Icon("icon_gift", 64, Gift));
        list.Add(Icon("icon_trophy", 64, Trophy));
        list.Add(Icon("icon_music", 64, Note));
        list.Add(Icon("icon_sound", 64, Speaker));
        list.Add(Icon("icon_notifications", 64, Bell));
        list.Add(Icon("icon_speedup", 64, p =>
        {
            // The triangles overlap between x 30 and 32 and are painted as one mask, which gives a
            // single double arrow without an edge between its halves.
            Mask a = p.Poly(8, 14, 32, 32, 8, 50).Grown(p.Scale * 2f), b = p.Poly(30, 14, 54, 32, 30, 50).Grown(p.Scale * 2f);
            p.Ground(a.Union(b));
            p.Part(a.Union(b), p[UITheme.GreenColor], 2f);
        }));
        list.Add(Icon("icon_upgrades", 64, p =>
        {
            // Here each arrow brings its own Ground, so the second, higher one is set off from the
            // first where they overlap.
            using (p.Place(-2, 4, 0.75f))
                Arrow(p, p[UITheme.GreenColor], 0, ground: true);
            using (p.Place(18, -2, 0.75f))
                Arrow(p, p[UITheme.GreenColor], 0, ground: true);
        }));
        list.Add(Icon("icon_bulldozer", 64, Bulldozer));
        AddPlings(list);
        list.Add(Icon("shop_gold", 64, p =>
        {
            // One Ground call serves the whole pile, so the coins leave out their own. These
            // circles repeat the coins' centres and radii and must match them; the upper coin is
            // painted last and lies on top.
            Mask all = p.Circle(18, 40, 15).Union(p.Circle(44, 40, 15)).Union(p.Circle(31, 24, 17));
            p.Ground(all);
            Coin(p, 44, 40, 15, p[UITheme.GoldColor], ground: false);
            Coin(p, 18, 40, 15, p[UITheme.GoldColor], ground: false);
            Coin(p, 31, 24, 17, p[UITheme.GoldColor], ground: false);
        }));
        list.Add(Icon("shop_cash", 64, p =>
        {
            // The rectangles repeat the centres and turns of the three notes below, 48 by 30 each,
            // so that the shared Ground fits them.
            Mask all = RotRect(p, 33, 20, 48, 30, 4, -4).Union(RotRect(p, 30, 30, 48, 30, 4, 4)).Union(RotRect(p, 29, 40, 48, 30, 4, -6));
            p.Ground(all);
            // The notes are painted from the top down, the hindmost darkest, so the full colour
            // ends up on the front one.
            Banknote(p, 33, 20, -4, Palette.Darken(p[UITheme.CashColor], 0.15f), ground: false);
            Banknote(p, 30, 30, 4, Palette.Darken(p[UITheme.CashColor], 0.07f), ground: false);
            Banknote(p, 29, 40, -6, p[UITheme.CashColor], ground: false);
        }));
        list.Add(Icon("shop_cranes", 64, Crane));
        list.Add(Icon("shop_residential", 64, p => House(p, p["residential"], p["roof_terracotta"])));
        list.Add(Icon("shop_commercial", 64, Shop));
        list.Add(Icon("shop_community", 64, TownHall));
        list.Add(Icon("shop_decorations", 64, p =>
        {
            Tree(p, 26, 6, 1.15f, ground: true);
            Flower(p, 46, 48, 10, p["flower_purple"]);
            Flower(p, 12, 52, 8, p["flower_red"]);
        }));
    }

    // The plings that rise from a building when it pays out, one per kind; small, to sit beside the amount.
    static void AddPlings(List<Entry> list)
    {
        list.Add(Icon("pling_cash_green", 40, Cash));
        list.Add(Icon("pling_cash_red", 40, p =>
        {
            Cash(p);
            // The red minus is laid over the lower right of the note and is all that sets this
            // pling apart from the green one.
            Mask minus = p.Line(9, 38, 46, 56, 46);
            p.Ink(minus, 2.5f);
            p.Fill(minus, p[UITheme.RedColor]);
        }));
        list.Add(Icon("pling_xp", 40, p => XPStar(p, p[UITheme.XPColor])));
        list.Add(Icon("pling_smiley", 40, p => Smiley(p, p[UITheme.YellowColor], 1)));
        list.Add(Icon("pling_gift", 40, Gift));
        list.Add(Icon("pling_gold", 40, p => Coin(p, 30, 30, 25, p[UITheme.GoldColor])));
    }

    static void Level(UIPainter p)
    {
        // The two ribbons mirror each other about x 30: each x of one is 60 minus that of the
        // other, as 16 and 44 or 10 and 50.
        Mask ribbonL = p.Poly(16, 36, 28, 40, 22, 60, 16, 54, 10, 58);
        Mask ribbonR = p.Poly(44, 36, 32, 40, 38, 60, 44, 54, 50, 58);
        Mask rosette = p.Star(30, 26, 24, 20, 16).Grown(p.Scale);
        p.Ground(rosette.Union(ribbonL).Union(ribbonR));
        p.Part(ribbonL.Union(ribbonR), p[UITheme.RedColor], 1.5f);
        // Inked after the ribbons are painted, so the rosette's outline crosses their upper ends
        // and they seem to hang behind it.
        p.Ink(rosette, 1.5f);
        p.Part(rosette, p[UITheme.BlueColor]);
        p.Fill(p.Ring(30, 26, 15, 2), White.WithAlpha(160));
        Mask star = p.Star(30, 27, 11, 5);
        p.Ink(star, 1.2f);
        p.Part(star, p[UITheme.YellowColor], 1f);
    }

    static void RoadMissing(UIPainter p)
    {
        Mask road = p.Poly(32, 22, 60, 38, 32, 54, 4, 38);
        p.Ground(road);
        p.Part(road, p["road"], 2f);
        for (int i = 0; i < 3; i++)
        {
            // The dashes sit at 0.2, 0.5 and 0.8 of the way along the road; the middle one falls
            // on (32, 38), the centre of the diamond. Their slope, 1.7 to 3, follows that of its
            // edges, 16 to 28.
            float t = 0.2f + (i * 0.3f);
            float x = 18 + (28 * t), y = 30 + (16 * t);
            p.Fill(p.Line(2.5f, x - 3, y - 1.7f, x + 3, y + 1.7f), p["road_line"]);
        }
        // The sign is inked and painted after the road because it covers the road's far corner.
        Mask sign = p.Circle(32, 22, 17);
        p.Ink(sign, 2.5f);
        p.Fill(sign, White);
        // The bar is trimmed by a circle about the sign's centre, so that its ends do not stick
        // out of the ring.
        Mask no = p.Ring(32, 22, 13, 5).Union(p.Line(5, 23, 13, 41, 31).Intersect(p.Circle(32, 22, 14)));
        p.Fill(no, p[UITheme.RedColor]);
        p.Shine(sign, 25, 14, 8, 5, 0.3f);
    }

    static void Clapperboard(UIPainter p)
    {
        Mask board = p.RoundRect(6, 24, 50, 32, 4);
        // The clapper is turned about its lower left corner, (6, 22), as on a hinge. Twelve
        // degrees anticlockwise lift its lower right corner from (56, 22) to about (55, 11.6).
        Mask top = p.Points(Shapes.Turned(Shapes.RoundRect(6, 12, 50, 10, 2), 6, 22, -12));
        p.Ground(board.Union(top));
        p.Part(board, p[UITheme.TextColor], 2f);
        p.Fill(top, p[UITheme.TextColor]);
        // Four slanted stripes, 7 wide and 13 apart, run well beyond the clapper and are cut to
        // its turned shape.
        for (int i = 0; i < 4; i++)
            p.Fill(top.Intersect(p.Poly(10 + (i * 13), 0, 17 + (i * 13), 0, 12 + (i * 13), 30, 5 + (i * 13), 30)), White);
        using (p.Place(12, 22, 0.55f))
            Play(p, p[UITheme.YellowColor]);
    }

    static void AppIcon(UIPainter p)
    {
        Mask tile = p.RoundRect(4, 4, 52, 52, 12);
        p.Ground(tile);
        p.Vertical(tile, p["water_shallow"], p["water"]);
        Mask sun = p.Circle(42, 17, 7);
        p.Fill(sun, p[UITheme.YellowColor]);
        // The foam ellipse is 3 units wider and 1.5 higher than the island painted over it, so a
        // rim of surf shows round the shore.
        p.Fill(tile.Intersect(p.Ellipse(30, 45, 24, 9)), p["foam"].WithAlpha(160));
        Mask island = tile.Intersect(p.Ellipse(30, 44, 21, 7.5f));
        p.Fill(island, p["sand"]);
        Mask grass = tile.Intersect(p.Ellipse(29, 42, 16, 5));
        p.Fill(grass, p["grass"]);
        // The house and tree are the full-size painters shrunk by Place, and they follow the grass
        // so that they stand on it.
        using (p.Place(14, 20, 0.36f))
            House(p, p["wall_cream"], p["roof_terracotta"]);
        using (p.Place(27, 18, 0.4f))
            Tree(p, 32, 4, 1f, ground: false);
        // The light edge along the top comes after the scenery, so it belongs to the tile and not
        // to the sky.
        p.Fill(tile.Minus(tile.Shifted(0, 2)), White.WithAlpha(150));
        p.Shine(tile, 16, 10, 14, 6, 0.3f);
    }

    static void Warning(UIPainter p, float cx, float cy)
    {
        // Centred on the given point, and without Ground because it lies on an icon that already
        // has one.
        Mask m = p.Circle(cx, cy, 13);
        p.Ink(m, 2.5f);
        p.Part(m, p[UITheme.RedColor], 1.5f);
        // The offsets put the mark's own middle on the disc's: 12 / 0.38 is about 31.6 and 12.5 /
        // 0.38 about 32.9. A change of scale needs new offsets.
        using (p.Place(cx - 12, cy - 12.5f, 0.38f))
            Exclamation(p, White);
    }

    static void VideoBadge(UIPainter p, float cx, float cy)
    {
        Mask m = p.RoundRect(cx - 14, cy - 11, 28, 22, 6);
        p.Ink(m, 2.5f);
        p.Part(m, p[UITheme.RedColor], 1.5f);
        // At half size, point (32, 32) of the play sign lands on the badge's centre, since 16 /
        // 0.5 = 32.
        using (p.Place(cx - 16, cy - 16, 0.5f))
            Play(p, White);
    }

    static void Market(UIPainter p)
    {
        Mask counter = p.Rect(8, 38, 48, 18);
        Mask posts = p.Rect(10, 20, 4, 20).Union(p.Rect(50, 20, 4, 20));
        Mask roof = p.Poly(4, 20, 12, 6, 52, 6, 60, 20);
        // The last rectangle stands in for the awning and must match the numbers passed to Awning
        // below.
        p.Ground(counter.Union(posts).Union(roof).Union(p.Rect(4, 18, 56, 12)));
        // The posts reach down to y 40 and the counter starts at 38, so painting the counter
        // second hides their feet.
        p.Part(posts, p["wood"], 1f);
        p.Part(counter, p["wood"]);
        p.Fill(p.Rect(8, 44, 48, 2), p.Outline.WithAlpha(120));
        p.Ink(roof, 1.5f);
        p.Part(roof, p[UITheme.RedColor], 1.5f);
        Awning(p, 4, 18, 56, 12, p[UITheme.RedColor], White, 6);
        Mask fruit = p.Circle(20, 36, 5).Union(p.Circle(30, 35, 5)).Union(p.Circle(42, 36, 5));
        // The three fruits are outlined as one group and then filled one by one in their own
        // colours.
        p.Ink(fruit, 1.2f);
        p.Fill(p.Circle(20, 36, 5), p[UITheme.RedColor]);
        p.Fill(p.Circle(30, 35, 5), p[UITheme.YellowColor]);
        p.Fill(p.Circle(42, 36, 5), p[UITheme.GreenColor]);
    }

    static void SaleTag(UIPainter p, bool cash, bool gold)
    {
        // The tag's five corners as x and y pairs, before the turn; the last, (6, 24), is the
        // pointed end.
        float[] tagShape = [22, 8, 56, 8, 56, 40, 22, 40, 6, 24];
        var pts = new System.Numerics.Vector2[5];
        for (int i = 0; i < 5; i++)
            pts[i] = new(tagShape[2 * i], tagShape[(2 * i) + 1]);
        // Turned, the tag's corner would rise past the top edge; it is drawn a little lower and smaller.
        using (p.Place(4, 7, 0.88f))
        {
            // The hole is cut after turning and growing, so its centre is given on the turned tag
            // and its radius stays 3.5. The pointed end has moved from (6, 24) to about (8, 35),
            // and the hole lies just inside it.
            Mask tag = p.Points(Shapes.Turned(pts, 32, 24, -25)).Grown(p.Scale * 2f).Minus(p.Circle(20, 30, 3.5f));
            p.Ground(tag);
            p.Part(tag, p[UITheme.RedColor]);
            Mask percent = p.Line(4, 28, 34, 42, 14).Union(p.Ring(29, 18, 3.5f, 3)).Union(p.Ring(42, 30, 3.5f, 3));
            p.Fill(percent, White);
        }
        // With both currencies the note moves left to 4 and the coin right to 30, so they sit side
        // by side; alone, each is placed nearer the middle. With neither, the bare tag remains.
        if (cash)
        {
            using (p.Place(gold ? 4 : 16, 30, 0.55f))
                Cash(p);
        }
        if (gold)
        {
            using (p.Place(cash ? 30 : 24, 30, 0.5f))
                Coin(p, 30, 30, 25, p[UITheme.GoldColor]);
        }
    }

    static Mask Heart(UIPainter p, float cx, float cy, float size)
    {
        // Returns only the mask, for the caller to paint. The size is not the width: the lobes
        // reach 16.5 units either side at size 26, so size 34 gives a heart about 43 wide.
        float k = size / 26f;
        return p.Circle(cx - (7 * k), cy - (5 * k), 9.5f * k).Union(p.Circle(cx + (7 * k), cy - (5 * k), 9.5f * k))
            .Union(p.Poly(cx - (16 * k), cy - (2 * k), cx + (16 * k), cy - (2 * k), cx, cy + (19 * k)));
    }

    static void Globe(UIPainter p)
    {
        Mask ball = p.Circle(30, 30, 25);
        p.Ground(ball);
        p.Part(ball, p["water"]);
        // The land ellipses run over the globe's edge and are cut to the ball.
        Mask land = ball.Intersect(p.Ellipse(20, 22, 10, 8).Union(p.Ellipse(26, 32, 5, 8)).Union(p.Ellipse(44, 38, 8, 10)).Union(p.Ellipse(40, 14, 6, 4)));
        p.Fill(land, p["grass"]);
        // Moving the land up and left leaves a dark edge at its lower right, away from the light.
        p.Fill(land.Minus(land.Shifted(-1, -1)), p["grass_dark"]);
        p.Fill(ball.Intersect(p.Ring(30, 30, 25, 2)), p[UITheme.ShadowColor].WithAlpha(50));
        p.Shine(ball, 20, 16, 12, 7, 0.45f);
    }

    static void Eye(UIPainter p)
    {
        Mask lids = p.Points(EyeShape());
        p.Ground(lids);
        p.Part(lids, White, 1.5f);
        // The iris and pupil are cut to the lids, so they stay inside the eye if the lids are made
        // narrower.
        Mask iris = lids.Intersect(p.Circle(31, 31, 12));
        p.Part(iris, p[UITheme.BlueColor], 1.5f);
        p.Fill(lids.Intersect(p.Circle(31, 31, 5.5f)), p.Outline);
        p.Fill(p.Circle(27, 27, 2.8f), White);
    }

    /// <summary>
    /// Gives the closed outline of the eye point by point: the upper lid from left to right, then
    /// the lower one back.
    /// </summary>
    static IEnumerable<System.Numerics.Vector2> EyeShape()
    {
        for (int i = 0; i <= 24; i++)
        {
            // At the middle, t = 0.5, the point is x 31 and y 31 - 20 = 11, and at both ends the
            // sine brings y back to 31.
            float t = i / 24f, x = 4 + (54 * t);
            yield return new(x, 31 - (MathF.Sin(t * MathF.PI) * 20));
        }
        // Runs from 23 down to 1, leaving out both corners because the upper lid has already given
        // them. That makes 25 + 23 = 48 points with none repeated.
        for (int i = 23; i > 0; i--)
        {
            float t = i / 24f, x = 4 + (54 * t);
            yield return new(x, 31 + (MathF.Sin(t * MathF.PI) * 20));
        }
    }

    static void Clipboard(UIPainter p)
    {
        Mask board = p.RoundRect(10, 8, 42, 50, 6);
        Mask clip = p.RoundRect(22, 3, 18, 10, 3);
        p.Ground(board.Union(clip));
        p.Part(board, p["wood"]);
        Mask paper = p.RoundRect(15, 14, 32, 40, 2);
        p.Fill(paper, White);
        for (int i = 0; i < 3; i++)
        {
            float y = 23 + (i * 10);
            // Tick's points span y 21 to 41, which at a quarter size become 5.25 to 10.25;
            // starting 8 above the row centres the tick on its line. Its width of 10 shrinks to
            // 2.5.
            using (p.Place(14, y - 8, 0.25f))
                Tick(p, 10);
            p.Fill(p.Line(3, 29, y, 42, y), p[UITheme.TextMutedColor]);
        }
        // The clip comes last, so its lower part lies over the board.
        p.Ink(clip, 1.2f);
        p.Part(clip, p["metal"], 1f);
    }

    static void Gift(UIPainter p)
    {
        Mask box = p.Rect(10, 28, 42, 28);
        Mask lid = p.RoundRect(6, 20, 50, 12, 2);
        Mask bow = p.Circle(23, 15, 7).Union(p.Circle(39, 15, 7));
        p.Ground(box.Union(lid).Union(bow));
        p.Ink(bow, 1.2f);
        // The bow is painted before the lid, which starts at y 20 and hides the lowest part of the
        // loops.
        p.Part(bow, p[UITheme.YellowColor], 1f);
        p.Part(box, p[UITheme.RedColor]);
        p.Ink(lid, 1.5f);
        p.Part(lid, Palette.Lighten(p[UITheme.RedColor], 0.1f), 1.5f);
        // The ribbon follows both box and lid, so it runs unbroken from y 20 down to 56 across the
        // joint.
        p.Fill(p.Rect(27, 20, 8, 36), p[UITheme.YellowColor]);
        p.Fill(p.Rect(27, 20, 2, 36), White.WithAlpha(120));
    }

    static void Trophy(UIPainter p)
    {
        Mask cup = p.Poly(14, 6, 48, 6, 44, 28, 38, 36, 24, 36, 18, 28).Grown(p.Scale * 2f);
        Mask handles = p.Ring(12, 16, 7, 4).Union(p.Ring(50, 16, 7, 4));
        Mask stem = p.Rect(27, 34, 8, 10);
        Mask foot = p.RoundRect(16, 44, 30, 12, 3);
        p.Ground(cup.Union(handles).Union(stem).Union(foot));
        // The handles are whole rings painted before the cup, which hides their inner parts and
        // leaves the outer ones as grips.
        p.Fill(handles, p[UITheme.YellowDarkColor]);
        // Cup and stem are painted as one mask so that no edge shows where they meet; the foot is
        // inked to set it apart.
        p.Part(cup.Union(stem), p[UITheme.GoldColor]);
        p.Ink(foot, 1.5f);
        p.Part(foot, p["wood"], 1.5f);
        Mask star = p.Star(31, 19, 7, 3);
        p.Fill(star, White.WithAlpha(220));
    }

    static void Note(UIPainter p)
    {
        Mask heads = p.Ellipse(18, 48, 9, 7).Union(p.Ellipse(44, 42, 9, 7));
        Mask stems = p.Rect(23, 12, 4, 36).Union(p.Rect(49, 6, 4, 36));
        Mask beam = p.Poly(23, 10, 53, 4, 53, 14, 23, 20);
        p.Ground(heads.Union(stems).Union(beam));
        // Heads, stems and beam form one mask here, so the shading follows the outline of the
        // whole note and not its parts.
        p.Part(heads.Union(stems).Union(beam), p[UITheme.PurpleColor], 2f);
    }

    static void Speaker(UIPainter p)
    {
        Mask body = p.Poly(6, 22, 18, 22, 32, 8, 32, 56, 18, 42, 6, 42);
        // Angle 0 points right, so -45 to 45 opens the waves away from the speaker. Both share the
        // centre (34, 32), which keeps them parallel.
        Mask waves = p.Arc(34, 32, 10, -45, 45, 5).Union(p.Arc(34, 32, 20, -45, 45, 5));
        p.Ground(body.Union(waves));
        p.Part(body, p[UITheme.BlueColor], 2f);
        p.Fill(waves, p[UITheme.BlueColor]);
    }

    static void Bell(UIPainter p)
    {
        Mask bell = p.Circle(31, 26, 17).Union(p.Poly(14, 26, 48, 26, 54, 46, 8, 46)).Intersect(p.Rect(0, 0, 64, 46));
        Mask rim = p.RoundRect(6, 44, 50, 6, 3);
        Mask clapper = p.Circle(31, 53, 5.5f);
        Mask top = p.Circle(31, 8, 4);
        p.Ground(bell.Union(rim).Union(clapper).Union(top));
        // The knob and clapper go first: the bell then covers the foot of the knob, and the rim,
        // down to y 50, the top of the clapper.
        p.Part(top.Union(clapper), p[UITheme.YellowDarkColor], 1f);
        p.Part(bell, p[UITheme.YellowColor]);
        p.Ink(rim, 1.2f);
        p.Part(rim, p[UITheme.YellowDarkColor], 1f);
    }

    static void Bulldozer(UIPainter p)
    {
        Mask track = p.RoundRect(14, 40, 40, 14, 7);
        Mask body = p.RoundRect(18, 24, 30, 18, 3);
        Mask cab = p.RoundRect(30, 10, 16, 16, 3);
        Mask blade = p.Poly(4, 26, 12, 26, 14, 54, 2, 54);
        Mask arm = p.Line(4, 12, 38, 20, 32);
        p.Ground(track.Union(body).Union(cab).Union(blade).Union(arm));
        // The arm is painted first, so that the body hides one end and the blade the other.
        p.Fill(arm, p["road_dark"]);
        p.Part(track, p["road_dark"], 1.5f);
        // Four wheels 9 apart, at x 21 to 48, lie within the track, which runs from 14 to 54.
        for (int i = 0; i < 4; i++)
            p.Fill(p.Circle(21 + (i * 9), 47, 3.2f), p["metal"]);
        p.Ink(cab, 1.2f);
        p.Part(cab, p[UITheme.YellowColor], 1.5f);
        p.Fill(p.RoundRect(34, 13, 9, 8, 1.5f), p["window"]);
        // The body follows the cab and covers its lowest 2 units, so the cab seems to rise from
        // behind it.
        p.Ink(body, 1.2f);
        p.Part(body, p[UITheme.YellowColor], 1.5f);
        p.Ink(blade, 1.2f);
        p.Part(blade, p["metal"], 1.5f);
    }
}
