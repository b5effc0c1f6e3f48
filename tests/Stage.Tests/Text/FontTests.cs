/*
 * Checks fonts at three levels: text measuring, glyphs baked into an atlas, and the parsed
 * TrueType tables. Measuring and baking use one shared Nunito font, while the table test parses
 * each listed file afresh. The last tests feed in bad data and expect either null with a logged
 * error or a font that still works.
 */
using System.Numerics;
using Stage.Tests.Support;

namespace Stage.Tests.Text;

[Collection(SharedFonts.Name)]
public class FontTests
{
    /// <summary>
    /// Loaded at first use and then shared by the tests that read it, so they must not alter it.
    /// </summary>
    static readonly Lazy<Font> Nunito = new(() => Font.Load(TestAssets.Font)!);

    [Fact]
    public void Text_measures_by_glyph_advances_and_lines()
    {
        Font f = Nunito.Value;
        Vector2 wide = f.MeasureText("WWWW", 32), narrow = f.MeasureText("iiii", 32);
        Assert.True(wide.X > narrow.X * 2f, $"{wide.X} vs {narrow.X}");
        Assert.Equal(f.LineHeight(32), wide.Y);
        // The second line is narrower, so the width must stay that of the widest line while the
        // height doubles.
        Vector2 two = f.MeasureText("WWWW\nii", 32);
        Assert.Equal(wide.X, two.X);
        Assert.Equal(2f * f.LineHeight(32), two.Y);
        // Sizes scale the measure in proportion.
        Assert.Equal(f.MeasureText("Dunmere", 64).X, 2f * f.MeasureText("Dunmere", 32).X, 0);
    }

    [Fact]
    public void A_baked_letter_has_ink_inside_its_box_and_a_space_has_none()
    {
        FontAtlas atlas = Nunito.Value.GetAtlas(40);
        Glyph o = atlas.GetGlyph('O');
        Assert.True(o.Rect.Width > 10 && o.Rect.Height > 20);
        // 'O' has a hole: its centre is empty, its left stroke is inked.
        var centre = atlas.Texture.GetPixel((int)(o.Rect.X + (o.Rect.Width / 2)), (int)(o.Rect.Y + (o.Rect.Height / 2)));
        Assert.True(centre.A < 40, $"centre alpha {centre.A}");
        int inked = 0;
        // Counts nearly opaque pixels along the middle row, where the letter's two sides are
        // crossed; 4 is the total for both.
        for (int x = (int)o.Rect.X; x < o.Rect.XMax; x++)
            inked += atlas.Texture.GetPixel(x, (int)(o.Rect.Y + (o.Rect.Height / 2))).A > 200 ? 1 : 0;
        Assert.True(inked >= 4, $"{inked} inked pixels across the middle row");
        Glyph space = atlas.GetGlyph(' ');
        Assert.Equal(0f, space.Rect.Width);
        Assert.True(space.Advance > 0f);
        // Letters outside ASCII are baked when first asked for.
        Assert.True(atlas.GetGlyph('é').Rect.Height > o.Rect.Height);
    }

    [Theory]
    [InlineData("Nunito-Regular.ttf", true)]
    [InlineData("NotoSansThai-Regular.ttf", true)]
    [InlineData("NotoSansArabic-Regular.ttf", true)]
    [InlineData("NotoSansJP-Regular.ttf", false)]
    public void The_whole_character_map_and_the_composite_parts_agree_with_what_the_font_draws(string file, bool hasComposites)
    {
        // The font tool cuts fonts down by these: a character it listed wrongly would be cut from a font the
        // game still maps it in, and a composite part it missed would leave the glyph without its pieces.
        TrueTypeFont font = TrueTypeFont.Parse(File.ReadAllBytes(Path.Combine(TextFonts.Folder, file)));
        var map = new Dictionary<int, int>();
        // TryAdd fails on a repeated codepoint, which a plain indexer would silently overwrite.
        foreach ((int codepoint, int glyph) in font.CharacterMap())
            Assert.True(map.TryAdd(codepoint, glyph), $"U+{codepoint:X4} listed twice");
        Assert.Contains('A', map.Keys);
        // Compares unmapped characters too: the dictionary gives 0 for them, and the font must
        // answer with glyph 0. Codepoints above 0xFFFF are not compared.
        for (int c = 0; c <= 0xFFFF; c++)
            Assert.Equal(map.GetValueOrDefault(c), font.GlyphIndex(c));

        int composites = 0;
        for (int g = 0; g < font.GlyphCount; g++)
        {
            (int start, int end) = font.GlyphLocation(g);
            // Start may equal end, which is how a glyph without an outline, such as a space, is
            // stored.
            Assert.InRange(start, 0, end);
            List<int> parts = font.ComponentGlyphs(g);
            // Passes over simple glyphs and composites whose parts are composites themselves, so
            // the sum below has to look only one level down.
            if (parts.Count == 0 || parts.Any(p => font.ComponentGlyphs(p).Count > 0))
                continue;
            composites++;
            Assert.All(parts, p => Assert.InRange(p, 1, font.GlyphCount - 1));
            // A composite must hold what its parts hold together: parts with counts of 2 and 1
            // must give 3.
            Assert.Equal(parts.Sum(p => font.Outline(p).Count), font.Outline(g).Count);
        }
        // Keeps the loop from passing for lack of composites to check, and confirms that the
        // Japanese font has none of this kind.
        Assert.Equal(hasComposites, composites > 0);
    }

    [Fact]
    public void Bytes_that_are_not_a_font_give_null_and_an_error()
    {
        using var log = new CapturedLog();
        Assert.Null(Font.FromBytes("junk", new byte[64]));
        Assert.Null(Font.Load("/nonexistent/font.ttf"));
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void A_font_with_garbage_glyph_data_still_measures_and_bakes_without_throwing()
    {
        using var log = new CapturedLog();
        byte[] data = File.ReadAllBytes(TestAssets.Font);
        // Keep the tables' directory and metrics, overwrite the glyph outlines with garbage.
        int glyf = FindTable(data, "glyf");
        // Stops at the end of the data if that comes before 60,000 bytes.
        for (int i = glyf; i < Math.Min(data.Length, glyf + 60_000); i++)
            data[i] = 0xFF;
        Font? broken = Font.FromBytes("broken", data);
        Assert.NotNull(broken);
        Vector2 size = broken!.MeasureText("Hello", 20);
        Assert.True(size.X > 0f);
        Assert.True(broken.GetAtlas(33).Texture.Width > 0);
    }

    /// <summary>
    /// Reads the font's table directory: a 12-byte header, then 16-byte records that begin with a
    /// four-letter tag and hold the table's offset at byte 8. Record 2, for instance, starts at
    /// byte 44 and has its offset in bytes 52 to 55. Throws when the tag is absent.
    /// </summary>
    static int FindTable(byte[] data, string tag)
    {
        // Font numbers are stored high byte first, so bytes 0x01 0x02 would read as 258.
        int n = (data[4] << 8) | data[5];
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + (16 * i);
            if (System.Text.Encoding.ASCII.GetString(data, rec, 4) == tag)
                return (data[rec + 8] << 24) | (data[rec + 9] << 16) | (data[rec + 10] << 8) | data[rec + 11];
        }
        throw new InvalidOperationException(tag);
    }
}
