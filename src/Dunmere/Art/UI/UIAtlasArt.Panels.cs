using Stage;
using Stage.Drawing;

namespace DUN.Art.UI;

// Panels and buttons: rounded, outlined, a lighter face over a darker lip (lit from above), a soft
// shadow to the lower right. All are sliced: the fixed edges hold the corners, the outline, the lip
// and the shadow, so any size keeps them crisp.
public static partial class UIAtlasArt
{
    // Space left around a shape for its outline (left/top) and its shadow (right/bottom).
    const int Margin = 4, ShadowMargin = 8;

    static void AddPanels(List<Entry> list)
    {
        int r = UITheme.CornerRadius, sr = UITheme.SmallCornerRadius;
        list.Add(Sliced("panel_large", 128, 128, Border(r, UITheme.LipHeight), p =>
            Panel(p, 128, 128, r, p[UITheme.PanelColor], p[UITheme.PanelEdgeColor])));
        list.Add(Sliced("panel_small", 72, 72, Border(sr, UITheme.LipHeight), p =>
            Panel(p, 72, 72, sr, p[UITheme.PanelColor], p[UITheme.PanelEdgeColor])));
        list.Add(Sliced("panel_card", 72, 72, Border(sr, 4), p =>
            Panel(p, 72, 72, sr, White, p[UITheme.PanelEdgeColor], lip: 4)));
        list.Add(Sliced("panel_blue", 72, 72, Border(sr, UITheme.LipHeight), p =>
            Panel(p, 72, 72, sr, Palette.Lighten(p[UITheme.BlueColor], 0.1f), p[UITheme.BlueDarkColor])));
        list.Add(Sliced("panel_header", 96, 60, Border(sr, UITheme.LipHeight), p =>
            Panel(p, 96, 60, sr, p[UITheme.BlueColor], p[UITheme.BlueDarkColor], gloss: true)));
        list.Add(Sliced("panel_inner", 48, 48, SpriteBorder.All(14), p => Well(p, 48, 48, 12, p[UITheme.PanelInnerColor])));
        list.Add(Sliced("panel_dark", 48, 48, SpriteBorder.All(16), p =>
        {
            Mask m = p.RoundRect(2, 2, 44, 44, 14);
            p.Fill(m, p[UITheme.ShadowColor].WithAlpha(160));
            p.Fill(m.Minus(m.Shifted(0, 2)), White.WithAlpha(40));
        }));
        list.Add(Sliced("hud_counter", 88, 48, new SpriteBorder(24, 24, 28, 22), p =>
        {
            Mask m = p.RoundRect(Margin, Margin, 88 - Margin - ShadowMargin, 48 - Margin - ShadowMargin, 18);
            p.Ground(m, UITheme.OutlineWidth);
            p.Fill(m, p[UITheme.ShadowColor].WithAlpha(150));
            p.Fill(m.Minus(m.Shifted(0, 3)), White.WithAlpha(70));
        }));
        list.Add(Sliced("bubble", 64, 64, new SpriteBorder(20, 24, 24, 20), p =>
            Panel(p, 64, 64, sr, White, p[UITheme.PanelEdgeColor], lip: 3)));
        // The bubble's pointer: its open top is laid over the bubble's lower edge, so only the two
        // slanted sides carry the outline.
        list.Add(new Entry("bubble_tail", 40, 32, 1f, default, p =>
        {
            Mask tail = p.Poly(6, -2, 32, -2, 12, 27);
            Mask sides = p.Line(UITheme.OutlineWidth, 6, -2, 12, 27, 32, -2);
            p.Shadow(tail.Union(sides));
            p.Fill(sides, p.Outline);
            p.Fill(tail, White);
            p.Fill(tail.Intersect(p.Rect(0, 0, 40, 3)), p[UITheme.PanelEdgeColor]);
        }));
        // The shadow's blur reaches a few pixels past the rounded corners, so the fixed edges take it in.
        list.Add(Sliced("tooltip", 64, 64, new SpriteBorder(22, 22, 22, 23), p =>
        {
            Mask m = p.RoundRect(Margin, Margin, 64 - Margin - ShadowMargin, 64 - Margin - ShadowMargin, 10);
            p.Ground(m, 2f);
            p.Vertical(m, p[UITheme.TextColor], Palette.Darken(p[UITheme.TextColor], 0.2f));
        }));
        AddDailyBonusFrames(list);
    }

    static void AddDailyBonusFrames(List<Entry> list)
    {
        // A streak's days stand in a row of tall cards; the first and the last are told apart.
        // The fixed edges hold the outer card's corners and the well's, with the well's inner shadow.
        var border = new SpriteBorder(28, 38, 30, 28);
        list.Add(Sliced("dailybonus_frame1_slicedV", 80, 112, border, p =>
        {
            Panel(p, 80, 112, UITheme.SmallCornerRadius, p[UITheme.YellowColor], p[UITheme.YellowDarkColor], gloss: true);
            Well(p, 80, 112, 10, Palette.Lighten(p[UITheme.YellowColor], 0.55f), inset: 10, shadowMargin: true);
        }));
        list.Add(Sliced("dailybonus_frame2_slicedV", 80, 112, border, p =>
        {
            Panel(p, 80, 112, UITheme.SmallCornerRadius, p[UITheme.BlueColor], p[UITheme.BlueDarkColor], gloss: true);
            Well(p, 80, 112, 10, p[UITheme.PanelColor], inset: 10, shadowMargin: true);
        }));
        list.Add(Sliced("dailybonus_frame2_slicedV-03", 80, 112, border, p =>
        {
            Panel(p, 80, 112, UITheme.SmallCornerRadius, p[UITheme.PurpleColor], p[UITheme.PurpleDarkColor], gloss: true);
            Well(p, 80, 112, 10, Palette.Lighten(p[UITheme.PurpleColor], 0.7f), inset: 10, shadowMargin: true);
        }));
    }

    // Fixed edges of a panel drawn by Panel: margin, outline and corner on every side, plus the lip
    // and the shadow at the bottom and the shadow at the right.
    static SpriteBorder Border(int radius, int lip) =>
        new(Margin + radius + 2, ShadowMargin + lip + radius, ShadowMargin + radius + 2, Margin + radius + 2);

    /// <summary>A raised panel: outline and shadow, a darker lip under the face, a light line along its top.</summary>
    static void Panel(UIPainter p, int w, int h, float r, Color32 face, Color32 edge, int lip = UITheme.LipHeight, bool gloss = false)
    {
        float bw = w - Margin - ShadowMargin, bh = h - Margin - ShadowMargin;
        Mask body = p.RoundRect(Margin, Margin, bw, bh, r);
        p.Ground(body, UITheme.OutlineWidth);
        p.Fill(body, edge);
        Mask top = p.RoundRect(Margin, Margin, bw, bh - lip, r);
        p.Vertical(top, Palette.Lighten(face, 0.18f), face);
        if (gloss)
            p.Fill(top.Intersect(p.RoundRect(Margin + 4, Margin + 3, bw - 8, (bh - lip) * 0.4f, r - 4)), White.WithAlpha(70));
        p.Fill(top.Minus(top.Shifted(0, 2)), White.WithAlpha(200));
    }

    /// <summary>A sunken well: a darker face with its shadow inside along the top and left.</summary>
    static void Well(UIPainter p, int w, int h, float r, Color32 face, int inset = 2, bool shadowMargin = false)
    {
        float x = shadowMargin ? Margin + inset : inset, y = x;
        float ww = w - x - (shadowMargin ? ShadowMargin + inset : inset);
        float hh = h - y - (shadowMargin ? ShadowMargin + UITheme.LipHeight + inset : inset);
        Mask m = p.RoundRect(x, y, ww, hh, r);
        p.Fill(m, face);
        Mask inner = m.Minus(m.Shifted(2, 3).Blurred(2));
        p.Fill(inner, p[UITheme.ShadowColor].WithAlpha(70));
        p.Fill(m.Minus(m.Shifted(0, -1)), White.WithAlpha(150));
    }

    static void AddButtons(List<Entry> list)
    {
        (string Name, string Colour)[] kinds =
        [
            ("green", UITheme.GreenColor), ("red", UITheme.RedColor), ("blue", UITheme.BlueColor),
            ("yellow", UITheme.YellowColor), ("purple", UITheme.PurpleColor),
        ];
        var border = new SpriteBorder(22, 30, 26, 26);
        foreach (var (name, colour) in kinds)
        {
            list.Add(Sliced("button_" + name, 96, 80, border, p => Button(p, p[colour], p[UITheme.DarkOf(colour)], pressed: false)));
            list.Add(Sliced("button_" + name + "_pressed", 96, 80, border, p => Button(p, p[colour], p[UITheme.DarkOf(colour)], pressed: true)));
        }
        list.Add(Sliced("button_disabled", 96, 80, border, p => Button(p, p[UITheme.GreyColor], p[UITheme.GreyDarkColor], pressed: false)));
        list.Add(Sliced("button_white", 96, 80, border, p => Button(p, p[UITheme.PanelColor], p[UITheme.PanelEdgeColor], pressed: false)));
        var tab = new SpriteBorder(22, 4, 22, 24);
        list.Add(Sliced("tab", 96, 64, tab, p => Tab(p, p[UITheme.PanelEdgeColor], selected: false)));
        list.Add(Sliced("tab_selected", 96, 64, tab, p => Tab(p, p[UITheme.PanelColor], selected: true)));
    }

    /// <summary>
    /// A push button: face over a lip of its dark colour and a gloss on the upper half. Pressed, the
    /// face sinks onto a thin lip and loses its shine, in the same rectangle so the states swap cleanly.
    /// </summary>
    static void Button(UIPainter p, Color32 face, Color32 dark, bool pressed)
    {
        const float x = Margin, w = 96 - Margin - ShadowMargin, r = UITheme.SmallCornerRadius;
        float y = pressed ? Margin + 4 : Margin, h = 80 - Margin - ShadowMargin - (pressed ? 4 : 0);
        int lip = pressed ? 2 : UITheme.LipHeight;
        Mask body = p.RoundRect(x, y, w, h, r);
        p.Ground(body, UITheme.OutlineWidth);
        p.Fill(body, dark);
        Mask top = p.RoundRect(x, y, w, h - lip, r);
        p.Vertical(top, Palette.Lighten(face, pressed ? 0.05f : 0.22f), pressed ? Palette.Darken(face, 0.06f) : face);
        if (!pressed)
            p.Fill(top.Intersect(p.RoundRect(x + 5, y + 3, w - 10, (h - lip) * 0.42f, r - 5)), White.WithAlpha(80));
        p.Fill(top.Minus(top.Shifted(0, 2)), White.WithAlpha((byte)(pressed ? 90 : 190)));
    }

    static void Tab(UIPainter p, Color32 face, bool selected)
    {
        // Only the top corners are round: the body runs past the bottom edge, where the tab meets its page.
        float y = selected ? Margin : Margin + 6;
        Mask body = p.RoundRect(Margin, y, 96 - (2 * Margin), 80, UITheme.SmallCornerRadius);
        Mask inked = body.Grown(UITheme.OutlineWidth);
        inked.Paint(p.Canvas, p.Outline);
        p.Vertical(body, Palette.Lighten(face, 0.2f), face);
        p.Fill(body.Minus(body.Shifted(0, 2)), White.WithAlpha(200));
        if (!selected)
            p.Fill(p.Rect(0, 58, 96, 6).Intersect(body), p[UITheme.ShadowColor].WithAlpha(40));
    }
}
