namespace Stage.Tests.Text;

[Collection(SharedFonts.Name)]
public class TextLayoutTests
{
    const string Six = "one two three four five six";

    static TextLayoutSettings Latin(int size = 20) => new(new FontSet(TextFonts.Regular, TextFonts.Bold), size);

    static string[] LineTexts(string source, LaidOutText t) => t.Lines.ToArray().Select(l => source[l.TextStart..l.TextEnd]).ToArray();

    [Theory]
    [InlineData(Six, 90f, new[] { "one two", "three four", "five six" })]
    [InlineData("short", 500f, new[] { "short" })]
    [InlineData("first\nsecond line", float.PositiveInfinity, new[] { "first", "second line" })]
    [InlineData("a\n\nb", float.PositiveInfinity, new[] { "a", "", "b" })]
    [InlineData("   lead and trail   ", float.PositiveInfinity, new[] { "   lead and trail" })]
    public void Lines_wrap_at_spaces_within_the_width_and_break_at_line_feeds(string text, float width, string[] expected)
    {
        LaidOutText t = TextLayout.Layout(text, Latin() with { MaxWidth = width });
        Assert.Equal(expected, LineTexts(text, t));
        foreach (TextLine l in t.Lines)
            Assert.True(l.Width <= width + 0.01f, $"line {l.Width} wider than {width}");
        Assert.Equal(t.Lines.Length * t.LineHeight, t.Size.Y);
        Assert.False(t.Truncated);
    }

    [Fact]
    public void A_word_wider_than_the_line_is_cut_between_letters_and_nothing_is_lost()
    {
        const string word = "Supercalifragilistic";
        LaidOutText t = TextLayout.Layout(word, Latin() with { MaxWidth = 60f });
        string[] lines = LineTexts(word, t);
        Assert.True(lines.Length >= 3, string.Join("|", lines));
        Assert.Equal(word, string.Concat(lines));
        Assert.All(t.Lines.ToArray(), l => Assert.True(l.Width <= 60.01f));
    }

    public static TheoryData<TextOverflow, float, int, bool> OverflowCases => new()
    {
        // overflow, box height in lines, expected lines, truncated
        { TextOverflow.Grow, 1.5f, 3, false },
        { TextOverflow.Wrap, 1.5f, 1, true },
        { TextOverflow.Wrap, 2f, 2, true },
        { TextOverflow.Ellipsis, 1f, 1, true },
        { TextOverflow.Ellipsis, 3f, 3, false },
    };

    [Theory]
    [MemberData(nameof(OverflowCases))]
    public void Overflow_grows_wraps_or_cuts_to_the_box(TextOverflow overflow, float boxLines, int expectedLines, bool truncated)
    {
        float lineHeight = TextFonts.Regular.LineHeight(20);
        LaidOutText t = TextLayout.Layout(Six, Latin() with { MaxWidth = 90f, MaxHeight = boxLines * lineHeight, Overflow = overflow });
        Assert.Equal(expectedLines, t.Lines.Length);
        Assert.Equal(truncated, t.Truncated);
        if (overflow == TextOverflow.Ellipsis && truncated)
        {
            // The cut line ends in the ellipsis, and with it still fits the width.
            TextLine last = t.Lines[^1];
            Assert.True(last.Width <= 90.01f);
            PositionedGlyph end = t.Glyphs[last.GlyphStart + last.GlyphCount - 1];
            Assert.Equal(last.TextEnd, end.Cluster);
            int kept = TextLayout.Layout(Six[last.TextStart..last.TextEnd], Latin()).Glyphs.Length;
            Assert.Equal(kept + 1, last.GlyphCount);
        }
    }

    [Fact]
    public void Shrink_to_fit_steps_the_size_down_until_the_text_fits_the_box()
    {
        float box = TextFonts.Regular.LineHeight(20);
        LaidOutText t = TextLayout.Layout(Six, Latin() with { MaxWidth = 120f, MaxHeight = box, Overflow = TextOverflow.ShrinkToFit });
        Assert.True(t.FontSize < 20, $"size {t.FontSize}");
        Assert.Single(t.Lines.ToArray());
        Assert.True(t.Size.X <= 120.01f && t.Size.Y <= box + 0.01f);
        Assert.False(t.Truncated);
        // A box no size fits: the smallest size, and the result says so.
        LaidOutText tiny = TextLayout.Layout(Six, Latin() with { MaxWidth = 10f, MaxHeight = 5f, Overflow = TextOverflow.ShrinkToFit, MinFontSize = 9 });
        Assert.Equal(9, tiny.FontSize);
        Assert.True(tiny.Truncated);
        // Text that fits keeps its size.
        Assert.Equal(20, TextLayout.Layout("ok", Latin() with { MaxWidth = 120f, MaxHeight = box, Overflow = TextOverflow.ShrinkToFit }).FontSize);
    }

    [Theory]
    [InlineData("[b]Big[/b] deal", true, false, "Big deal")]
    [InlineData("[i]lean[/i] on", false, true, "lean on")]
    [InlineData("[B]Big[/B] deal", true, false, "Big deal")]
    [InlineData("[x]odd[/x] tag", false, false, "[x]odd[/x] tag")]
    public void Markup_switches_bold_and_italic_and_is_not_drawn(string text, bool bold, bool italic, string shown)
    {
        LaidOutText t = TextLayout.Layout(text, Latin());
        LaidOutText plain = TextLayout.Layout(shown, Latin());
        Assert.Equal(plain.Glyphs.Length, t.Glyphs.Length);
        PositionedGlyph first = t.Glyphs[0];
        IReadOnlyList<Texture2D> boldPages = TextFonts.Bold.GetAtlas(20).Pages;
        Assert.Equal(bold, boldPages.Contains(first.Texture));
        Assert.Equal(italic, first.Shear > 0f);
        PositionedGlyph last = t.Glyphs[^1];
        Assert.DoesNotContain(last.Texture, boldPages);
        Assert.Equal(0f, last.Shear);
        // Each glyph points back at its character in the source, markup included.
        Assert.Equal(char.ToLowerInvariant(shown[0]), char.ToLowerInvariant(text[first.Cluster]));
        // With markup off the tags are text.
        LaidOutText literal = TextLayout.Layout(text, Latin() with { Markup = false });
        Assert.Equal(text.Count(c => c != ' '), literal.Glyphs.Length);
    }

    // Names and island titles come from other players through the server: half of a surrogate pair
    // must not stop the text around it from being laid out and drawn. (The halves are put in by code: a
    // test case's strings are passed on as UTF-8, which has no lone halves.)
    [Theory]
    [InlineData("ab", 0xD83D, "cd")]
    [InlineData("abcd", 0xD83D, "")]
    [InlineData("", 0xDE00, "abcd")]
    [InlineData("ab\u0627", 0xD83D, "\u0644cd")]
    public void Half_a_surrogate_pair_is_laid_out_as_a_missing_character_beside_the_rest(string before, int half, string after)
    {
        string text = before + (char)half + after;
        foreach (string t in new[] { text, text + (char)half, (char)0xDE00 + text })
        {
            LaidOutText laid = TextLayout.Layout(t, new TextLayoutSettings(TextFonts.All, 20) { MaxWidth = 400f });
            LaidOutText plain = TextLayout.Layout(before + after, new TextLayoutSettings(TextFonts.All, 20));
            Assert.True(laid.Glyphs.Length >= plain.Glyphs.Length, $"{laid.Glyphs.Length} glyphs");
            Assert.Equal(1, laid.Lines.Length);
            Assert.True(laid.Size.X >= plain.Size.X);
        }
    }

    [Fact]
    public void A_kerned_pair_is_narrower_than_its_letters_side_by_side()
    {
        FontAtlas atlas = TextFonts.Regular.GetAtlas(40);
        float unkerned = atlas.GetGlyph('A').Advance + atlas.GetGlyph('V').Advance;
        float kerned = TextLayout.Measure("AV", Latin(40)).X;
        Assert.True(kerned < unkerned - 0.5f, $"AV {kerned} vs {unkerned}");
        // Font.MeasureText measures the same way.
        Assert.Equal(kerned, TextFonts.Regular.MeasureText("AV", 40).X, 3);
    }

    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, 0.5f)]
    [InlineData(TextAlignment.Right, 1f)]
    public void Lines_line_up_in_the_box(TextAlignment alignment, float share)
    {
        LaidOutText t = TextLayout.Layout("one\nthree four", Latin() with { MaxWidth = 300f, Alignment = alignment });
        foreach (TextLine l in t.Lines)
            Assert.Equal(MathF.Round((300f - l.Width) * share), MathF.Round(l.Left));
        // Without a width the widest line is the box.
        LaidOutText free = TextLayout.Layout("one\nthree four", Latin() with { Alignment = alignment });
        Assert.Equal(MathF.Round((free.Size.X - free.Lines[0].Width) * share), MathF.Round(free.Lines[0].Left));
    }

    [Fact]
    public void Glyphs_stand_left_to_right_on_their_lines_and_the_caret_follows_them()
    {
        const string text = "Hello world\nline two";
        LaidOutText t = TextLayout.Layout(text, Latin());
        Assert.Equal(2, t.Lines.Length);
        Assert.True(t.Lines[0].Baseline > t.Lines[1].Baseline);
        float lastX = float.MinValue;
        foreach (PositionedGlyph g in t.Glyphs[..t.Lines[0].GlyphCount])
        {
            Assert.True(g.Destination.X > lastX);
            lastX = g.Destination.X;
            Assert.True(g.Destination.Y >= 0f && g.Destination.YMax <= t.Size.Y + 1f);
        }
        float caret = -1f;
        for (int i = 0; i <= 11; i++)
        {
            (float x, int line) = t.CaretPosition(i);
            Assert.Equal(0, line);
            Assert.True(x > caret, $"caret {i} at {x}");
            caret = x;
        }
        Assert.Equal(t.Lines[0].Width, t.CaretPosition(11).X, 2);
        Assert.Equal((0f, 1), t.CaretPosition(12));
        // A tap finds the nearest caret position back: on each index's own spot, past a line's end, on the second line.
        for (int i = 0; i <= 11; i++)
            Assert.Equal(i, t.IndexAt(t.CaretPosition(i).X + 0.4f, t.Lines[0].Baseline));
        Assert.Equal(11, t.IndexAt(500f, t.Size.Y + 10f));
        Assert.Equal(12, t.IndexAt(-5f, t.Lines[1].Baseline));
        Assert.Equal(text.Length, t.IndexAt(500f, -10f));
    }

    [Fact]
    public void Laying_out_again_into_the_same_result_gives_the_same_glyphs()
    {
        var into = new LaidOutText();
        TextLayoutSettings s = Latin() with { MaxWidth = 90f };
        TextLayout.Layout(Six, s, into);
        PositionedGlyph[] first = into.Glyphs.ToArray();
        TextLayout.Layout("something else entirely", s, into);
        TextLayout.Layout(Six, s, into);
        Assert.Equal(first, into.Glyphs.ToArray());
        Assert.Equal(new TextLayoutSettings(s.Fonts, 20) { MaxWidth = 90f }, s);
    }

    [Theory]
    [InlineData("frame 60   drawn 61   smoke 17", null, false)]
    [InlineData("ابنِ ميناءً في المستوى 5 وشاهد مدينتك تنمو.", "ar", false)]
    [InlineData("港を建てて、島の町が育つのを見守ろう。", "ja", false)]
    [InlineData("ابنِ ميناءً في المستوى 5 وشاهد مدينتك تنمو.", "ar-AE", true)]
    [InlineData("港を建てて、島の町が育つのを見守ろう。", "ja-JP", true)]
    [InlineData("frame 60   drawn 61   smoke 17", "en_GB", true)]
    public void Laying_out_again_into_a_kept_result_makes_no_garbage(string text, string? language, bool alignmentFollowsDirection)
    {
        // A label whose text changes every frame (a counter, a timer) lays out every frame; a label's
        // alignment follows the reading direction unless it is told otherwise.
        var into = new LaidOutText();
        var s = new TextLayoutSettings(TextFonts.All, 20)
        {
            MaxWidth = 200f, Language = language, Overflow = TextOverflow.Ellipsis, MaxHeight = 60f, AlignmentFollowsDirection = alignmentFollowsDirection,
        };
        for (int i = 0; i < 3; i++)
            TextLayout.Layout(text, s, into);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
            TextLayout.Layout(text, s, into);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Brackets_in_right_to_left_text_open_towards_what_they_enclose_with_or_without_the_shaper(bool shaperMissing)
    {
        const string line = "الإصدار 1.8.2 (93965)";
        LaidOutText? laid = null;
        var thread = new Thread(() =>
        {
            TextLayoutEngine.Current.ShaperMissing = shaperMissing;
            laid = TextLayout.Layout(line, new TextLayoutSettings(TextFonts.All, 24));
        });
        thread.Start();
        thread.Join();
        PositionedGlyph[] glyphs = laid!.Glyphs.ToArray().OrderBy(g => g.Destination.X).ToArray();
        // Read from the left the line shows "(93965) 1.8.2" and then the word: the logical closing bracket
        // stands leftmost drawn as an opening one, and the logical opening one after the number, closing.
        PositionedGlyph logicalClose = glyphs[0];
        PositionedGlyph logicalOpen = glyphs[6];
        Assert.Equal((line.IndexOf(')', StringComparison.Ordinal), line.IndexOf('(', StringComparison.Ordinal)), (logicalClose.Cluster, logicalOpen.Cluster));
        Assert.Equal(PictureOf('(', logicalClose), logicalClose.Source);
        Assert.Equal(PictureOf(')', logicalOpen), logicalOpen.Source);
    }

    // The picture of a character in the atlas the glyph was drawn from.
    static Rect PictureOf(char c, PositionedGlyph drawn)
    {
        FontSet all = TextFonts.All;
        foreach (Font font in all.Fallbacks.Select(f => f.Fonts.Regular).Prepend(all.Regular))
        {
            FontAtlas atlas = font.GetAtlas(24);
            if (atlas.Pages.Contains(drawn.Texture))
                return atlas.GetGlyph(c).Rect;
        }
        throw new InvalidOperationException("no font drew " + drawn.Texture.Name);
    }

    [Theory]
    [InlineData("linux-x64", "libHarfBuzzSharp.so")]
    [InlineData("linux-arm64", "libHarfBuzzSharp.so")]
    [InlineData("win-x64", "libHarfBuzzSharp.dll")]
    [InlineData("win-arm64", "libHarfBuzzSharp.dll")]
    [InlineData("osx", "libHarfBuzzSharp.dylib")]
    public void The_native_shaper_ships_for_every_desktop_system_so_text_is_shaped_there_too(string runtime, string library)
    {
        // A build for any desktop system carries the shaper beside the program; without it that system would
        // lay out one glyph per character, unjoined, which is wrong for Arabic, Farsi and Thai.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "runtimes", runtime, "native", library)), runtime + "/" + library);
    }

    [Fact]
    public void Without_the_native_shaper_text_still_lays_out_one_glyph_per_character()
    {
        LaidOutText? latin = null, arabic = null;
        // A thread of its own has an engine of its own, so no other test sees the shaper as missing.
        var thread = new Thread(() =>
        {
            TextLayoutEngine.Current.ShaperMissing = true;
            latin = TextLayout.Layout("AV ok", Latin(40));
            arabic = TextLayout.Layout("سلام", new TextLayoutSettings(TextFonts.All, 24));
        });
        thread.Start();
        thread.Join();
        FontAtlas atlas = TextFonts.Regular.GetAtlas(40);
        Assert.Equal(4, latin!.Glyphs.Length);
        // Unkerned: the 'o' stands at the sum of the plain advances before it.
        float unkerned = atlas.GetGlyph('A').Advance + atlas.GetGlyph('V').Advance + atlas.GetGlyph(' ').Advance;
        Assert.InRange(latin.Glyphs[2].Destination.X - atlas.GetGlyph('o').OffsetX, unkerned - 0.6f, unkerned + 0.6f);
        Assert.True(arabic!.RightToLeft);
        Assert.Equal(0, arabic.Glyphs.ToArray().MaxBy(g => g.Destination.X).Cluster);
    }
}
