/*
 * Checks how text in many scripts is laid out: which font face draws each character, which way a
 * line reads, where it may break and how it aligns. The tests build settings over the whole font
 * set through All, pass a string to TextLayout.Layout and inspect the glyphs and lines that come
 * back. A glyph's Cluster is an index into the source string, so visual order is checked by
 * comparing the positions of known characters. The fonts and their atlases are shared with other
 * test classes, so the class joins the SharedFonts collection, whose tests take turns.
 */
namespace Stage.Tests.Text;

[Collection(SharedFonts.Name)]
public class ScriptLayoutTests
{
    /// <summary>
    /// With a null language the layout has only the text itself to take its direction and its Han
    /// face from.
    /// </summary>
    static TextLayoutSettings All(string? language = null, int size = 24) => new(TextFonts.All, size) { Language = language };

    static string[] Faces(LaidOutText t) => t.Glyphs.ToArray().Select(TextFonts.FaceOf).ToArray();

    /// <summary>
    /// The Han cases share code points between faces, so the language decides: 世界你好 is SC under
    /// zh-CN and TC under zh-TW. With no language, the kana in こんにちは世界 bring its kanji to the
    /// Japanese face too.
    /// </summary>
    [Theory]
    [InlineData("Hello", null, "Nunito")]
    [InlineData("Привет, мир", null, "Nunito")]
    [InlineData("Tiếng Việt", null, "Nunito")]
    [InlineData("مرحبا بالعالم", null, "NotoSansArabic")]
    [InlineData("سلام دنیا", "fa-IR", "NotoSansArabic")]
    [InlineData("สวัสดีครับ", null, "NotoSansThai")]
    [InlineData("こんにちは世界", null, "NotoSansJP")]
    [InlineData("世界你好", "zh-CN", "NotoSansSC")]
    [InlineData("世界你好", "zh-TW", "NotoSansTC")]
    [InlineData("世界", "ja-JP", "NotoSansJP")]
    [InlineData("안녕하세요", null, "NotoSansKR")]
    public void Each_script_is_drawn_from_the_font_that_has_it(string text, string? language, string face)
    {
        LaidOutText t = TextLayout.Layout(text, All(language));
        // Assert.All passes on an empty collection, so a layout that drew nothing has to be caught
        // first.
        Assert.NotEmpty(t.Glyphs.ToArray());
        Assert.All(Faces(t), f => Assert.Equal(face, f));
    }

    [Fact]
    public void A_line_of_many_scripts_picks_a_font_per_run()
    {
        const string text = "Hi مرحبا สวัสดี 你好 Ok";
        LaidOutText t = TextLayout.Layout(text, All("zh-CN"));
        // Grouping comes first because ส occurs twice in the text, and ToDictionary throws on a
        // repeated key.
        var byChar = t.Glyphs.ToArray().GroupBy(g => text[g.Cluster]).ToDictionary(g => g.Key, g => TextFonts.FaceOf(g.First()));
        Assert.Equal("Nunito", byChar['H']);
        Assert.Equal("NotoSansArabic", byChar['م']);
        Assert.Equal("NotoSansThai", byChar['ส']);
        Assert.Equal("NotoSansSC", byChar['你']);
        Assert.Equal("Nunito", byChar['O']);
    }

    [Fact]
    public void Arabic_reads_right_to_left_with_joined_letter_forms()
    {
        const string word = "سلام";
        LaidOutText t = TextLayout.Layout(word, All());
        Assert.True(t.RightToLeft);
        Assert.True(t.Lines[0].RightToLeft);
        // The first letter stands rightmost, the last leftmost.
        PositionedGlyph[] glyphs = t.Glyphs.ToArray();
        Assert.Equal(0, glyphs.MaxBy(g => g.Destination.X).Cluster);
        Assert.Equal(word.Length - 1, glyphs.MinBy(g => g.Destination.X).Cluster);
        // Joined forms are other glyphs than the letters alone: seen (initial) and lam (medial) differ from their isolated shapes.
        foreach (int i in new[] { 0, 1 })
        {
            PositionedGlyph joined = glyphs.First(g => g.Cluster == i);
            // Laid out with the same fonts and size, so the same glyph would have the same Source
            // box in the atlas, and a different box means another letter form.
            PositionedGlyph alone = TextLayout.Layout(word[i].ToString(), All()).Glyphs[0];
            Assert.NotEqual(alone.Source, joined.Source);
        }
        // The caret starts at the right edge and ends at the left; taps find those ends again.
        Assert.Equal(t.Lines[0].Left + t.Lines[0].Width, t.CaretPosition(0).X, 1);
        Assert.Equal(t.Lines[0].Left, t.CaretPosition(word.Length).X, 1);
        // Points outside the line snap to its ends, which are swapped here: past the right edge is
        // index 0, left of the box is index 4.
        Assert.Equal(0, t.IndexAt(t.Size.X + 5f, t.Lines[0].Baseline));
        Assert.Equal(word.Length, t.IndexAt(-5f, t.Lines[0].Baseline));
    }

    [Fact]
    public void Numbers_and_Latin_inside_right_to_left_text_keep_their_own_order()
    {
        const string text = "العدد 123 abc هنا";
        LaidOutText t = TextLayout.Layout(text, All());
        // Takes the first glyph that matches, so it suits only characters that occur once in the
        // text, as those asked for below do.
        float X(char c) => t.Glyphs.ToArray().First(g => text[g.Cluster] == c).Destination.X;
        Assert.True(X('1') < X('2') && X('2') < X('3'), "digits left to right");
        Assert.True(X('a') < X('b') && X('b') < X('c'), "Latin left to right");
        // Read right to left: the first word is rightmost, then the number, then the Latin, then the last word.
        Assert.True(X('ل') > X('3') && X('1') > X('c') && X('a') > X('ن'));
    }

    /// <summary>
    /// The second value lists source characters, not the mirrored pictures: "1.8.2 (93965)" shows
    /// the number rightmost and the logical closing bracket leftmost, hence ")93965(1.8.2". In "1,
    /// 2" a space follows the comma, so it joins no number and the two numbers run right to left,
    /// giving "2,1".
    /// </summary>
    [Theory]
    [InlineData("السعر 1,5 درهم", "1,5")]
    [InlineData("السعر 1,250.75 درهم", "1,250.75")]
    [InlineData("السعر ١٫٥ درهم", "١٫٥")]
    [InlineData("السعر ١٬٢٥٠٫٧٥ درهم", "١٬٢٥٠٫٧٥")]
    [InlineData("التقدم 11% اليوم", "11%")]
    [InlineData("الإصدار 1.8.2 (Debug Build 93965)", ")DebugBuild93965(1.8.2")]
    [InlineData("الإصدار 1.8.2 (93965)", ")93965(1.8.2")]
    [InlineData("العدد 1, 2 هنا", "2,1")]
    public void Numbers_with_their_separators_read_left_to_right_in_right_to_left_text(string text, string seen)
    {
        // What is not an Arabic letter, left to right on the screen (spaces draw nothing): a number's
        // separators and signs stay inside it, and brackets in a right-to-left line swap ends (each is drawn mirrored).
        LaidOutText t = TextLayout.Layout(text, All("ar"));
        // Distinct keeps a character that yields several glyphs from being counted twice. The
        // Arabic decimal, thousands and percent signs are let through whatever class Bidi gives
        // them.
        string shown = string.Concat(t.Glyphs.ToArray().OrderBy(g => g.Destination.X).Select(g => g.Cluster).Distinct()
            .Select(c => text[c]).Where(c => Scripts.Bidi(c) != BidiClass.Right || c is '\u066B' or '\u066C' or '\u066A'));
        Assert.Equal(seen, shown.Trim());
    }

    [Fact]
    public void Arabic_inside_left_to_right_text_is_reversed_in_place()
    {
        const string text = "Go سلام now";
        LaidOutText t = TextLayout.Layout(text, All());
        Assert.False(t.RightToLeft);
        float X(int i) => t.Glyphs.ToArray().First(g => g.Cluster == i).Destination.X;
        // Index 0 is 'G', 3 to 6 are the Arabic word and 8 is 'n', so its last letter must stand
        // left of its first, with the Latin words on either side.
        Assert.True(X(0) < X(6) && X(6) < X(3) && X(3) < X(8));
    }

    [Theory]
    [InlineData(TextAlignment.Left, true, TextAlignment.Right)]
    [InlineData(TextAlignment.Right, true, TextAlignment.Left)]
    [InlineData(TextAlignment.Center, true, TextAlignment.Center)]
    [InlineData(TextAlignment.Left, false, TextAlignment.Left)]
    public void A_right_to_left_paragraph_mirrors_an_alignment_that_follows_the_reading_direction(TextAlignment asked, bool follows, TextAlignment seen)
    {
        TextLayoutSettings s = All("ar") with { MaxWidth = 400f, Alignment = asked, AlignmentFollowsDirection = follows };
        TextLine line = TextLayout.Layout("مرحبا", s).Lines[0];
        // Left is the edge of the 400 px box, right leaves the free space before the line, and the
        // centre is rounded to a whole pixel.
        float expected = seen switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Center => MathF.Round((400f - line.Width) / 2f),
            _ => 400f - line.Width,
        };
        Assert.Equal(expected, line.Left, 1);
        // In an Arabic screen a name in Latin letters lines up with the Arabic around it.
        TextLine name = TextLayout.Layout("Bob", s).Lines[0];
        Assert.Equal(seen == TextAlignment.Left ? 0f : seen == TextAlignment.Right ? 400f - name.Width : MathF.Round((400f - name.Width) / 2f), name.Left, 1);
        // With no language, the paragraph's own direction decides.
        TextLine english = TextLayout.Layout("Bob", s with { Language = null }).Lines[0];
        // Compared with asked, not seen: "Bob" reads left to right by itself, so nothing is
        // mirrored even when follows is true.
        Assert.Equal(asked == TextAlignment.Left ? 0f : asked == TextAlignment.Right ? 400f - english.Width : MathF.Round((400f - english.Width) / 2f), english.Left, 1);
        TextLine arabic = TextLayout.Layout("مرحبا", s with { Language = null }).Lines[0];
        Assert.Equal(line.Left, arabic.Left, 1);
    }

    [Fact]
    public void Chinese_and_Japanese_wrap_between_characters_but_not_before_closing_punctuation()
    {
        const string text = "建造一座港口，看着你的岛屿城镇不断发展。";
        // The width is 156 px. At 24 px a character six fit, and the seventh is the first '，', so
        // a break made on width alone would start the second line with it.
        LaidOutText t = TextLayout.Layout(text, All("zh-CN") with { MaxWidth = 24f * 6.5f });
        Assert.True(t.Lines.Length >= 3);
        foreach (TextLine l in t.Lines)
        {
            Assert.True(l.Width <= (24f * 6.5f) + 0.01f);
            Assert.NotEqual('，', text[l.TextStart]);
            Assert.NotEqual('。', text[l.TextStart]);
        }
        // The text has no spaces to drop at a break, so the line ranges must join up without a gap
        // or an overlap.
        Assert.Equal(text, string.Concat(t.Lines.ToArray().Select(l => text[l.TextStart..l.TextEnd])));
    }

    [Fact]
    public void Thai_wraps_at_syllable_edges_and_fits_when_shrunk()
    {
        const string text = "สร้างท่าเรือแล้วดูเมืองบนเกาะของคุณเติบโต";
        LaidOutText t = TextLayout.Layout(text, All("th") with { MaxWidth = 150f });
        Assert.True(t.Lines.Length >= 2);
        Assert.Equal(text, string.Concat(t.Lines.ToArray().Select(l => text[l.TextStart..l.TextEnd])));
        // The first line is skipped because it starts where the text does, not at a chosen break.
        foreach (TextLine l in t.Lines.ToArray().Skip(1))
        {
            // No line starts with a mark or a following vowel that belongs to the letter before it.
            System.Globalization.UnicodeCategory cat = char.GetUnicodeCategory(text[l.TextStart]);
            Assert.NotEqual(System.Globalization.UnicodeCategory.NonSpacingMark, cat);
            // These vowels are letters by Unicode category, so the check for non-spacing marks
            // does not catch them.
            Assert.DoesNotContain(text[l.TextStart], "ะาำ");
        }
        // Shrinking into a box of two lines wraps rather than shrinking to one line.
        float box = 2 * TextFonts.All.Regular.LineHeight(22);
        LaidOutText shrunk = TextLayout.Layout(text, All("th", 22) with { MaxWidth = 200f, MaxHeight = box, Overflow = TextOverflow.ShrinkToFit });
        Assert.Equal(2, shrunk.Lines.Length);
        Assert.False(shrunk.Truncated);
    }

    [Fact]
    public void Thai_marks_sit_on_their_letters_within_the_line()
    {
        const string text = "สวัสดี";
        LaidOutText t = TextLayout.Layout(text, All());
        PositionedGlyph[] glyphs = t.Glyphs.ToArray();
        // The vowel mark above (U+0E31) is a glyph of its own, drawn over its consonant rather than beside it.
        PositionedGlyph mark = glyphs.First(g => g.Cluster == 1 && g.Destination.Y > glyphs[0].Destination.Y + 4);
        PositionedGlyph consonant = glyphs.First(g => g.Cluster == 1 && g.Destination.Y <= glyphs[0].Destination.Y + 1);
        // Two spans overlap when each one starts before the other ends.
        Assert.True(mark.Destination.X < consonant.Destination.XMax && mark.Destination.XMax > consonant.Destination.X);
    }

    [Fact]
    public void Every_language_of_the_game_has_every_character_in_some_font()
    {
        // The count is pinned, so adding or removing a specimen line means changing it here too.
        Assert.Equal(24, TextFonts.Specimens.Count);
        var faces = new List<Font> { TextFonts.All.Regular };
        faces.AddRange(TextFonts.All.Fallbacks.Select(f => f.Fonts.Regular));
        foreach (var (name, locale, line) in TextFonts.Specimens)
        {
            // Runes rather than chars, so a character stored as a surrogate pair is looked up as
            // one code point.
            foreach (System.Text.Rune r in line.EnumerateRunes())
            {
                // A space and the zero-width non-joiner (U+200C), which Farsi uses inside words,
                // draw nothing, so no font is required to have them.
                if (r.Value is ' ' or 0x200C)
                    continue;
                Assert.True(faces.Any(f => f.HasGlyph(r.Value)), $"{name}: no font has U+{r.Value:X4}");
            }
            LaidOutText t = TextLayout.Layout(line, All(locale));
            Assert.NotEmpty(t.Glyphs.ToArray());
            Assert.Equal(locale is "ar-AE" or "fa-IR", t.RightToLeft);
        }
    }
}
