/*
 * Checks the sprite atlas that UIAtlasArt draws in code from the game's palette. A class fixture
 * draws it once, and xUnit hands that one result to the tests, which compare its names with the
 * table in sprites.md, judge its pixels, draw it a second time, compare it with the stored
 * art/ui.png and send it through saving and loading. Pixel checks go through Pixels, which turns a
 * sprite into a grid with y down, and Near, which compares with a tolerance; Hash is for exact
 * equality. Because the atlas is shared, a test must not change it.
 */
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using DUN.Art.UI;
using DunmereTests.Core;
using Stage;
using Stage.Drawing;

namespace DunmereTests.Art.UI;

/// <summary>Draws the atlas once for the tests of this class (drawing takes a few seconds).</summary>
public sealed class DrawnUIAtlas
{
    /// <summary>
    /// xUnit runs this once, before the first test of the class; an exception here fails all of
    /// them.
    /// </summary>
    public DrawnUIAtlas()
    {
        // A null from Load becomes an exception with a message, so a palette that was not copied
        // to the output is named as the cause.
        Palette = Palette.Load(Path.Combine(TextAssets.DefaultRootPath, "art", "palette.json"))
            ?? throw new InvalidOperationException("The game's palette is missing from the test output.");
        Atlas = UIAtlasArt.Draw(Palette);
    }

    /// <summary>
    /// Kept beside the atlas so the redraw test can draw from the very same input.
    /// </summary>
    public Palette Palette { get; }

    public SpriteAtlas Atlas { get; }
}

public sealed class UIAtlasTests(DrawnUIAtlas drawn) : IClassFixture<DrawnUIAtlas>
{
    /// <summary>
    /// xUnit makes a new UIAtlasTests for each test, but the fixture behind this field stays the
    /// same object.
    /// </summary>
    readonly SpriteAtlas _atlas = drawn.Atlas;

    // The flags the language table names, one per language the game speaks.
    static readonly string[] Flags =
    [
        "lang_en", "lang_de", "lang_fr", "lang_ru", "lang_it", "lang_pt_br", "lang_es_la", "lang_tr",
        "lang_nl", "lang_no", "lang_sv", "lang_da", "lang_ja", "lang_zh_cn", "lang_zh_tw", "lang_th",
        "lang_ko", "lang_ar", "lang_fa", "lang_tl", "lang_id", "lang_ms", "lang_pl", "lang_vn",
    ];

    public static TheoryData<string> LanguageFlags => new(Flags);

    /// <summary>
    /// Reads the sprite names from the copy of sprites.md in the test output, in file order and
    /// with repeats kept, so the caller can find duplicates.
    /// </summary>
    static List<string> ListedNames()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Art", "UI", "sprites.md");
        var names = new List<string>();
        foreach (string line in File.ReadLines(path))
        {
            // Only table rows whose first cell opens with a backquoted name count; headings, the
            // separator row and prose are skipped.
            if (!line.StartsWith("| `", StringComparison.Ordinal))
                continue;
            // The text before the leading bar is element 0, so the first column is element 1. A
            // row "| `a`, `b` | text |" yields both a and b.
            string firstColumn = line.Split('|')[1];
            names.AddRange(Regex.Matches(firstColumn, "`([^`]+)`").Select(m => m.Groups[1].Value));
        }
        return names;
    }

    [Fact]
    public void The_list_of_sprites_and_the_atlas_hold_the_same_names()
    {
        List<string> listed = ListedNames();
        // A changed table format is reported as such here, before it shows up as a long list of
        // missing names.
        Assert.True(listed.Count > 100, $"sprites.md lists only {listed.Count} names; the table format may have changed.");
        // The two Contains comparisons below would not notice a name listed twice, so repeats are
        // looked for separately.
        Assert.Empty(listed.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key));
        // Checked in both directions: a name only in the list and a sprite only in the atlas are
        // different mistakes with different messages.
        List<string> notDrawn = listed.Where(n => !_atlas.Contains(n)).ToList();
        List<string> notListed = _atlas.Sprites.Select(s => s.Name).Where(n => !listed.Contains(n)).ToList();
        Assert.True(notDrawn.Count == 0, "Listed but not in the atlas: " + string.Join(", ", notDrawn));
        Assert.True(notListed.Count == 0, "In the atlas but not listed: " + string.Join(", ", notListed));
    }

    [Theory]
    [MemberData(nameof(LanguageFlags))]
    public void Every_language_has_its_flag(string flag)
    {
        Sprite? s = _atlas.GetSprite(flag);
        Assert.NotNull(s);
        Assert.Contains(flag, UIAtlasArt.FlagNames);
    }

    [Fact]
    public void The_atlas_has_exactly_the_flags_of_the_languages()
    {
        // Both sides are sorted, so order does not matter, but a missing, extra or repeated flag
        // fails.
        Assert.Equal(Flags.Order(), UIAtlasArt.FlagNames.Order());
    }

    [Fact]
    public void Every_sprite_is_a_drawn_picture_not_a_filled_box()
    {
        // Faults are collected over the whole atlas, so one run names all the failing sprites
        // instead of stopping at the first.
        var faults = new List<string>();
        foreach (Sprite s in _atlas.Sprites)
        {
            Color32[,] px = Pixels(s);
            int w = px.GetLength(0), h = px.GetLength(1);
            var colours = new HashSet<Color32>();
            int opaque = 0;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    // Soft edge pixels with alpha of 200 or less are left out; otherwise
                    // anti-aliasing alone could supply the different colours asked for below.
                    if (px[x, y].A > 200)
                    {
                        opaque++;
                        colours.Add(px[x, y]);
                    }
                }
            }
            // Round corners and the shadow's margin leave the corners clear; a drawing has shading.
            if (px[0, 0].A > 8 || px[w - 1, 0].A > 8)
                faults.Add($"'{s.Name}' has a filled top corner");
            // Translucent sprites (the dark backdrops, the scroll groove, the effect fill) are judged by
            // how much of them is laid down at all instead.
            bool translucent = s.Name is "panel_dark" or "hud_counter" or "scrollbar_track" or "effect_fill";
            int covered = 0;
            foreach (Color32 c in px)
                covered += c.A > 50 ? 1 : 0;
            // For a 40 x 40 sprite (1600 pixels), a translucent one needs 320 pixels with alpha
            // above 50. Any other needs four different opaque colours here and 80 opaque pixels in
            // the next check.
            if (translucent ? covered < w * h / 5 : colours.Count < 4)
                faults.Add($"'{s.Name}' has only {colours.Count} opaque colours and {covered} covered pixels");
            if (!translucent && opaque < w * h / 20)
                faults.Add($"'{s.Name}' is almost empty ({opaque} opaque pixels)");
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void Sliced_sprites_stretch_without_cutting_their_corners()
    {
        var faults = new List<string>();
        int sliced = 0;
        foreach (Sprite s in _atlas.Sprites.Where(s => !s.Border.IsEmpty))
        {
            sliced++;
            SpriteBorder b = s.Border;
            int w = (int)s.Rect.Width, h = (int)s.Rect.Height;
            // The middle is the half-open range left to right and top to bottom, with y down as in
            // Pixels. A width of 64 with borders of 20 gives columns 20 to 43. A border of zero on
            // both ends makes that whole direction count as middle.
            int left = (int)b.Left, right = w - (int)b.Right, top = (int)b.Top, bottom = h - (int)b.Bottom;
            if (left >= right || top >= bottom)
            {
                faults.Add($"'{s.Name}' has borders {b} that leave no middle in {w} x {h}");
                continue;
            }
            Color32[,] px = Pixels(s);
            // Stretching across repeats the middle columns, so they must all be alike; stretching up and
            // down repeats the middle rows, whose shape (alpha) must be alike too. A corner, a lip or a
            // shadow's rounded end reaching into the middle shows up as a column or row that differs.
            string? column = null, row = null;
            // The rows run over the full height, because stretching across repeats the top and
            // bottom edges too. The null checks stop at the first difference, giving at most one
            // fault per direction.
            for (int x = left; x < right && column is null; x++)
            {
                for (int y = 0; y < h && column is null; y++)
                {
                    if (!Near(px[x, y], px[left, y], 6))
                        column = $"'{s.Name}': column {x} differs from column {left} at row {y} ({px[x, y]} against {px[left, y]})";
                }
            }
            for (int y = top; y < bottom && row is null; y++)
            {
                for (int x = 0; x < w && row is null; x++)
                {
                    if (Math.Abs(px[x, y].A - px[x, top].A) > 6)
                        row = $"'{s.Name}': row {y} differs in shape from row {top} at column {x}";
                }
            }
            // OfType drops the nulls, so only directions that differed add a fault.
            faults.AddRange(new[] { column, row }.OfType<string>());
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
        // Without this count, an atlas that had lost its borders would pass, as the loop above
        // would have nothing to check.
        Assert.True(sliced >= 20, $"Only {sliced} sliced sprites.");
    }

    [Theory]
    [InlineData("panel_large")]
    [InlineData("button_green")]
    [InlineData("button_red_pressed")]
    [InlineData("dailybonus_frame1_slicedV")]
    [InlineData("dailybonus_frame2_slicedV")]
    [InlineData("dailybonus_frame2_slicedV-03")]
    [InlineData("progress_bg")]
    [InlineData("badge_red")]
    public void Panels_buttons_and_bars_are_sliced(string name)
    {
        Sprite s = _atlas.GetSprite(name) ?? throw new Xunit.Sdk.XunitException($"No sprite '{name}'.");
        Assert.False(s.Border.IsEmpty);
    }

    [Fact]
    public void The_same_code_draws_the_same_pixels()
    {
        // Drawing twice in one process catches anything that varies between calls, such as
        // unseeded randomness or state left over from the first drawing.
        SpriteAtlas again = UIAtlasArt.Draw(drawn.Palette);
        Assert.Equal(Hash(_atlas.Texture), Hash(again.Texture));
        Assert.Equal(_atlas.ToJson(), again.ToJson());
    }

    [Fact]
    public void The_committed_atlas_is_what_the_code_draws()
    {
        // Written by tools/UIAtlasGen in its own process; a difference means the code changed and the
        // tool was not run again, so the game would be loading stale art.
        string png = Path.Combine(TextAssets.DefaultRootPath, "art", "ui.png");
        SpriteAtlas? committed = SpriteAtlas.Load(png);
        Assert.NotNull(committed);
        // Names, rectangles and borders must match exactly; only the pixels below get a tolerance.
        Assert.Equal(_atlas.ToJson(), committed.ToJson());
        // A level or two of anti-aliasing may differ where another machine's sine rounds otherwise;
        // a changed drawing differs by far more.
        Color32[] now = _atlas.Texture.GetPixels32(), then = committed.Texture.GetPixels32();
        // Equal lengths keep the index valid for both arrays in the loop below.
        Assert.Equal(now.Length, then.Length);
        int changed = 0;
        for (int i = 0; i < now.Length; i++)
        {
            Color32 a = now[i], b = then[i];
            // One channel is enough to count a pixel as changed: a difference of 2 passes, 3 does
            // not.
            if (Math.Abs(a.R - b.R) > 2 || Math.Abs(a.G - b.G) > 2 || Math.Abs(a.B - b.B) > 2 || Math.Abs(a.A - b.A) > 2)
                changed++;
        }
        Assert.True(changed == 0, $"{changed} pixels of the committed atlas differ from what the code draws: run tools/UIAtlasGen and commit its output.");
    }

    [Fact]
    public void A_saved_atlas_loads_again_with_its_rectangles_and_borders()
    {
        using var folder = new TempFolder();
        _atlas.Save(folder.Path);
        SpriteAtlas loaded = UIAtlas.Load(folder.File(UIAtlasArt.AtlasName + ".png"));
        // Equal counts together with the lookup by name below rule out extra sprites in the loaded
        // atlas.
        Assert.Equal(_atlas.Sprites.Count, loaded.Sprites.Count);
        foreach (Sprite s in _atlas.Sprites)
        {
            Sprite? l = loaded.GetSprite(s.Name);
            Assert.NotNull(l);
            Assert.Equal(s.Rect, l.Rect);
            Assert.Equal(s.Border, l.Border);
        }
        // No tolerance here: saving and loading must return each pixel unchanged.
        Assert.Equal(Hash(_atlas.Texture), Hash(loaded.Texture));
    }

    [Fact]
    public void A_missing_or_stale_atlas_is_logged_and_drawn_instead()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        // The folder is still empty, so the load has no file to read and must log an error yet
        // return a complete atlas.
        SpriteAtlas fromNothing = UIAtlas.Load(folder.File("ui.png"));
        Assert.All(UIAtlasArt.SpriteNames, n => Assert.True(fromNothing.Contains(n), n));
        Assert.Contains(log.Of(LogType.Error), m => m.Contains("cannot be read", StringComparison.Ordinal));

        // An atlas written before a sprite was added.
        var old = new SpriteAtlas("ui", _atlas.Texture);
        // The same texture with one entry left out: the picture reads well, and only the missing
        // name can reveal that the atlas is stale.
        foreach (Sprite s in _atlas.Sprites.Where(s => s.Name != "icon_close"))
            old.Add(s);
        old.Save(folder.Path);
        SpriteAtlas fromOld = UIAtlas.Load(folder.File("ui.png"));
        Assert.True(fromOld.Contains("icon_close"));
        Assert.Contains(log.Of(LogType.Error), m => m.Contains("lacks 1 sprites (first 'icon_close')", StringComparison.Ordinal));
    }

    /// <summary>
    /// Alpha is compared first. Where a is almost clear (alpha below 8) the colour cannot be seen
    /// and is ignored, so clear black and white at alpha 5 count as near with a tolerance of 6.
    /// </summary>
    static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.A - b.A) <= tolerance && (a.A < 8 || (Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance));

    // The sprite's pixels as the picture shows them: [x, y] with y down from its top row.
    static Color32[,] Pixels(Sprite s)
    {
        int w = (int)s.Rect.Width, h = (int)s.Rect.Height, x0 = (int)s.Rect.X, y0 = (int)s.Rect.Y;
        var px = new Color32[w, h];
        for (int y = 0; y < h; y++)
        {
            // Texture rows count from the bottom, so the row is flipped. With y0 = 100 and h = 10,
            // row 0 reads texture row 109 and row 9 reads row 100.
            for (int x = 0; x < w; x++)
                px[x, y] = s.Texture.GetPixel(x0 + x, y0 + h - 1 - y);
        }
        return px;
    }

    /// <summary>
    /// Lays the pixels out as four bytes each, in the order R, G, B, A, and hashes them. The size
    /// is put in front because 2 x 8 and 4 x 4 pictures can hold the same run of pixels.
    /// </summary>
    static string Hash(Texture2D t)
    {
        Color32[] pixels = t.GetPixels32();
        var bytes = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            bytes[4 * i] = pixels[i].R;
            bytes[(4 * i) + 1] = pixels[i].G;
            bytes[(4 * i) + 2] = pixels[i].B;
            bytes[(4 * i) + 3] = pixels[i].A;
        }
        return $"{t.Width}x{t.Height}:{Convert.ToHexString(SHA256.HashData(bytes))}";
    }
}
