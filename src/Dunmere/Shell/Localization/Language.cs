using VelmoraNativeBindings;

/// <summary>
/// One of the game's 24 languages: its enumeration value, the name the localisation tables and the
/// settings know it by, the locale its numbers are formatted in and its flag's sprite. The table also
/// picks the player's language from the device's preferred languages.
/// </summary>
public sealed class Language
{
    public static readonly Language English = new(DUNEnums.ELanguage.English, "English", "en-US", "lang_en");
    public static readonly Language German = new(DUNEnums.ELanguage.German, "German", "de-DE", "lang_de");
    public static readonly Language French = new(DUNEnums.ELanguage.French, "French", "fr-FR", "lang_fr");
    public static readonly Language Russian = new(DUNEnums.ELanguage.Russian, "Russian", "ru-RU", "lang_ru");
    public static readonly Language Italian = new(DUNEnums.ELanguage.Italian, "Italian", "it-IT", "lang_it");
    // Spelled so: the name is what the settings and the tables of every install already hold.
    public static readonly Language Portugese = new(DUNEnums.ELanguage.Portugese, "Portugese", "pt-BR", "lang_pt_br");
    public static readonly Language Spanish = new(DUNEnums.ELanguage.Spanish, "Spanish", "es-MX", "lang_es_la");
    public static readonly Language Turkish = new(DUNEnums.ELanguage.Turkish, "Turkish", "tr-TR", "lang_tr");
    public static readonly Language Dutch = new(DUNEnums.ELanguage.Dutch, "Dutch", "nl-NL", "lang_nl");
    public static readonly Language Norwegian = new(DUNEnums.ELanguage.Norwegian, "Norwegian", "nb-NO", "lang_no");
    public static readonly Language Swedish = new(DUNEnums.ELanguage.Swedish, "Swedish", "sv-SE", "lang_sv");
    public static readonly Language Danish = new(DUNEnums.ELanguage.Danish, "Danish", "da-DK", "lang_da");
    public static readonly Language Japanese = new(DUNEnums.ELanguage.Japanese, "Japanese", "ja-JP", "lang_ja");
    public static readonly Language Chinese_Simplified = new(DUNEnums.ELanguage.Chinese_Simplified, "Chinese_Simplified", "zh-CN", "lang_zh_cn");
    public static readonly Language Chinese_Traditional = new(DUNEnums.ELanguage.Chinese_Traditional, "Chinese_Traditional", "zh-TW", "lang_zh_tw");
    public static readonly Language Thai = new(DUNEnums.ELanguage.Thai, "Thai", "th-TH", "lang_th");
    public static readonly Language Korean = new(DUNEnums.ELanguage.Korean, "Korean", "ko-KR", "lang_ko");
    public static readonly Language Arabic = new(DUNEnums.ELanguage.Arabic, "Arabic", "ar-AE", "lang_ar");
    public static readonly Language Farsi = new(DUNEnums.ELanguage.Farsi, "Farsi", "fa-IR", "lang_fa");
    public static readonly Language Filipino = new(DUNEnums.ELanguage.Filipino, "Filipino", "en-PH", "lang_tl");
    public static readonly Language Indonesian = new(DUNEnums.ELanguage.Indonesian, "Indonesian", "id-ID", "lang_id");
    // Malay formats numbers the Filipino-English way and is detected only from "ms-MY" itself.
    public static readonly Language Malay = new(DUNEnums.ELanguage.Malay, "Malay", "en-PH", "lang_ms");
    public static readonly Language Polish = new(DUNEnums.ELanguage.Polish, "Polish", "pl-PL", "lang_pl");
    public static readonly Language Vietnamese = new(DUNEnums.ELanguage.Vietnamese, "Vietnamese", "vi-VN", "lang_vn");

    // The search order of every lookup: the enumeration's, except Korean before Thai and the two
    // Chinese entries last, so a bare "zh" or an unknown Chinese region does not win over the others.
    static readonly Language[] _allLanguages =
    [
        English, German, French, Russian, Italian, Portugese, Spanish, Turkish, Dutch, Norwegian, Swedish, Danish,
        Japanese, Korean, Thai, Arabic, Farsi, Filipino, Indonesian, Malay, Polish, Vietnamese,
        Chinese_Simplified, Chinese_Traditional,
    ];

    // The languages the former detection knew, in its order; installs from before the current rule
    // are checked against it once.
    static readonly Language[] _oldDetectionLanguages =
    [
        English, German, French, Russian, Italian, Portugese, Spanish, Turkish, Dutch, Norwegian, Swedish, Danish,
        Japanese, Korean, Thai, Arabic, Chinese_Simplified, Chinese_Traditional,
    ];

    readonly DUNEnums.ELanguage languageEnum;
    readonly string name;
    readonly string localeIdentifier;
    readonly string flagSprite;

    public Language(DUNEnums.ELanguage languageEnum, string name, string localeIdentifier, string flagSprite)
    {
        this.languageEnum = languageEnum;
        this.name = name;
        this.localeIdentifier = localeIdentifier;
        this.flagSprite = flagSprite;
    }

    public DUNEnums.ELanguage LanguageEnum => languageEnum;

    public string Name => name;

    public string LocaleIdentifier => localeIdentifier;

    public string FlagSprite => flagSprite;

    /// <summary>Every language, in the order every lookup searches them; the first is the fall-back.</summary>
    public static IReadOnlyList<Language> AllLanguages => _allLanguages;

    /// <summary>The languages the former detection chose from, in its order.</summary>
    public static IReadOnlyList<Language> OldDetectionLanguages => _oldDetectionLanguages;

    /// <summary>The first language with exactly this name, or none.</summary>
    public static Language? Get(string? name)
    {
        foreach (Language language in _allLanguages)
        {
            if (string.Equals(language.name, name, StringComparison.Ordinal))
                return language;
        }
        return null;
    }

    /// <summary>The first language with this enumeration value, or none.</summary>
    public static Language? Get(DUNEnums.ELanguage languageEnum)
    {
        foreach (Language language in _allLanguages)
        {
            if (language.languageEnum == languageEnum)
                return language;
        }
        return null;
    }

    /// <summary>The language for the device's preferred languages, or none when no preference matches.</summary>
    public static Language? AutoDetectLanguage() => AutoDetectLanguage(DevicePreferredLanguages());

    /// <summary>The former rule's language for the device's preferred languages, or none.</summary>
    public static Language? OldAutoDetectLanguage() => OldAutoDetectLanguage(DevicePreferredLanguages());

    /// <summary>
    /// The current rule: for each preference in order, the first of these that finds a language decides:
    /// "ms-MY" itself, an equal locale, a locale that begins with the preference, a locale that ends with
    /// its second part (the country, or the script of a three-part tag), a locale that begins with its
    /// language. Case matters, as the device writes its tags.
    /// </summary>
    public static Language? AutoDetectLanguage(IEnumerable<string?> preferredLanguages)
    {
        ArgumentNullException.ThrowIfNull(preferredLanguages);
        foreach (string? preferred in preferredLanguages)
        {
            if (string.IsNullOrEmpty(preferred))
                continue;
            Language? found = DetectOne(preferred);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// The former rule: for each preference, a language of the former list with an equal locale, else the
    /// first whose locale begins with the preference.
    /// </summary>
    public static Language? OldAutoDetectLanguage(IEnumerable<string?> preferredLanguages)
    {
        ArgumentNullException.ThrowIfNull(preferredLanguages);
        foreach (string? preferred in preferredLanguages)
        {
            if (string.IsNullOrEmpty(preferred))
                continue;
            Language? prefix = null;
            foreach (Language language in _oldDetectionLanguages)
            {
                if (string.Equals(language.localeIdentifier, preferred, StringComparison.Ordinal))
                    return language;
                if (prefix == null && language.localeIdentifier.StartsWith(preferred, StringComparison.Ordinal))
                    prefix = language;
            }
            if (prefix != null)
                return prefix;
        }
        return null;
    }

    static Language? DetectOne(string preferred)
    {
        if (string.Equals(preferred, "ms-MY", StringComparison.Ordinal))
            return Malay;
        Language? found = First(l => string.Equals(l.localeIdentifier, preferred, StringComparison.Ordinal))
            ?? First(l => l.localeIdentifier.StartsWith(preferred, StringComparison.Ordinal));
        if (found != null)
            return found;
        string[] parts = preferred.Split('-');
        if (parts.Length >= 2 && parts[1].Length > 0)
        {
            found = First(l => l.localeIdentifier.EndsWith(parts[1], StringComparison.Ordinal));
            if (found != null)
                return found;
        }
        // An empty first part ("-US") would begin every locale; it names no language.
        return parts[0].Length > 0 ? First(l => l.localeIdentifier.StartsWith(parts[0], StringComparison.Ordinal)) : null;
    }

    static Language? First(Func<Language, bool> match)
    {
        foreach (Language language in _allLanguages)
        {
            if (match(language))
                return language;
        }
        return null;
    }

    /// <summary>The phone's list when the game runs with native bindings, else what the desktop prefers.</summary>
    static IReadOnlyList<string> DevicePreferredLanguages() =>
        NativeBindings.Instance?.PreferredLanguages ?? Device.Locale.DesktopLanguages.Preferred();

    public override string ToString() => name;
}
