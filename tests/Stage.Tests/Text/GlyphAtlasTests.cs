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
}
