/*
 * Adds the shop's pictures to the atlas list: money packs, ground-tinted cards, option cards,
 * badges and ribbons. AddShopArt pairs names and sizes with painting callbacks, which call the
 * helpers below on the painter they are handed. The helpers keep no state between calls, so a
 * picture depends on its arguments and the painter's palette. Paint order matters throughout: glow
 * and ground come first, then bodies from back to front, then highlights and sparkles, since later
 * fills cover earlier ones. The pack and icon helpers lay their shapes out around (32, 32), for
 * icons registered at 128 as well as at 64.
 */
using Stage;
using Stage.Drawing;

namespace DUN.Art.UI;

// The shop's packs, frames and badges: a larger pack is a bigger heap, cash in green bundles and gold in
// coins, so both the kind and the size read at a glance.
public static partial class UIAtlasArt
{
    /// <summary>How many packs of each currency the atlas draws (the shop names them by their place in the tab).</summary>
    public const int PackPictures = 6;

    /// <summary>
    /// Name is the sprite's name in the atlas; Face and Edge are palette keys, looked up only when
    /// the card is painted. A new ground needs a row here and both keys in the palette.
    /// </summary>
    static readonly (string Name, string Face, string Edge)[] GroundFrames =
    [
        ("frame_grass", "grass_light", "grass_dark"), ("frame_beach", "sand_light", "sand_dark"),
        ("frame_water", "water_shallow", "water"), ("frame_desert", "desert", "sand_dark"),
        ("frame_forest", "tree_green", "tree_dark"), ("frame_soil", "soil", "soil_dark"),
        ("frame_snow", "snow", "snow_shade"),
    ];

    static void AddShopArt(List<Entry> list)
    {
        for (int n = 1; n <= PackPictures; n++)
        {
            // The callbacks must capture a copy. A for loop has one n shared by all its lambdas,
            // so a callback run after the loop would see 7 and every pack would be painted as the
            // largest.
            int size = n;
            list.Add(Icon("cash_pack" + n, 128, p => CashPack(p, size)));
            list.Add(Icon("gold_pack" + n, 128, p => GoldPack(p, size)));
        }
        int sr = UITheme.SmallCornerRadius;
        // The ground a building needs tints its card: face light, lip and a strip along the bottom dark.
        foreach ((string name, string face, string edge) in GroundFrames)
        {
            // The border allows 10 for the lip although the panel's lip is 4, because the strip
            // has to stay in the fixed bottom edge too. That edge is 8 + 10 + the corner radius,
            // while the strip lies 12 to 22 above the bottom of the sprite.
            list.Add(Sliced(name, 72, 72, Border(sr, 10), p =>
            {
                Panel(p, 72, 72, sr, Palette.Lighten(p[face], 0.72f), p[edge], lip: 4);
                // Runs from y 50 to 60, and 60 is where the face ends: 72 less the shadow margin
                // of 8 and the lip of 4. Change the lip above and this must move with it.
                Mask strip = p.RoundRect(Margin, 72 - ShadowMargin - 14, 72 - Margin - ShadowMargin, 10, 4);
                p.Fill(strip, Palette.Lighten(p[face], 0.2f));
            }));
        }
        list.Add(Sliced("buildingoption_back", 72, 72, Border(sr, 4), p =>
            Panel(p, 72, 72, sr, White, p[UITheme.PanelEdgeColor], lip: 4)));
        // Shares size and border with the unpressed card, so swapping them moves nothing around
        // it. Only the lip shrinks, from 4 to 1, which brings the face's lower edge down from y 60
        // to 63.
        list.Add(Sliced("buildingoption_back_pressed", 72, 72, Border(sr, 4), p =>
            Panel(p, 72, 72, sr, Palette.Darken(White, 0.1f), p[UITheme.PanelEdgeColor], lip: 1)));
        list.Add(Icon("icon_timex2", 64, p =>
        {
            Stopwatch(p, p[UITheme.BlueColor]);
            TimesTwo(p, 46, 46);
        }));
        list.Add(Icon("icon_collectx2", 64, p =>
        {
            // The smaller placement lasts only for this using block, so the badge after it is
            // drawn at full size in the corner.
            using (p.Place(-2, -2, 0.9f))
                GoldCoins(p);
            TimesTwo(p, 46, 46);
        }));
        list.Add(Icon("icon_extracrane", 64, p =>
        {
            using (p.Place(-2, -2, 0.9f))
                Crane(p);
            Mask disc = p.Circle(48, 48, 12);
            p.Ground(disc);
            p.Part(disc, p[UITheme.GreenColor], 1.5f);
            p.Fill(p.Rect(41, 46, 14, 4).Union(p.Rect(46, 41, 4, 14)), White);
        }));
        list.Add(Icon("pack_rays", 128, Rays));
        list.Add(Icon("pack_badge", 64, p =>
        {
            Mask burst = p.Star(32, 32, 29, 24, 14);
            p.Ground(burst);
            p.Part(burst, p[UITheme.RedColor], 2f);
            p.Shine(burst, 22, 18, 12, 7, 0.35f);
        }));
        // Drawn whole: the notched ends would not survive a slicing.
        list.Add(new Entry("pack_banner", 96, 40, 1f, default, p => Ribbon(p, p[UITheme.GreenColor])));
        list.Add(new Entry("pack_banner_sale", 96, 40, 1f, default, p => Ribbon(p, p[UITheme.RedColor])));
    }

    // Bundles of banknotes stacked in a pyramid: one for the smallest pack, a wide heap for the largest.
    static void CashPack(UIPainter p, int size)
    {
        // Bundles per row, from the bottom up: 1, 2, 3, 6 and 10 in all for sizes 1 to 5. Size 6
        // has the same heap as 5 and is told apart by its two coins, a wider glow and one more
        // sparkle.
        int[] rows = size switch
        {
            1 => [1],
            2 => [1, 1],
            3 => [2, 1],
            4 => [3, 2, 1],
            _ => [4, 3, 2, 1],
        };
        // The bottom row shares a width of 56, with a bundle capped at 36. That gives 36, 36, 28,
        // 18.7 and 14 for sizes 1 to 5, so even four abreast stay between x 4 and 60.
        float w = Math.Min(36f, 56f / rows[0]);
        float h = w * 0.32f, t = w * 0.26f;
        // Low heaps sit higher to look centred: the base is at y 50 for one row, 52 for two and 54
        // for three or more.
        float baseY = 54f - ((3 - Math.Min(rows.Length, 3)) * 2f);
        if (size >= 5)
            Glow(p, size);
        var bundles = new List<(float X, float Y)>();
        for (int r = 0; r < rows.Length; r++)
        {
            float rowWidth = rows[r] * w;
            // A stack of two leans a little, as a pile of real bundles does.
            float lean = size == 2 ? r * 5f : 0f;
            // Centres each row on x 32; at size 3 the bottom bundles stand at 18 and 46 and the
            // upper one at 32. A row rises by the front plus nine tenths of the lid, so it
            // overlaps the lid below a little and leaves no gap.
            for (int i = 0; i < rows[r]; i++)
                bundles.Add((32f - (rowWidth / 2f) + (i * w) + (w / 2f) + lean, baseY - (r * (h + t * 0.9f))));
        }
        Mask all = Mask.Empty(p.Width, p.Height);
        foreach ((float x, float y) in bundles)
            all = all.Union(p.Rect(x - (w / 2f) + 0.5f, y - h - t, w - 1f, h + t));
        // The heap is grounded once as a single shape. Grounding bundle by bundle would lay
        // shadows over neighbours already painted.
        p.Ground(all);
        Color32 cash = p[UITheme.CashColor];
        foreach ((float x, float y) in bundles)
            Bundle(p, x, y, w - 1f, h, t, cash);
        if (size >= 6)
        {
            using (p.Place(36, 4, 0.42f))
                Coin(p, 30, 30, 25, p[UITheme.GoldColor]);
            using (p.Place(2, 10, 0.34f))
                Coin(p, 30, 30, 25, p[UITheme.GoldColor]);
        }
        Sparkles(p, size);
    }

    // One bundle seen from a little above: its top face, its darker front and the paper band round it.
    static void Bundle(UIPainter p, float cx, float bottom, float w, float front, float top, Color32 c)
    {
        // The front stands on bottom and the lid lies above it, 2 narrower at each side along its
        // far edge for depth. The total height is front + top, which CashPack's outline relies on.
        Mask face = p.Rect(cx - (w / 2f), bottom - front, w, front);
        Mask lid = p.Poly(cx - (w / 2f) + 2, bottom - front - top, cx + (w / 2f) - 2, bottom - front - top, cx + (w / 2f), bottom - front, cx - (w / 2f), bottom - front);
        p.Ink(face.Union(lid), 1.2f);
        p.Fill(face, Palette.Darken(c, 0.18f));
        // Sheet edges, 2.5 apart and kept off the rim: a front of 11.5 (size 1) gets four lines,
        // one of 4.5 (size 5) just one.
        for (float y = bottom - front + 2; y < bottom - 1; y += 2.5f)
            p.Fill(p.Rect(cx - (w / 2f) + 1, y, w - 2, 0.8f), Palette.Lighten(c, 0.35f).WithAlpha(150));
        p.Fill(lid, Palette.Lighten(c, 0.12f));
        Mask band = p.Rect(cx - (w * 0.12f), bottom - front - top, w * 0.24f, front + top);
        p.Fill(band, p["cream"]);
        // The seal's radius never drops below 1.2, or it would fade away on the small bundles of
        // the big heaps.
        p.Fill(p.Circle(cx, bottom - front - (top / 2f), Math.Max(1.2f, top * 0.22f)), Palette.Darken(c, 0.2f));
    }

    // Gold: loose coins, then columns of coins, then a chest that fills up.
    static void GoldPack(UIPainter p, int size)
    {
        Color32 gold = p[UITheme.GoldColor];
        if (size >= 5)
            Glow(p, size);
        switch (size)
        {
            case 1:
                using (p.Place(4, 6, 0.85f))
                    GoldCoins(p);
                break;
            case 2:
                CoinColumn(p, 24, 54, 5, 11, gold);
                using (p.Place(28, 24, 0.5f))
                    Coin(p, 30, 30, 25, gold);
                break;
            case 3:
                // Painted left to right, because each column overlaps the one before by 2 or 3
                // units and should stand in front of it.
                CoinColumn(p, 16, 56, 4, 10, gold);
                CoinColumn(p, 34, 56, 7, 10, gold);
                CoinColumn(p, 50, 58, 3, 9, gold);
                break;
            default:
                // Set a little lower and smaller, so a high heap and the open lid stay inside the picture.
                using (p.Place(2.5f, 5, 0.92f))
                    Chest(p, size, gold);
                break;
        }
        Sparkles(p, size);
    }

    /// <summary>
    /// Here bottom is the lowest point of the front curve, not the centre of the lowest coin. The
    /// column is coins * 4.2 + 2 * ry high: seven coins of radius 10 reach 37.8 up.
    /// </summary>
    static void CoinColumn(UIPainter p, float cx, float bottom, int coins, float r, Color32 c)
    {
        const float step = 4.2f;
        float ry = r * 0.42f;
        Mask outline = p.Rect(cx - r, bottom - (coins * step) - ry, 2 * r, (coins * step) + ry).Union(p.Ellipse(cx, bottom - ry, r, ry));
        p.Ground(outline);
        // From the bottom up, so the curved front of each coin covers the top of the one below;
        // the bright top face follows after the loop.
        for (int i = 0; i < coins; i++)
        {
            float y = bottom - ry - (i * step);
            Mask side = p.Rect(cx - r, y - step, 2 * r, step).Union(p.Ellipse(cx, y, r, ry));
            p.Fill(side, Palette.Darken(c, 0.22f));
            p.Fill(p.Rect(cx - r, y - step, 2 * r, 0.8f), Palette.Darken(c, 0.4f).WithAlpha(160));
        }
        Mask top = p.Ellipse(cx, bottom - ry - (coins * step), r, ry);
        p.Fill(top, Palette.Lighten(c, 0.15f));
        p.Fill(p.Ellipse(cx, bottom - ry - (coins * step), r * 0.6f, ry * 0.55f), Palette.Darken(c, 0.12f).WithAlpha(170));
    }

    // A wooden chest, its lid thrown back, heaped with coins; the larger packs heap higher and add gems.
    static void Chest(UIPainter p, int size, Color32 gold)
    {
        // Lifts the lid and the pile together, so the coins fill the gap between lid and box. At
        // size 6 the lid's top edge is at y 0, so a larger heap would leave the picture unless
        // GoldPack places the chest lower.
        float heap = size switch { 4 => 3f, 5 => 7f, _ => 10f };
        Mask lid = p.Poly(12, 30 - heap, 52, 30 - heap, 56, 14 - heap, 16, 10 - heap);
        Mask box = p.Rect(8, 30, 48, 26);
        Mask pile = p.Ellipse(32, 30, 24, 4 + heap);
        p.Ground(box.Union(lid).Union(pile));
        Color32 wood = p["wood"];
        p.Part(lid, Palette.Darken(wood, 0.12f), 1.5f);
        p.Fill(p.Rect(12, 20 - heap, 42, 3), gold);
        p.Fill(pile, Palette.Darken(gold, 0.1f));
        // Rows go from front to back: five coins at size 4, eight at 5 and eleven at 6. The shift
        // below moves them by +2.95 at size 4 and +0.5 at size 6, which leaves the topmost coin
        // just inside, at y 0.5.
        var coins = new List<(float X, float Y)> { (20, 28), (32, 26), (44, 28), (26, 22), (38, 22) };
        if (size >= 5)
            coins.AddRange([(32, 17), (22, 16), (42, 17)]);
        if (size >= 6)
            coins.AddRange([(28, 11), (37, 11), (32, 6)]);
        foreach ((float x, float y) in coins)
            Coin(p, x, y - (heap * 0.35f) + 4, 6f, gold, star: false, ground: false);
        if (size >= 5)
        {
            Mask gem = p.Poly(47, 12, 52, 8, 57, 12, 52, 19);
            p.Ink(gem, 1f);
            p.Fill(gem, p[UITheme.RedColor]);
            p.Fill(p.Poly(47, 12, 52, 8, 52, 12), White.WithAlpha(150));
        }
        if (size >= 6)
        {
            Mask gem = p.Poly(8, 16, 13, 12, 18, 16, 13, 23);
            p.Ink(gem, 1f);
            p.Fill(gem, p[UITheme.PurpleColor]);
        }
        // The box front comes after the pile and coins to hide their lower halves, so they seem to
        // lie inside it.
        p.Part(box, wood, 2f);
        for (float y = 36; y < 56; y += 6)
            p.Fill(p.Rect(9, y, 46, 0.8f), Palette.Darken(wood, 0.3f).WithAlpha(140));
        p.Fill(p.Rect(8, 30, 48, 3).Union(p.Rect(14, 30, 4, 26)).Union(p.Rect(46, 30, 4, 26)), gold);
        Mask clasp = p.RoundRect(28, 32, 8, 10, 2);
        p.Ink(clasp, 1f);
        p.Fill(clasp, Palette.Lighten(gold, 0.2f));
    }

    /// <summary>
    /// Meant for sizes from 5 on: the halo's radius is 24 at 5 and 26 at 6. The inner disc lies
    /// over it, so the middle glows more strongly.
    /// </summary>
    static void Glow(UIPainter p, int size)
    {
        Mask halo = p.Circle(32, 34, 24 + (2 * (size - 5)));
        p.Fill(halo, p[UITheme.YellowColor].WithAlpha(60));
        p.Fill(p.Circle(32, 34, 18), p[UITheme.YellowColor].WithAlpha(50));
    }

    // Twinkles round the larger packs: one more for each size from the third on.
    static void Sparkles(UIPainter p, int size)
    {
        (float X, float Y)[] spots = [(8, 10), (56, 14), (6, 40), (58, 44), (30, 4)];
        // Sizes 1 and 2 get none, sizes 3 to 6 get one to four. The clamp keeps the index inside
        // spots for any size.
        for (int i = 0; i < Math.Clamp(size - 2, 0, spots.Length); i++)
        {
            Mask twinkle = p.Star(spots[i].X, spots[i].Y, 4.5f, 1.3f, 4);
            p.Ink(twinkle, 0.8f);
            p.Fill(twinkle, White);
        }
    }

    static void TimesTwo(UIPainter p, float cx, float cy)
    {
        Mask disc = p.Circle(cx, cy, 13);
        p.Ground(disc);
        p.Part(disc, p[UITheme.RedColor], 1.5f);
        Mask x = p.Line(2.4f, cx - 9, cy - 4, cx - 2, cy + 5).Union(p.Line(2.4f, cx - 2, cy - 4, cx - 9, cy + 5));
        // Angles are in degrees and y points down, so 200 to 380 sweeps over the top of the digit.
        // It ends at 20 degrees, about (cx + 7.8, cy - 0.8), where the line takes over for the
        // slant and the foot; move one and the other must follow.
        Mask two = p.Arc(cx + 4.5f, cy - 2, 3.5f, 200, 380, 2.4f)
            .Union(p.Line(2.4f, cx + 7.7f, cy - 0.8f, cx + 1.2f, cy + 5.5f, cx + 8.5f, cy + 5.5f));
        p.Fill(x.Union(two), White);
    }

    static void Rays(UIPainter p)
    {
        const int beams = 12;
        // Pale and opaque, so the card under them shows the same warm light everywhere.
        Color32 light = Palette.Lighten(p[UITheme.YellowColor], 0.6f);
        for (int i = 0; i < beams; i++)
        {
            // The quarter turn back puts the first beam at the top. Beams start 30 degrees apart
            // and are 15 wide, so rays and gaps are equal.
            double a = (i * 2 * Math.PI / beams) - (Math.PI / 2);
            double b = a + (Math.PI / beams);
            float r = 31f;
            Mask beam = p.Poly(32, 32, 32 + (r * (float)Math.Cos(a)), 32 + (r * (float)Math.Sin(a)), 32 + (r * (float)Math.Cos(b)), 32 + (r * (float)Math.Sin(b)));
            p.Fill(beam.Intersect(p.Circle(32, 32, 31)), light);
        }
        p.Fill(p.Circle(32, 32, 14), Palette.Lighten(p[UITheme.YellowColor], 0.4f).WithAlpha(160));
        // A bright dot at the end of every other ray.
        for (int i = 0; i < beams; i += 2)
        {
            // The extra 7.5 degrees is half a beam's width, which centres the dot on its ray.
            double a = (i * 2 * Math.PI / beams) - (Math.PI / 2) + (Math.PI / (2 * beams));
            p.Fill(p.Circle(32 + (27f * (float)Math.Cos(a)), 32 + (27f * (float)Math.Sin(a)), 1.8f), Palette.Lighten(p[UITheme.YellowColor], 0.5f));
        }
    }

    static void Ribbon(UIPainter p, Color32 c)
    {
        // The notches cut 6 deep into both ends, to x 8 and x 88; the light line below keeps to
        // that span so it does not spill into them.
        Mask band = p.Poly(2, 8, 94, 8, 88, 20, 94, 32, 2, 32, 8, 20);
        p.Ground(band);
        p.Vertical(band, Palette.Lighten(c, 0.15f), Palette.Darken(c, 0.08f));
        p.Fill(p.Rect(8, 10, 80, 2), White.WithAlpha(90));
    }
}
