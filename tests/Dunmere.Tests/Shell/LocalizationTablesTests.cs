using System.Text;
using System.Text.RegularExpressions;
using Stage;

namespace DunmereTests.Shell;

/// <summary>The shipped tables against the code that looks texts up and the fonts that draw them.</summary>
public partial class LocalizationTablesTests
{
    static readonly Lazy<Dictionary<string, Dictionary<string, string>>> _tables = new(() =>
        Language.AllLanguages.ToDictionary(l => l.Name, l => Localization.LoadTable(l.Name)));

    static Dictionary<string, string> English => _tables.Value[Localization.FallbackLanguage];

    // A literal key given to the lookup, also either side of a condition: GetText("a"), GetText(x ? "a" : "b");
    // a literal that is only the start of a key ("island_name_" + name) is one of the families below.
    [GeneratedRegex("""Localization\.GetText\(\s*(?:[^"();]*\?\s*)?"(?<key>[^"]+)"(?=\s*[),:])(?:\s*:\s*"(?<other>[^"]+)"(?=\s*[),]))?""")]
    private static partial Regex LiteralLookup();

    // The consent dialog's lookup with its English stand-in, Text("key", "English"), which never warns of a
    // missing key: neither the run's log nor the lookup pattern above would show one the tables lack.
    [GeneratedRegex("""(?:\bVelmoraConsentManager\.|(?<![\w.]))Text\(\s*"(?<key>[^"]+)"\s*,\s*"[^"]*"\s*[),]""")]
    private static partial Regex LookupWithEnglishStandIn();

    /// <summary>Every key the game's code looks up: the literal ones in the source, and the families it builds from names.</summary>
    static SortedSet<string> KeysUsedInCode()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(Path.Combine(RepositoryRoot(), "src", "Dunmere"), "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match match in LiteralLookup().Matches(File.ReadAllText(file)))
            {
                keys.Add(match.Groups["key"].Value);
                if (match.Groups["other"].Success)
                    keys.Add(match.Groups["other"].Value);
            }
            foreach (Match match in LookupWithEnglishStandIn().Matches(File.ReadAllText(file)))
                keys.Add(match.Groups["key"].Value);
        }
        // The families the code puts together from names rather than writing out.
        foreach (Island island in IslandExtensions.GetIslands())
            keys.Add("island_name_" + island.ToString().ToLowerInvariant());
        foreach (DUNEnums.ElementType type in Enum.GetValues<DUNEnums.ElementType>().Where(t => t != DUNEnums.ElementType.AnyTypeOfLand))
            keys.Add("surfacetype_" + type.ToString().ToLowerInvariant());
        keys.UnionWith(["cash", "gold", "experience"]);
        foreach (var entry in BuildingCatalogue.Entries)
            keys.Add(entry.Name);
        return keys;
    }

    static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Dunmere.sln")))
                return folder.FullName;
        }
        throw new InvalidOperationException("The tests run outside the repository: no Dunmere.sln above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_key_the_code_looks_up_has_an_English_text()
    {
        SortedSet<string> used = KeysUsedInCode();
        Assert.Contains("building_needs_road", used);
        Assert.Contains("steps_to_complete_to_be_able_to_upgrade_this_building", used);
        Assert.Contains("island_name_desert", used);
        Assert.Contains("by_choosing_accept_tos_privacy", used);
        Assert.Contains("social_option_decline", used);
        List<string> withoutText = used.Where(k => !English.ContainsKey(k)).ToList();
        Assert.Empty(withoutText);
    }

    [Theory]
    [MemberData(nameof(LanguageNames))]
    public void No_key_is_written_twice_in_a_table(string language)
    {
        // Two areas adding the same key in their own sections merge without a clash, and the later text
        // silently wins over the one the first area's screens were made for.
        string text = File.ReadAllText(Path.Combine(RepositoryRoot(), "src", "Dunmere", "assets", "localization", language + ".po"));
        List<string> twice = Regex.Matches(text, "^msgctxt \"([^\"]+)\"$", RegexOptions.Multiline).GroupBy(m => m.Groups[1].Value).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(twice);
    }

    [Theory]
    [MemberData(nameof(LanguageNames))]
    public void Every_table_knows_only_English_keys_and_fills_in_the_same_values(string language)
    {
        Dictionary<string, string> table = _tables.Value[language];
        Assert.NotEmpty(table);
        List<string> unknown = table.Keys.Where(k => !English.ContainsKey(k)).ToList();
        Assert.Empty(unknown);
        // A placeholder English does not have would make the formatting of the text throw.
        List<string> misfilled = table.Where(e => !Placeholders(e.Value).SetEquals(Placeholders(English[e.Key]))).Select(e => e.Key).ToList();
        Assert.Empty(misfilled);
    }

    [Theory]
    [MemberData(nameof(LanguageNames))]
    public void Every_character_of_a_table_has_a_glyph_in_the_fonts_for_its_language(string language)
    {
        FontSet fonts = FontManifest.Load(Path.Combine(TextAssets.DefaultRootPath, "fonts", "fonts.tsv"))
            ?? throw new InvalidOperationException("fonts.tsv");
        string locale = Language.Get(language)!.LocaleIdentifier;
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        // Titles and buttons are drawn bold, so the bold faces must have every character as well.
        foreach (bool bold in new[] { false, true })
        {
            Font Face(FontSet set) => bold ? set.Bold ?? set.Regular : set.Regular;
            // The fallbacks the layout prefers for this language, if it has any; otherwise any fallback will do.
            List<Font> preferred = fonts.Fallbacks.Where(f => f.Languages.Any(t => Matches(t, locale))).Select(f => Face(f.Fonts)).ToList();
            IEnumerable<Font> candidates = preferred.Count > 0 ? preferred : fonts.Fallbacks.Select(f => Face(f.Fonts));
            foreach (string text in _tables.Value[language].Values)
            {
                foreach (Rune rune in text.EnumerateRunes())
                {
                    if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune) || rune.Value is 0x200C or 0x200D)
                        continue;
                    if (!Face(fonts).HasGlyph(rune.Value) && !candidates.Any(f => f.HasGlyph(rune.Value)))
                        missing.Add($"{(bold ? "bold" : "regular")} U+{rune.Value:X4} {rune}");
                }
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_script_of_its_own_has_a_bold_face_so_titles_and_buttons_read_as_well_as_latin()
    {
        FontSet fonts = FontManifest.Load(Path.Combine(TextAssets.DefaultRootPath, "fonts", "fonts.tsv"))
            ?? throw new InvalidOperationException("fonts.tsv");
        Assert.All(fonts.Fallbacks, f => Assert.True(f.Fonts.Bold != null && !ReferenceEquals(f.Fonts.Bold, f.Fonts.Regular), string.Join(" ", f.Languages)));
    }

    public static TheoryData<string> LanguageNames => new(Language.AllLanguages.Select(l => l.Name));

    static bool Matches(string tag, string locale) =>
        string.Equals(tag, locale, StringComparison.Ordinal) || locale.StartsWith(tag + "-", StringComparison.Ordinal);

    static HashSet<string> Placeholders(string text) => [.. Regex.Matches(text, @"\{\d+\}").Select(m => m.Value)];
}
