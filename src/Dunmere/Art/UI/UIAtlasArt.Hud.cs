/*
 * Paints the round buttons and the marks on them. Nearly every delegate calls RoundButton first
 * for the disc and then draws a symbol over it, either from masks of its own or by shrinking a
 * full-size icon painter, such as Arrow or Crane, with Place. A symbol is usually joined into one
 * mask, inked for its outline and then filled, so the outline runs round the whole and not through
 * the joints. The exception is "effect_fill", a flat shade with no button beneath, made to lie
 * over the effect buttons.
 */
using Stage;
using Stage.Drawing;

namespace DUN.Art.UI;

// Round buttons: the HUD's buttons, the building menu's options and the like button. The symbol
// is white with a dark outline on a coloured disc with a lip, so every one reads at a glance.
public static partial class UIAtlasArt
{
    static void AddHudButtons(List<Entry> list)
    {
        int size = UITheme.RoundButtonSize;
        foreach (var (name, colour) in new[] { ("blue", UITheme.BlueColor), ("green", UITheme.GreenColor), ("yellow", UITheme.YellowColor), ("red", UITheme.RedColor), ("purple", UITheme.PurpleColor) })
            list.Add(Icon("button_round_" + name, size, p => RoundButton(p, colour)));
        list.Add(Icon("button_close", 56, p =>
        {
            RoundButton(p, UITheme.RedColor);
            using (p.Place(9, 6, 0.72f))
                Cross(p, White, 11);
        }));
        list.Add(Icon("button_plus", 48, p =>
        {
            RoundButton(p, UITheme.GreenColor);
            // Both strokes are 28 long and cross at (31, 29), on the level of the face's centre.
            // The union comes before Ink, or each stroke would get an outline across the other.
            Mask plus = p.Line(9, 31, 15, 31, 43).Union(p.Line(9, 17, 29, 45, 29));
            p.Ink(plus, 2.5f);
            p.Fill(plus, White);
        }));
        list.Add(Icon("button_back", 56, p =>
        {
            RoundButton(p, UITheme.BlueColor);
            // The button already has its Ground, so the arrow is asked to leave out its own.
            using (p.Place(11, 8, 0.6f))
                Arrow(p, White, 270, ground: false);
        }));
        list.Add(Icon("option_info", size, p =>
        {
            RoundButton(p, UITheme.BlueColor);
            Mask i = p.Circle(30, 16, 5).Union(p.Line(9, 30, 28, 30, 43));
            p.Ink(i, 2.5f);
            p.Fill(i, White);
        }));
        list.Add(Icon("option_upgrade", size, p =>
        {
            RoundButton(p, UITheme.GreenColor);
            using (p.Place(12, 9, 0.56f))
                Arrow(p, White, 0, ground: false);
        }));
        list.Add(Icon("option_relocate", size, p =>
        {
            RoundButton(p, UITheme.BlueColor);
            Mask cross = p.Line(5, 30, 12, 30, 46).Union(p.Line(5, 13, 29, 47, 29));
            // One arrowhead is turned about the cross's centre, (30, 29), for the four directions:
            // its tip at (30, 8) goes to (51, 29) at 90 degrees, then to (30, 50) and (9, 29).
            foreach (float turn in new[] { 0f, 90f, 180f, 270f })
                cross = cross.Union(p.Points(Shapes.Turned([new(30, 8), new(38, 17), new(22, 17)], 30, 29, turn)));
            p.Ink(cross, 2.5f);
            p.Fill(cross, White);
        }));
        list.Add(Icon("option_demolish", size, p =>
        {
            RoundButton(p, UITheme.RedColor);
            Mask chain = p.Line(3, 20, 11, 28, 24);
            // The ball shares its centre, (33, 33), with the two swing arcs of radius 17 and 21,
            // so they must move together.
            Mask ball = p.Circle(33, 33, 12);
            p.Ink(chain.Union(ball), 2.5f);
            p.Fill(chain, White);
            p.Part(ball, p["road_dark"], 2f);
            p.Shine(ball, 28, 27, 6, 4, 0.6f);
            // The swing, in two short strokes behind the ball.
            p.Fill(p.Arc(33, 33, 17, 100, 140, 2.5f).Union(p.Arc(33, 33, 21, 105, 130, 2.5f)), White.WithAlpha(220));
        }));
        list.Add(Icon("option_demolish_scenery", size, p =>
        {
            RoundButton(p, UITheme.RedColor);
            using (p.Place(8, 8, 0.72f))
            {
                Mask handle = p.Line(6, 16, 50, 40, 16);
                // The growth is multiplied by p.Scale so that it keeps its proportion to the blade
                // at any drawing size.
                Mask blade = p.Poly(34, 13, 41, 9, 50, 10, 53, 22, 45, 27, 39, 20).Grown(p.Scale);
                p.Ink(handle.Union(blade), 3f);
                p.Part(handle, p["wood"], 1f);
                p.Part(blade, p["metal"], 1f);
            }
        }));
        (string Name, string Colour)[] likes = [("like_icon_up", UITheme.GreenColor), ("like_icon_down", UITheme.BlueColor), ("like_icon_inactive", UITheme.GreyColor)];
        foreach (var (name, colour) in likes)
        {
            list.Add(Icon(name, size, p =>
            {
                RoundButton(p, colour);
                using (p.Place(11, 8, 0.62f))
                    Thumb(p, White, Palette.Lighten(p[colour], 0.5f), ground: false);
            }));
        }
        AddEffectButtons(list);
        list.Add(Icon("button_build_roads_default", size, p =>
        {
            RoundButton(p, UITheme.BlueColor);
            Mask road = p.Poly(22, 12, 38, 12, 48, 48, 12, 48);
            p.Ink(road, 2.5f);
            p.Part(road, p["road"], 1.5f);
            // The marks grow towards the viewer like the road itself: the first is 2.5 by 6 at y
            // 15, the last 3.7 by 8.4 at y 39.
            for (int i = 0; i < 3; i++)
                p.Fill(p.Rect(29, 15 + (i * 12), 2.5f + (i * 0.6f), 6 + (i * 1.2f)), p["road_line"]);
        }));
        list.Add(Icon("button_city_advisor_default", size, p =>
        {
            RoundButton(p, UITheme.YellowColor);
            using (p.Place(11, 12, 0.62f))
            {
                Mask head = p.Circle(32, 18, 12);
                // The rectangle cuts the rounded suit off at y 56, which gives the bust a flat
                // lower edge.
                Mask suit = p.RoundRect(12, 32, 40, 30, 14).Intersect(p.Rect(0, 0, 64, 56));
                p.Ink(head.Union(suit), 3f);
                p.Part(suit, p[UITheme.BlueDarkColor], 2f);
                p.Fill(p.Poly(28, 32, 36, 32, 34, 52, 30, 52), p[UITheme.RedColor]);
                // The head comes after the suit and tie, so it covers their upper ends; the
                // glasses must follow it.
                p.Part(head, p["sand_light"], 2f);
                p.Fill(p.Ring(26, 19, 4, 2).Union(p.Ring(38, 19, 4, 2)).Union(p.Line(2, 30, 19, 34, 19)), p.Outline);
            }
            // The figure's Place has ended, so the bubble is set in the button's own coordinates.
            // The Place inside it works within the bubble's.
            using (p.Place(36, 2, 0.35f))
            {
                Mask bubble = p.RoundRect(6, 6, 52, 40, 12).Union(p.Poly(14, 40, 26, 40, 12, 56));
                p.Ink(bubble, 3f);
                p.Fill(bubble, White);
                using (p.Place(8, -2, 0.7f))
                    Exclamation(p, p[UITheme.RedColor]);
            }
        }));
        list.Add(Icon("button_social_default", size, p =>
        {
            RoundButton(p, UITheme.PurpleColor);
            using (p.Place(11, 11, 0.6f))
            {
                // One outline is laid round both people before either is painted, so no dark line
                // parts them. The numbers must match the two Person calls, of which the second
                // stands in front.
                p.Ink(PersonMask(p, 42, 6, 34).Union(PersonMask(p, 24, 14, 42)));
                Person(p, 42, 6, 34, p["residential"], ground: false);
                Person(p, 24, 14, 42, p[UITheme.GreenColor], ground: false);
            }
            Mask heart = Heart(p, 44, 18, 9);
            p.Ink(heart, 2f);
            p.Part(heart, p[UITheme.RedColor], 1f);
        }));
    }

    // The HUD's three rewarded-video effects; over each, "effect_fill" drawn as a radial fill shows the
    // share of the effect's time that has passed.
    static void AddEffectButtons(List<Entry> list)
    {
        // These icons share the HUD button size, so "effect_fill" fits over them.
        int size = UITheme.RoundButtonSize;
        list.Add(Icon("effect_bank", size, p =>
        {
            RoundButton(p, UITheme.GreenColor);
            using (p.Place(12, 10, 0.58f))
                GoldCoins(p);
        }));
        list.Add(Icon("effect_cinema", size, p =>
        {
            RoundButton(p, UITheme.PurpleColor);
            using (p.Place(12, 11, 0.58f))
                Clapperboard(p);
        }));
        list.Add(Icon("effect_construction", size, p =>
        {
            RoundButton(p, UITheme.YellowColor);
            using (p.Place(12, 10, 0.6f))
                Crane(p);
        }));
        // This is the same circle as the face in RoundButton, so the shade covers the face and
        // leaves the lip free; change the two together.
        list.Add(Icon("effect_fill", size, p => p.Fill(p.Circle(30, 29, 25), p[UITheme.ShadowColor].WithAlpha(120))));
    }

    /// <summary>A round button: disc face over a lip of the colour's dark companion, shine upper left.</summary>
    static void RoundButton(UIPainter p, string colour)
    {
        // The colour comes as a palette name rather than a value, because DarkOf finds the darker
        // companion by name.
        Color32 face = p[colour], dark = p[UITheme.DarkOf(colour)];
        Mask body = p.Circle(30, 31, 26);
        p.Ground(body);
        p.Fill(body, dark);
        // The face ends at y 29 + 25 = 54 and the body at 31 + 26 = 57, which leaves a lip of 3
        // units at the bottom. At the top the face would stand out by 1, so it is cut to the body.
        Mask top = p.Circle(30, 29, 25).Intersect(body);
        p.Vertical(top, Palette.Lighten(face, 0.25f), face);
        p.Fill(top.Intersect(p.Ellipse(30, 15, 19, 11)), White.WithAlpha(70));
        // What remains after moving the face down by 2 is a bright line along its upper edge.
        p.Fill(top.Minus(top.Shifted(0, 2)), White.WithAlpha(180));
    }
}
