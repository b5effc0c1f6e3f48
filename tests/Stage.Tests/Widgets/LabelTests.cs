/*
 * Checks Label at three levels: its size and line count against the text layout, its pixels and
 * panel rebuilds in a drawn scene, and its text when driven by LocalizeLabel. Make sets the fonts
 * and builds the label inside a UiScene that the test owns and disposes. The class joins the
 * shared fonts collection, so xUnit does not run it in parallel with other tests of that
 * collection.
 */
using System.Numerics;
using Stage.Tests.Text;
using Stage.Widgets;

namespace Stage.Tests.Widgets;

[Collection(SharedFonts.Name)]
public class LabelTests
{
    static Label Make(UiScene ui, string text, int width = 200)
    {
        // DefaultFonts is static, so it is set here for each label instead of relying on which
        // test ran before.
        Label.DefaultFonts = new FontSet(TextFonts.Regular, TextFonts.Bold);
        Label l = ui.Add<Label>("label", null, 0, 0, width, 10);
        l.FontSize = 20;
        l.Text = text;
        return l;
    }

    [Fact]
    public void A_label_measures_through_the_text_layout_and_grows_to_its_wrapped_lines()
    {
        using var ui = new UiScene();
        Label l = Make(ui, "one two three four five six seven eight", width: 120);
        // The same fonts, size and width as the label, so both layouts must break lines alike.
        var settings = new TextLayoutSettings(Label.DefaultFonts!, 20) { MaxWidth = 120 };
        LaidOutText expected = TextLayout.Layout(l.Text, settings);
        Assert.True(expected.Lines.Length > 1, $"{expected.Lines.Length} lines {expected.Size} label {l.Layout.Lines.Length} {l.PrintedSize} {l.Width}x{l.Height}");
        Assert.Equal(expected.Lines.Length, l.Layout.Lines.Length);
        // The label's height is a whole number, so the measured height is rounded up to keep the
        // last line inside.
        Assert.True((int)MathF.Ceiling(expected.Size.Y) == l.Height, $"{expected.Lines.Length} lines {expected.Size} label {l.Layout.Lines.Length} {l.PrintedSize} {l.Width}x{l.Height}");

        l.AutoWidth = true;
        // No MaxWidth here: an auto-width label takes the text's unwrapped width and so ends up
        // with one line.
        Vector2 one = TextLayout.Measure(l.Text, new TextLayoutSettings(Label.DefaultFonts!, 20));
        Assert.Equal((int)MathF.Ceiling(one.X), l.Width);
        Assert.Equal(1, l.Layout.Lines.Length);
    }

    /// <summary>
    /// Bold keeps one line but changes its width; replacing the line feed with a space turns two
    /// lines into one.
    /// </summary>
    [Theory]
    [InlineData("plain words", "[b]plain words[/b]", true)]
    [InlineData("first\nsecond", "first second", false)]
    public void Markup_and_line_feeds_change_the_layout(string a, string b, bool sameLines)
    {
        using var ui = new UiScene();
        Label l = Make(ui, a, width: 400);
        l.AutoWidth = true;
        // Size and line count are read before the text is replaced, since both describe the
        // label's current text.
        Vector2 sizeA = l.PrintedSize;
        int linesA = l.Layout.Lines.Length;
        l.Text = b;
        Vector2 sizeB = l.PrintedSize;
        Assert.Equal(sameLines, linesA == l.Layout.Lines.Length);
        Assert.NotEqual(sizeA.X, sizeB.X);
    }

    [Fact]
    public void A_label_draws_its_letters_where_its_pivot_places_them_and_lays_out_only_on_change()
    {
        using var ui = new UiScene();
        Label l = Make(ui, "Hello", width: 200);
        l.Overflow = TextOverflow.Wrap;
        l.Height = 40;
        l.Pivot = Pivot.Left;
        l.Color = new Color(1, 0, 0);
        ui.Step();
        bool ink = false;
        // With a left pivot at the origin the text starts at x = 0 and is centred on y = 0, so its
        // ink must show up in this strip.
        for (int x = 0; x < 50 && !ink; x++)
        {
            for (int y = -10; y <= 10 && !ink; y++)
                ink = ui.PixelAt(x, y).R > 128;
        }
        Assert.True(ink);
        // Inside the 200 wide label but beyond the end of the short word, so only the background
        // shows.
        Assert.Equal(new Color32(0, 0, 0, 255), ui.PixelAt(150, 0));

        // Taken after the first frame: three idle frames must add no rebuild, and one text change
        // exactly one.
        int rebuilds = ui.Root.Panel.Rebuilds;
        ui.Step(3);
        Assert.Equal(rebuilds, ui.Root.Panel.Rebuilds);
        l.Text = "Hello!";
        ui.Step();
        Assert.Equal(rebuilds + 1, ui.Root.Panel.Rebuilds);
    }

    sealed class Table(Dictionary<string, Dictionary<string, string>> texts) : ILocalization
    {
        public string Language { get; set; } = "en";

        /// <summary>
        /// A missing key gives null, but a language with no table throws.
        /// </summary>
        public string? Get(string key) => texts[Language].GetValueOrDefault(key);
    }

    [Fact]
    public void A_localised_label_shows_its_key_at_once_and_again_after_a_language_switch()
    {
        using var ui = new UiScene();
        var table = new Table(new()
        {
            ["en"] = new() { ["ok"] = "OK" },
            ["de"] = new() { ["ok"] = "Gut" },
        });
        Localization.Provider = table;
        Label l = Make(ui, string.Empty);
        LocalizeLabel loc = l.SceneObject.AddComponent<LocalizeLabel>();
        loc.Key = "ok";
        Assert.Equal("OK", l.Text);
        table.Language = "de";
        // The provider has no change event of its own, so this call is what makes the label look
        // its key up again and take over the language.
        Localization.NotifyLanguageChanged();
        Assert.Equal("Gut", l.Text);
        Assert.Equal("de", l.Language);
        // With no translation found, the key itself is shown.
        loc.Key = "missing";
        Assert.Equal("missing", l.Text);
    }
}
