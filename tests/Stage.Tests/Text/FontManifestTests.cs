/*
 * Checks how a font list file becomes a FontSet, first with the game's own list and then with
 * small lists written for the test. The constructor copies three real fonts into a fresh temporary
 * folder, and Load writes the list beside them, replacing the previous one, before reading it
 * back.
 */
using Stage.Tests.Support;

namespace Stage.Tests.Text;

[Collection(SharedFonts.Name)]
public sealed class FontManifestTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), $"stage-fonts-{Guid.NewGuid():N}");

    public FontManifestTests()
    {
        Directory.CreateDirectory(_folder);
        foreach (string f in new[] { "Nunito-Regular.ttf", "Nunito-ExtraBold.ttf", "NotoSansThai-Regular.ttf" })
            File.Copy(Path.Combine(TextFonts.Folder, f), Path.Combine(_folder, f));
    }

    public void Dispose() => Directory.Delete(_folder, true);

    FontSet? Load(string text)
    {
        string path = Path.Combine(_folder, "fonts.tsv");
        File.WriteAllText(path, text);
        return FontManifest.Load(path);
    }

    [Fact]
    public void The_game_font_list_gives_the_main_family_and_every_fallback()
    {
        FontSet all = TextFonts.All;
        Assert.Equal("Nunito-Regular", all.Regular.Name);
        Assert.Equal("Nunito-ExtraBold", all.Bold!.Name);
        Assert.Equal(6, all.Fallbacks.Count);
        Assert.Contains(all.Fallbacks, f => f.Languages.Contains("zh-TW") && f.Fonts.Regular.Name == "NotoSansTC-Regular");
    }

    [Fact]
    public void A_missing_fallback_is_left_out_with_an_error_and_a_missing_main_font_gives_null()
    {
        using var log = new CapturedLog();
        // Mixes CRLF and LF line ends, and puts the missing font before the Thai one to show that
        // reading goes on past it.
        FontSet? set = Load("# comment\r\nNunito-Regular.ttf\tNunito-ExtraBold.ttf\t-\r\nGone.ttf\t-\tja\nNotoSansThai-Regular.ttf\t-\tth\n");
        Assert.NotNull(set);
        Assert.Equal("NotoSansThai-Regular", Assert.Single(set!.Fallbacks).Fonts.Regular.Name);
        Assert.Single(log.Errors);
        // The first font line names the main font; a good font on the next line does not take its
        // place.
        Assert.Null(Load("Gone.ttf\t-\t-\nNunito-Regular.ttf\t-\t-\n"));
        Assert.Null(Load("# nothing here\n"));
        Assert.Null(FontManifest.Load(Path.Combine(_folder, "absent.tsv")));
        // One error from the first list and one from each of the three null results.
        Assert.Equal(4, log.Errors.Count());
    }
}
