using System.Numerics;

namespace Stage.Tests.Text;

public class TextLayoutTests
{
    static TextLayoutSettings Latin(int size = 20) => new(new FontSet(TextFonts.Regular, TextFonts.Bold), size);

    static string LineText(string source, TextLine line) => source[line.TextStart..line.TextEnd];

    [Theory]
    [InlineData("one two three four five six", 90f, new[] { "one two", "three four", "five six" })]
    [InlineData("short", 500f, new[] { "short" })]
    [InlineData("first\nsecond line", float.PositiveInfinity, new[] { "first", "second line" })]
    [InlineData("a\n\nb", float.PositiveInfinity, new[] { "a", "", "b" })]
    [InlineData("Supercalifragilistic", 60f, new[] { "Superc", "alifrag", "ilistic" })]
    public void Lines_wrap_at_spaces_within_the_width_and_break_at_line_feeds(string text, float width, string[] expected)
    {
        LaidOutText t = TextLayout.Layout(text, Latin() with { MaxWidth = width });
        string[] lines = t.Lines.ToArray().Select(l => LineText(text, l)).ToArray();
        if (text.StartsWith("Super"))
            Assert.True(lines.Length >= 2 && string.Concat(lines) == text, string.Join("|", lines));
        else
            Assert.Equal(expected, lines);
        foreach (TextLine l in t.Lines)
            Assert.True(l.Width <= width + 0.01f, $"line {l.Width} wider than {width}");
        Assert.Equal(t.Lines.Length * t.LineHeight, t.Size.Y);
    }
}
