/*
 * Lays the sprites of an atlas out on one picture for checking by eye. Draw picks the sprites and
 * sizes the grid, then takes each through Cut, Sliced if it has a border, and Zoomed if asked,
 * before centring it in its cell and adding its name with Label. Each step returns a new canvas,
 * so the atlas is only read. Stretching comes before zooming because its limits are in unzoomed
 * pixels.
 */
using Stage;
using Stage.Drawing;

/// <summary>
/// Every sprite of an atlas on a grid, each on a light and a dark half with its name below and
/// sliced sprites also drawn stretched, so a person can check the art at a glance.
/// </summary>
static class ContactSheet
{
    const int LabelHeight = 18;

    /// <summary>The sheet; a zoom above 1 enlarges every picture by whole pixels for a close look, a filter (comma-separated) keeps names containing any part.</summary>
    public static Canvas Draw(SpriteAtlas atlas, Font? font, Palette palette, int zoom = 1, string? filter = null)
    {
        string[] parts = filter?.Split(',', StringSplitOptions.RemoveEmptyEntries) ?? [];
        // The match is case-sensitive. No filter, or one of commas only, leaves no parts and keeps
        // every sprite.
        List<Sprite> sprites = atlas.Sprites.Where(s => parts.Length == 0 || parts.Any(f => s.Name.Contains(f, StringComparison.Ordinal))).ToList();
        // Enlarged cells get fewer columns: zoom 3 gives 4 columns of 450 pixels, and zoom 8 is
        // held at 3.
        int cell = 150 * zoom, columns = zoom > 1 ? Math.Max(3, 12 / zoom) : 10;
        // Rounds up, so 23 sprites in 10 columns take 3 rows; an empty selection still gets one
        // row.
        int rows = Math.Max(1, (sprites.Count + columns - 1) / columns);
        var sheet = new Canvas(columns * cell, rows * (cell + LabelHeight));
        sheet.Clear(new Color32(250, 246, 238, 255));
        Color32 dark = palette["water"], text = palette["ui_text"];
        for (int i = 0; i < sprites.Count; i++)
        {
            Sprite s = sprites[i];
            int cx = i % columns * cell, cy = i / columns * (cell + LabelHeight);
            sheet.FillRect(cx + (cell / 2), cy, cell / 2, cell, dark);
            Canvas picture = Cut(atlas.Texture, s);
            // Aims at double width and 1.4 times the height, at most 142 to stay inside the
            // 150-pixel cell: 60 x 40 becomes 120 x 56.
            if (!s.Border.IsEmpty)
                picture = Sliced(picture, s.Border, Math.Min(150 - 8, picture.Width * 2), Math.Min(150 - 8, (int)(picture.Height * 1.4f)));
            if (zoom > 1)
                picture = Zoomed(picture, zoom);
            int px = cx + ((cell - picture.Width) / 2), py = cy + ((cell - picture.Height) / 2);
            sheet.DrawCanvas(picture, px, py);
            if (font is not null)
                Label(sheet, font, s.Name, cx + 4, cy + cell + 13, text, cell - 8);
        }
        return sheet;
    }

    static Canvas Zoomed(Canvas src, int k)
    {
        var c = new Canvas(src.Width * k, src.Height * k);
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < c.Width; x++)
                c.SetPixel(x, y, src.GetPixel(x / k, y / k));
        }
        return c;
    }

    static Canvas Cut(Texture2D t, Sprite s)
    {
        int w = (int)s.Rect.Width, h = (int)s.Rect.Height, x0 = (int)s.Rect.X, y0 = (int)s.Rect.Y;
        var c = new Canvas(w, h);
        for (int y = 0; y < h; y++)
        {
            // Rows are read in reverse, as the texture counts them in the opposite direction to
            // the canvas.
            for (int x = 0; x < w; x++)
                c.SetPixel(x, y, t.GetPixel(x0 + x, y0 + h - 1 - y));
        }
        return c;
    }

    // A nine-slice stretch by nearest pixels: the fixed edges keep their size, the middle spreads.
    static Canvas Sliced(Canvas src, SpriteBorder b, int w, int h)
    {
        // Keeps the target larger than both borders together, so the middle that Map divides by is
        // never zero.
        w = Math.Max(w, (int)(b.Left + b.Right) + 1);
        h = Math.Max(h, (int)(b.Top + b.Bottom) + 1);
        var c = new Canvas(w, h);
        // Finds the source pixel for target pixel d. For 20 pixels stretched to 40 with borders of
        // 6, d = 3 stays 3, d = 37 gives 17, counted from the far edge, and d = 20 gives 6 + 14 /
        // 28 * 8 = 10.
        static int Map(int d, int dstSize, int srcSize, float lo, float hi)
        {
            if (d < lo)
                return d;
            if (d >= dstSize - hi)
                return srcSize - (dstSize - d);
            float mid = dstSize - lo - hi, srcMid = srcSize - lo - hi;
            return (int)(lo + ((d - lo) / mid * srcMid));
        }
        for (int y = 0; y < h; y++)
        {
            int sy = Map(y, h, src.Height, b.Top, b.Bottom);
            for (int x = 0; x < w; x++)
                c.SetPixel(x, y, src.GetPixel(Map(x, w, src.Width, b.Left, b.Right), sy));
        }
        return c;
    }

    static void Label(Canvas sheet, Font font, string text, int x, int baseline, Color32 colour, int maxWidth)
    {
        int size = 13;
        // Shrinks the text until it fits, but not below 8; a name still too wide is drawn in full.
        while (size > 8 && font.MeasureText(text, size).X > maxWidth)
            size--;
        FontAtlas atlas = font.GetAtlas(size);
        float pen = x;
        foreach (char ch in text)
        {
            Glyph g = atlas.GetGlyph(ch);
            int gw = (int)g.Rect.Width, gh = (int)g.Rect.Height;
            for (int ry = 0; ry < gh; ry++)
            {
                for (int rx = 0; rx < gw; rx++)
                {
                    byte a = atlas.Texture.GetPixel((int)g.Rect.X + rx, (int)g.Rect.Y + ry).A;
                    // Uses the glyph's alpha as coverage for the text colour. Subtracting ry draws
                    // upwards from the baseline, since glyph rows also run opposite to the canvas.
                    if (a > 0)
                        sheet.Blend((int)(pen + g.OffsetX) + rx, (int)(baseline - g.OffsetY) - 1 - ry, colour, a / 255f);
                }
            }
            pen += g.Advance;
        }
    }
}
