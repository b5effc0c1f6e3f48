/*
 * Checks the text lookup with its fallbacks and warnings, the switch between languages, and the
 * parser that turns PO text into a table of keys and texts. Assigning Localization.Language
 * selects the table that GetText and Find read, with English behind it. That state is static, so
 * the tests that touch it open a LocalizationScope first. Those needing tables of their own write
 * them through TempAssets before assigning the language.
 */
using DunmereTests.Core;
using Stage;

namespace DunmereTests.Shell;

public class LocalizationTests
{
    [Fact]
    public void A_key_the_language_lacks_shows_English_then_itself_with_one_warning_per_key()
    {
        using var texts = new LocalizationScope();
        using var assets = new TempAssets();
        // The key retry exists only in English and no_such_key in neither table, which gives one
        // case for each step of the fallback.
        assets.Table("English", ("play", "Play"), ("retry", "Try again"));
        assets.Table("German", ("play", "Spielen"));
        using var log = new LogCapture();

        Localization.Language = "German";
        Assert.Equal("Spielen", Localization.GetText("play"));
        // Each missing key is asked for three times, yet the log compared below holds one warning
        // for each.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("Try again", Localization.GetText("retry"));
            Assert.Equal("no_such_key", Localization.GetText("no_such_key"));
        }
        Assert.Equal("no_such_key", Localization.GetText("no_such_key", warnIfMissing: false));
        Assert.Equal(
            ["Localization key 'retry' is missing in German; showing the English text.", "Localization key 'no_such_key' not found."],
            log.Of(LogType.Warning));
        // Find falls back to English like GetText, but answers null where GetText would show the
        // key itself.
        Assert.Equal("Try again", Localization.Find("retry"));
        Assert.Null(Localization.Find("no_such_key"));

        // A switch starts the warnings afresh: each language is reported on its own.
        Localization.Language = "German";
        // German was already the language, so assigning the same value also counts as a switch:
        // the two earlier warnings and a new one for retry make three.
        Localization.GetText("retry");
        Assert.Equal(3, log.Of(LogType.Warning).Count());
    }

    [Fact]
    public void A_missing_table_is_an_error_and_leaves_English_in_its_place()
    {
        using var texts = new LocalizationScope();
        using var assets = new TempAssets();
        assets.Table("English", ("play", "Play"));
        using var log = new LogCapture();

        Localization.Language = "Atlantean";

        // The language keeps the requested name although no table was found for it; only the texts
        // come from English.
        Assert.Equal("Atlantean", Localization.Language);
        Assert.Equal("Play", Localization.GetText("play"));
        Assert.Single(log.Of(LogType.Error), e => e.Contains("localization/Atlantean.po", StringComparison.Ordinal));
    }

    [Fact]
    public void Before_a_language_is_chosen_keys_show_themselves_without_warnings()
    {
        using var texts = new LocalizationScope();
        // The scope resets the texts when it is disposed, not when it is opened, so the empty
        // starting state has to be made here.
        Localization.Reset();
        using var log = new LogCapture();
        Assert.Equal("play", Localization.GetText("play"));
        Assert.Empty(log.Of(LogType.Warning));
    }

    [Fact]
    public void Switching_tells_the_listeners_once()
    {
        using var texts = new LocalizationScope();
        int told = 0;
        void Count() => told++;
        Localization.LanguageChanged += Count;
        try
        {
            Localization.Language = "Danish";
            // The count is read straight after the assignment, so the listeners must be told
            // before the setter returns.
            Assert.Equal(1, told);
            Assert.Equal("Spil", Localization.GetText("play"));
            Assert.Equal("da-DK", Localization.LocaleIdentifier);
        }
        finally
        {
            // The event is static; without this a failed assertion would leave the handler
            // subscribed for later tests.
            Localization.LanguageChanged -= Count;
        }
    }

    [Fact]
    public void A_PO_file_is_read_with_contexts_multi_line_strings_and_escapes_and_skips_what_carries_no_text()
    {
        // A raw string leaves backslashes alone, so the parser itself has to decode the escaped
        // quotes, tabs and line ends.
        const string po = """
            # A translator's comment
            msgid ""
            msgstr ""
            "Language: de_DE\n"

            msgctxt "welcome"
            msgid "Hello"
            msgstr "Hallo, "
            "\"Welt\"\n\tweiter \\ fertig"

            #, fuzzy
            msgctxt "guessed"
            msgid "Guess"
            msgstr "Geraten"

            msgctxt "untranslated"
            msgid "Later"
            msgstr ""

            msgid "plain_key"
            msgstr "Ohne Kontext"

            msgctxt "plural"
            msgid "one house"
            msgid_plural "{0} houses"
            msgstr[0] "ein Haus"
            msgstr[1] "{0} Häuser"

            #~ msgctxt "old"
            #~ msgid "Old"
            #~ msgstr "Alt"
            """;
        Dictionary<string, string> table = LocalizationTable.Parse(po, "test.po");
        // The context is the key, or the msgid where there is none, as with plain_key. Continued
        // strings are joined, and a plural keeps only its first form. The header, the fuzzy entry,
        // the empty translation and the commented-out entry leave nothing behind.
        Assert.Equal(
            new Dictionary<string, string>
            {
                ["welcome"] = "Hallo, \"Welt\"\n\tweiter \\ fertig",
                ["plain_key"] = "Ohne Kontext",
                ["plural"] = "ein Haus",
            },
            table);
    }

    [Fact]
    public void A_garbled_line_is_reported_with_its_number_and_only_its_entry_is_lost()
    {
        // The sixth line, the msgid of b, lacks its closing quote. The well-formed msgstr after it
        // is dropped too, and reading picks up again at c.
        const string po = "msgctxt \"a\"\nmsgid \"A\"\nmsgstr \"eins\"\n\nmsgctxt \"b\"\nmsgid \"B\nmsgstr \"zwei\"\n\nmsgctxt \"c\"\nmsgid \"C\"\nmsgstr \"drei\"\n";
        using var log = new LogCapture();
        Dictionary<string, string> table = LocalizationTable.Parse(po, "broken.po");
        Assert.Equal(new Dictionary<string, string> { ["a"] = "eins", ["c"] = "drei" }, table);
        Assert.Equal(["broken.po:6: not a line of a PO file; its entry is skipped."], log.Of(LogType.Error));
    }

    /// <summary>An assets folder of the test's own holding the tables it writes.</summary>
    sealed class TempAssets : IDisposable
    {
        readonly string _root = Directory.CreateTempSubdirectory("dunmere-loc-").FullName;

        /// <summary>
        /// Redirects the shared RootPath, which Dispose does not put back; a LocalizationScope
        /// opened earlier does that once this folder is deleted.
        /// </summary>
        public TempAssets()
        {
            Directory.CreateDirectory(Path.Combine(_root, Localization.FolderName));
            TextAssets.RootPath = _root;
        }

        /// <summary>
        /// The key goes into msgctxt, and the text is written unescaped, so it must not contain
        /// quotes or backslashes.
        /// </summary>
        public void Table(string language, params (string Key, string Text)[] entries) =>
            File.WriteAllText(
                Path.Combine(_root, Localization.FolderName, language + ".po"),
                string.Concat(entries.Select(e => $"msgctxt \"{e.Key}\"\nmsgid \"{e.Text}\"\nmsgstr \"{e.Text}\"\n\n")));

        public void Dispose() => Directory.Delete(_root, recursive: true);
    }
}
