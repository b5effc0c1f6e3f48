using System.Globalization;

namespace Stage.Tests.Text;

[Collection(SharedFonts.Name)]
public class GlyphAtlasTests
{
    [Fact]
    public void A_full_atlas_reuses_its_least_recently_used_page_instead_of_growing()
    {
        Font jp = TextFonts.Load("NotoSansJP-Regular.ttf");
        FontAtlas atlas = jp.GetAtlas(24, pageLimit: 3, pageSide: 128);
        var settings = new TextLayoutSettings(jp, 24);
        const string early = "港を建てて";
        LaidOutText first = TextLayout.Layout(early, settings);
        Assert.False(first.IsStale);
        int evictions = atlas.Evictions;

        // Hundreds of other kanji, a few at a time, as a long session of changing labels would ask for.
        var kanji = new List<char>();
        for (char c = '\u4E00'; kanji.Count < 300; c++)
        {
            if (jp.HasGlyph(c))
                kanji.Add(c);
        }
        for (int i = 0; i < kanji.Count; i += 6)
        {
            TextLayout.Layout(new string(kanji.Skip(i).Take(6).ToArray()), settings);
            Assert.True(atlas.Pages.Count <= 3);
        }
        Assert.True(atlas.Evictions > evictions);
        Assert.True(atlas.GlyphCount < 150, $"{atlas.GlyphCount} glyphs kept");
        Assert.True(first.IsStale);

        // Laid out again, the text draws from live pages with its glyphs baked anew.
        LaidOutText again = TextLayout.Layout(early, settings);
        Assert.False(again.IsStale);
        foreach (PositionedGlyph g in again.Glyphs)
        {
            Assert.Contains(g.Texture, atlas.Pages);
            int ink = 0;
            for (int y = (int)g.Source.Y; y < g.Source.YMax; y++)
            {
                for (int x = (int)g.Source.X; x < g.Source.XMax; x++)
                    ink += g.Texture.GetPixel(x, y).A > 128 ? 1 : 0;
            }
            Assert.True(ink > 10, $"glyph at {g.Source} has {ink} inked pixels");
        }
    }

    [Fact]
    public void Glyphs_asked_for_again_come_from_the_atlas_without_baking()
    {
        FontAtlas atlas = TextFonts.Regular.GetAtlas(31);
        TextLayout.Layout("Ünïcödé ĀĒĪŌŪ", new TextLayoutSettings(TextFonts.Regular, 31));
        int count = atlas.GlyphCount, revision = atlas.Texture.Revision;
        TextLayout.Layout("Ünïcödé ĀĒĪŌŪ", new TextLayoutSettings(TextFonts.Regular, 31));
        Assert.Equal(count, atlas.GlyphCount);
        Assert.Equal(revision, atlas.Texture.Revision);
        Assert.Single(atlas.Pages);
    }

    [Fact]
    public void Shrinking_to_fit_makes_an_atlas_only_for_the_size_it_settles_on()
    {
        Font font = TextFonts.Load("Nunito-Regular.ttf");
        LaidOutText t = TextLayout.Layout("a long line that must shrink a lot", new TextLayoutSettings(font, 60) { MaxWidth = 120f, MaxHeight = 20f, Overflow = TextOverflow.ShrinkToFit });
        Assert.True(t.FontSize < 20);
        Assert.Equal(1, font.AtlasCount);
    }

    // What printable ASCII leaves in a new atlas: every page's pixels, the evictions, and each
    // character's box, page, offsets and advance, pinned from bakes made one glyph after another. The
    // small pages (64 px, two at most) fill up and one is reused within that first bake; the Arabic face
    // lacks most of ASCII, so many characters share its missing-glyph box.
    [Theory]
    [InlineData("Nunito-Regular.ttf", 31, 0, 0, "2029C9987D0DBD725F25DBF9D2879D5F781EB360B1189EFA1E1FA4749155BF1E")]
    [InlineData("Nunito-ExtraBold.ttf", 24, 2, 64, "FF0403BF28ADAADC67DDF8A637BC8117D75D3A5281024328AF1EFBD1753376A0")]
    [InlineData("NotoSansArabic-Regular.ttf", 20, 0, 0, "1ED0FA5F279B6F89D55B3D1AE515DA35DBFA78A9E358649A4846318FC37346E4")]
    [InlineData("NotoSansJP-Bold.ttf", 48, 0, 0, "D2C1BFEFFF6FEAA0CFAFB461DBB9A4F7D7D63FE408868E07A02D9DA62423A431")]
    public void A_new_atlas_holds_printable_ascii_as_bakes_one_glyph_after_another_left_it(string file, int size, int pageLimit, int pageSide, string expected)
    {
        Font font = TextFonts.Load(file);
        FontAtlas atlas = pageLimit > 0 ? font.GetAtlas(size, pageLimit, pageSide) : font.GetAtlas(size);
        var record = new System.Text.StringBuilder();
        record.Append(CultureInfo.InvariantCulture, $"evictions {atlas.Evictions}, glyphs {atlas.GlyphCount}\n");
        foreach (Texture2D page in atlas.Pages)
        {
            foreach (Color32 p in page.Pixels)
                record.Append(p.A).Append(',');
            record.Append('\n');
        }
        for (int c = 32; c < 127; c++)
        {
            Glyph g = atlas.GetGlyph(c);
            record.Append(CultureInfo.InvariantCulture, $"{c}: {g.Rect.X} {g.Rect.Y} {g.Rect.Width} {g.Rect.Height} p{g.Page} {g.OffsetX} {g.OffsetY} {g.Advance:R}\n");
        }
        string hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(record.ToString())));
        Assert.True(hash == expected, $"the atlas hashes to {hash}");
    }
}
