/*
 * Pins the language table and the ways a language is chosen from it: by name, by enum value or
 * from an ordered list of preferred tags. DesktopLanguages builds such a list from the UI culture
 * and the POSIX variables, and AutoDetectLanguage returns the language of the first tag that
 * matches, or null. OldAutoDetectLanguage is held to a narrower rule. Called without a list, both
 * take theirs from the native bindings, which a fake supplies here.
 */
using System.Globalization;
using Device.Locale;
using DunmereTests.Core;

namespace DunmereTests.Shell;

public class LanguageTests
{
    /// <summary>
    /// The columns are enum value, name, locale, flag sprite and position in AllLanguages. Value
    /// and position differ from 13 on: Chinese_Simplified has value 13 but position 22, while
    /// Korean has value 16 and position 13. Filipino and Malay share en-PH, so a locale does not
    /// identify one language.
    /// </summary>
    public static TheoryData<int, string, string, string, int> Table => new()
    {
        { 0, "English", "en-US", "lang_en", 0 },
        { 1, "German", "de-DE", "lang_de", 1 },
        { 2, "French", "fr-FR", "lang_fr", 2 },
        { 3, "Russian", "ru-RU", "lang_ru", 3 },
        { 4, "Italian", "it-IT", "lang_it", 4 },
        { 5, "Portugese", "pt-BR", "lang_pt_br", 5 },
        { 6, "Spanish", "es-MX", "lang_es_la", 6 },
        { 7, "Turkish", "tr-TR", "lang_tr", 7 },
        { 8, "Dutch", "nl-NL", "lang_nl", 8 },
        { 9, "Norwegian", "nb-NO", "lang_no", 9 },
        { 10, "Swedish", "sv-SE", "lang_sv", 10 },
        { 11, "Danish", "da-DK", "lang_da", 11 },
        { 12, "Japanese", "ja-JP", "lang_ja", 12 },
        { 13, "Chinese_Simplified", "zh-CN", "lang_zh_cn", 22 },
        { 14, "Chinese_Traditional", "zh-TW", "lang_zh_tw", 23 },
        { 15, "Thai", "th-TH", "lang_th", 14 },
        { 16, "Korean", "ko-KR", "lang_ko", 13 },
        { 17, "Arabic", "ar-AE", "lang_ar", 15 },
        { 18, "Farsi", "fa-IR", "lang_fa", 16 },
        { 19, "Filipino", "en-PH", "lang_tl", 17 },
        { 20, "Indonesian", "id-ID", "lang_id", 18 },
        { 21, "Malay", "en-PH", "lang_ms", 19 },
        { 22, "Polish", "pl-PL", "lang_pl", 20 },
        { 23, "Vietnamese", "vi-VN", "lang_vn", 21 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Every_language_has_its_value_name_locale_flag_and_place_in_the_search_order(int value, string name, string locale, string flag, int position)
    {
        // Fetched by position, so the Assert.Same calls below prove that name, enum value and
        // static field lead to one shared instance.
        Language language = Language.AllLanguages[position];
        Assert.Equal(((DUNEnums.ELanguage)value, name, locale, flag), (language.LanguageEnum, language.Name, language.LocaleIdentifier, language.FlagSprite));
        Assert.Same(language, Language.Get(name));
        Assert.Same(language, Language.Get((DUNEnums.ELanguage)value));
        // The static field must be spelled exactly like the Name; a renamed field makes GetField
        // return null and the test throws.
        Assert.Same(language, typeof(Language).GetField(name)!.GetValue(null));
        // The formatter switches to this culture; one the machine's ICU lacks would leave numbers in the old one.
        Assert.Equal(locale, CultureInfo.GetCultureInfo(locale, predefinedOnly: true).Name);
    }

    [Fact]
    public void The_table_holds_24_languages_and_names_only_match_exactly()
    {
        Assert.Equal(24, Language.AllLanguages.Count);
        Assert.Equal(24, Language.AllLanguages.Select(l => l.LanguageEnum).Distinct().Count());
        Assert.Null(Language.Get("Portuguese"));
        Assert.Null(Language.Get("english"));
        Assert.Null(Language.Get((string?)null));
        // The table's values run from 0 to 23, so 24 is the first one without a language.
        Assert.Null(Language.Get((DUNEnums.ELanguage)24));
    }

    /// <summary>
    /// A country outranks the language part: es-US gives English and en-DK gives Danish. A country
    /// no locale has falls back to the language, so fr-CA gives French. Where several fit, the
    /// search order decides: en-PH gives Filipino at position 17 before Malay at 19, and zh-HK
    /// gives Chinese_Simplified at 22 before Chinese_Traditional at 23. Matching is case-sensitive,
    /// as EN-us finds nothing.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "German")]
    [InlineData("zh-TW", "Chinese_Traditional")]
    [InlineData("en-PH", "Filipino")]
    [InlineData("ms-MY", "Malay")]
    [InlineData("ms", null)]
    [InlineData("pt-PT", "Portugese")]
    [InlineData("fr-CA", "French")]
    [InlineData("de-AT", "German")]
    [InlineData("es-US", "English")]
    [InlineData("en-DK", "Danish")]
    [InlineData("en-SE", "Swedish")]
    [InlineData("en-GB", "English")]
    [InlineData("fil-PH", "Filipino")]
    [InlineData("tl-PH", "Filipino")]
    [InlineData("in-ID", "Indonesian")]
    [InlineData("no-NO", "Norwegian")]
    [InlineData("zh-HK", "Chinese_Simplified")]
    [InlineData("zh-Hant-TW", "Chinese_Simplified")]
    [InlineData("ar-SA", "Arabic")]
    [InlineData("ja", "Japanese")]
    [InlineData("xx-YY,de-DE", "German")]
    [InlineData("xx-YY,qq", null)]
    [InlineData("EN-us", null)]
    [InlineData("", null)]
    public void The_current_rule_detects_from_the_first_preference_that_matches(string preferences, string? expected)
    {
        // Dropping empty entries turns the empty case into an empty list instead of a list with
        // one empty tag.
        string[] list = preferences.Split(',', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, Language.AutoDetectLanguage(list)?.Name);
    }

    /// <summary>
    /// A bare tag such as en or ko is enough here, but a tag with an unlisted country finds
    /// nothing: de-AT and es-US give null, where the current rule answers German and English. An
    /// unknown tag is still passed over, so xx,sv reaches Swedish.
    /// </summary>
    [Theory]
    [InlineData("en", "English")]
    [InlineData("zh", "Chinese_Simplified")]
    [InlineData("zh-TW", "Chinese_Traditional")]
    [InlineData("pt-BR", "Portugese")]
    [InlineData("ko", "Korean")]
    [InlineData("en-PH", null)]
    [InlineData("fa-IR", null)]
    [InlineData("pl", null)]
    [InlineData("de-AT", null)]
    [InlineData("es-US", null)]
    [InlineData("xx,sv", "Swedish")]
    public void The_former_rule_knows_only_its_18_languages_and_no_country_fallback(string preferences, string? expected)
    {
        Language? found = Language.OldAutoDetectLanguage(preferences.Split(','));
        Assert.Equal(expected, found?.Name);
        if (found != null)
            Assert.Contains(found, Language.OldDetectionLanguages);
    }

    [Fact]
    public void Both_rules_read_the_native_bindings_preferred_languages()
    {
        // The first tag matches no language, so Korean is found only if the search goes on to the
        // second.
        using var bindings = new FakeNativeBindings { PreferredLanguages = ["xx-YY", "ko-KR"] };
        Assert.Same(Language.Korean, Language.AutoDetectLanguage());
        Assert.Same(Language.Korean, Language.OldAutoDetectLanguage());
    }

    [Fact]
    public void The_desktop_prefers_the_ui_culture_then_LANGUAGE_LC_ALL_LC_MESSAGES_and_LANG()
    {
        var environment = new Dictionary<string, string>
        {
            ["LANG"] = "nl_NL.UTF-8",
            ["LC_MESSAGES"] = "es_MX.UTF-8",
            ["LC_ALL"] = "",
            ["LANGUAGE"] = "fr_FR:de_DE:it",
        };
        // LANGUAGE is split at its colons into fr-FR, de-DE and it; de-DE is already there from
        // the UI culture and is not repeated. The empty LC_ALL adds nothing, and LC_MESSAGES and
        // LANG follow in that order.
        IReadOnlyList<string> preferred = DesktopLanguages.Read("de-DE", v => environment.GetValueOrDefault(v));
        Assert.Equal(["de-DE", "fr-FR", "it", "es-MX", "nl-NL"], preferred);

        environment["LC_ALL"] = "pt_BR.UTF-8@latin";
        // The lambda hides LANGUAGE, and the empty culture adds no tag. A filled LC_ALL goes ahead
        // of LC_MESSAGES and LANG without replacing them.
        Assert.Equal(["pt-BR", "es-MX", "nl-NL"], DesktopLanguages.Read("", v => v == "LANGUAGE" ? null : environment.GetValueOrDefault(v)));
    }

    /// <summary>
    /// The encoding after the dot and the modifier after the at sign are cut off, and the
    /// underscore becomes a hyphen: ja_JP.eucJP gives ja-JP. C yields null with an encoding as well
    /// as without.
    /// </summary>
    [Theory]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("", null)]
    [InlineData("ja_JP.eucJP", "ja-JP")]
    [InlineData("sr_RS@latin", "sr-RS")]
    [InlineData("zh_TW", "zh-TW")]
    public void Posix_locales_become_tags_and_the_C_locale_names_no_language(string posix, string? tag) =>
        Assert.Equal(tag, DesktopLanguages.ToTag(posix));

    [Fact]
    public void A_desktop_with_only_the_C_locale_prefers_nothing_and_detection_keeps_the_stored_language()
    {
        IReadOnlyList<string> preferred = DesktopLanguages.Read("", v => v == "LANG" ? "C" : null);
        Assert.Empty(preferred);
        // An empty list gives null, not a default such as English, so a caller can tell that
        // nothing was detected.
        Assert.Null(Language.AutoDetectLanguage(preferred));
    }
}
