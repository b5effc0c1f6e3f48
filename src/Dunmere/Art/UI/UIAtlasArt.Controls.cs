/*
 * Paints the atlas sprites for bars, sliders, scroll bars, fields, check boxes, switches and
 * badges. AddControls appends entries to the list it is given, pairing a sprite name and size with
 * a delegate that later paints on a UIPainter and looks its colours up there. Sliced entries also
 * carry the border by which they stretch, and their shapes are laid out in the sprite's own size.
 * Within a delegate the order matters, because later calls cover earlier ones: Ground first, then
 * the body, then light, shade and symbol.
 */
using Stage;
using Stage.Drawing;

namespace DUN.Art.UI;

// Bars, sliders, scroll bars, fields, check boxes, switches and badges.
public static partial class UIAtlasArt
{
    /// <summary>
    /// UIAtlas.Load compares names only: a name added here makes an atlas file without it count as
    /// out of date, while a changed drawing under an old name shows once the atlas is written
    /// again.
    /// </summary>
    static void AddControls(List<Entry> list)
    {
        list.Add(Sliced("progress_bg", 64, 32, new SpriteBorder(16, 16, 18, 14), p =>
        {
            Mask m = p.RoundRect(3, 3, 56, 24, 12);
            p.Ground(m, 2.5f);
            p.Fill(m, p[UITheme.ShadowColor].WithAlpha(200));
            // The mask minus itself moved down by 3 leaves a strip along the top edge, here y 3 to
            // 6, which makes the trough look sunk.
            p.Fill(m.Minus(m.Shifted(0, 3)), new Color32(0, 0, 0, 90));
        }));
        (string Name, string Colour)[] fills =
        [
            ("green", UITheme.GreenColor), ("blue", UITheme.BlueColor), ("yellow", UITheme.YellowColor),
            ("purple", UITheme.PurpleColor), ("red", UITheme.RedColor), ("orange", "happiness"),
        ];
        // The loop variables are new in each round, so every delegate keeps its own colour
        // although it runs after the loop.
        foreach (var (name, colour) in fills)
        {
            // Drawn to sit inside progress_bg with its 4-pixel inset.
            list.Add(Sliced("progress_fill_" + name, 48, 20, new SpriteBorder(10, 9, 10, 9), p =>
            {
                Color32 c = p[colour];
                // The pill fills the 48 by 20 canvas to its edges, so there is no Ground call: an
                // outline or shadow would have no room.
                Mask m = p.RoundRect(0, 0, 48, 20, 10);
                p.Vertical(m, Palette.Lighten(c, 0.25f), Palette.Darken(c, 0.12f));
                p.Fill(m.Intersect(p.RoundRect(4, 2, 40, 7, 4)), White.WithAlpha(110));
            }));
        }
        list.Add(Sliced("slider_track", 64, 24, new SpriteBorder(12, 12, 14, 10), p =>
        {
            Mask m = p.RoundRect(3, 5, 56, 12, 6);
            p.Ground(m, 2f);
            p.Fill(m, p[UITheme.PanelInnerColor]);
            p.Fill(m.Minus(m.Shifted(0, 3)), p[UITheme.ShadowColor].WithAlpha(60));
        }));
        // Icon painters work in a space of about 60 units whatever the pixel size; this knob spans
        // 8 to 52 in a 48-pixel sprite.
        list.Add(Icon("slider_knob", 48, p =>
        {
            Mask m = p.Circle(30, 30, 22);
            p.Ground(m);
            p.Part(m, p[UITheme.PanelColor]);
            p.Fill(p.Circle(30, 30, 9), p[UITheme.BlueColor]);
            p.Shine(m, 22, 20, 12, 8);
        }));
        // Scroll bars stretch along their length only: one middle column.
        list.Add(Sliced("scrollbar_track", 16, 48, new SpriteBorder(7, 8, 8, 8), p =>
            p.Fill(p.RoundRect(3, 2, 10, 44, 5), p[UITheme.ShadowColor].WithAlpha(70))));
        list.Add(Sliced("scrollbar_thumb", 16, 48, new SpriteBorder(7, 8, 8, 8), p =>
        {
            Mask m = p.RoundRect(3, 2, 10, 44, 5);
            p.Vertical(m, Palette.Lighten(p[UITheme.BlueColor], 0.2f), p[UITheme.BlueDarkColor]);
            p.Fill(m.Minus(m.Shifted(1, 0)), White.WithAlpha(120));
        }));
        list.Add(Sliced("input_field", 64, 52, new SpriteBorder(16, 18, 20, 16), p =>
        {
            Mask m = p.RoundRect(4, 4, 52, 40, 10);
            p.Ground(m, 2.5f);
            p.Fill(m, White);
            // Moving the cut-out right and down leaves shade on the left and top edges, and the
            // blur softens its inner side.
            p.Fill(m.Minus(m.Shifted(2, 3).Blurred(1)), p[UITheme.ShadowColor].WithAlpha(60));
        }));
        list.Add(Icon("v1checkbox_unchecked", 48, p => CheckBox(p, check: false)));
        list.Add(Icon("v1checkbox_checked", 48, p => CheckBox(p, check: true)));
        list.Add(new Entry("toggle_on", 80, 48, 1f, default, p => Toggle(p, on: true)));
        list.Add(new Entry("toggle_off", 80, 48, 1f, default, p => Toggle(p, on: false)));
        AddBadges(list);
    }

    /// <summary>
    /// Both states share the box, so switching between them leaves the frame in place; the
    /// unchecked one returns before the tick.
    /// </summary>
    static void CheckBox(UIPainter p, bool check)
    {
        Mask box = p.RoundRect(6, 6, 48, 48, 12);
        p.Ground(box);
        p.Fill(box, White);
        p.Fill(box.Minus(box.Shifted(3, 4).Blurred(2)), p[UITheme.ShadowColor].WithAlpha(70));
        if (!check)
            return;
        // Line takes its width first, then x and y pairs. The last point, x 50 plus half of width
        // 10, reaches past the box edge at 54.
        Mask tick = p.Line(10, 16, 32, 27, 43, 50, 14);
        p.Ink(tick, 3f);
        p.Part(tick, p[UITheme.GreenColor], 1.5f);
    }

    static void Toggle(UIPainter p, bool on)
    {
        Mask track = p.RoundRect(4, 6, 66, 32, 16);
        p.Ground(track, UITheme.OutlineWidth);
        Color32 c = on ? p[UITheme.GreenColor] : p[UITheme.GreyColor];
        // Darker at the top, the reverse of the raised shapes, so the track looks hollow.
        p.Vertical(track, Palette.Darken(c, 0.15f), c);
        p.Fill(track.Minus(track.Shifted(1, 3).Blurred(1)), p[UITheme.ShadowColor].WithAlpha(70));
        // The track runs from x 4 to 70 and the knob has radius 13, so both positions leave a gap
        // of 4: 21 - 13 - 4 and 70 - 53 - 13.
        float kx = on ? 53 : 21;
        Mask knob = p.Circle(kx, 21, 13);
        p.Ink(knob, 2.5f);
        p.Part(knob, White, 2f);
    }

    static void AddBadges(List<Entry> list)
    {
        // The count badge is a pill sliced across so "7" and "99+" both fit; it keeps its height.
        var badge = new SpriteBorder(20, 23, 22, 16);
        list.Add(Sliced("badge_red", 48, 40, badge, p => Badge(p, p[UITheme.RedColor])));
        list.Add(Sliced("badge_green", 48, 40, badge, p => Badge(p, p[UITheme.GreenColor])));
        list.Add(Sliced("badge_blue", 48, 40, badge, p => Badge(p, p[UITheme.BlueColor])));
        list.Add(Icon("badge_new", 64, p =>
        {
            Mask burst = p.Star(32, 32, 28, 22, 12);
            p.Ground(burst);
            p.Part(burst, p[UITheme.YellowColor]);
            Mask star = p.Star(32, 33, 14, 6);
            p.Part(star, White, 1f);
        }));
        list.Add(Icon("badge_check", 40, p =>
        {
            Mask m = p.Circle(30, 30, 24);
            p.Ground(m);
            p.Part(m, p[UITheme.GreenColor]);
            Tick(p);
        }));
        list.Add(Icon("badge_lock", 40, p =>
        {
            Mask m = p.Circle(30, 30, 24);
            p.Ground(m);
            p.Part(m, p[UITheme.GreyDarkColor]);
            // Place shifts and shrinks what is drawn inside it until it is disposed: the padlock's
            // point 30 lands on 12 + 0.6 * 30 = 30, the disc's centre.
            using (p.Place(12, 12, 0.6f))
                Padlock(p);
        }));
        list.Add(Icon("badge_star", 40, p =>
        {
            Mask m = p.Circle(30, 30, 24);
            p.Ground(m);
            p.Part(m, p[UITheme.BlueColor]);
            Mask s = p.Star(30, 31, 15, 7);
            p.Part(s, p[UITheme.YellowColor], 1.5f);
        }));
    }

    static void Badge(UIPainter p, Color32 c)
    {
        Mask m = p.RoundRect(4, 4, 38, 30, 15);
        p.Ground(m, 2.5f);
        // Lit from above rather than across, so the stretched middle stays the same colour.
        p.Vertical(m, Palette.Lighten(c, 0.25f), Palette.Darken(c, 0.1f));
        p.Bevel(m, 1.5f);
        p.Fill(m.Intersect(p.RoundRect(9, 7, 28, 9, 4.5f)), White.WithAlpha(110));
    }

    /// <summary>
    /// The points are in full icon space, so a caller wanting a small tick wraps this in Place,
    /// which shrinks the width as well.
    /// </summary>
    static void Tick(UIPainter p, float width = 9f)
    {
        Mask tick = p.Line(width, 18, 32, 27, 41, 43, 21);
        p.Ink(tick, 2.5f);
        p.Fill(tick, White);
    }
}
