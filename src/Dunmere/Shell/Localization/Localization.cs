using Stage;

/// <summary>
/// The game's texts by key in the current language, from the localisation tables: one PO file per
/// language under "localization/", named after the language's name ("localization/German.po"). A key
/// the current language lacks shows its English text, and a key no table holds shows itself; each such
/// key is warned of once. Until a language is chosen no table is loaded and every key shows itself.
/// </summary>
public static class Localization
{
    /// <summary>The assets folder that holds the tables.</summary>
    public const string FolderName = "localization";

    /// <summary>The language whose table fills the gaps of every other.</summary>
    public const string FallbackLanguage = "English";

    sealed class RunState
    {
        public Dictionary<string, string> _texts = new(StringComparer.Ordinal);
        public Dictionary<string, string> _fallback = new(StringComparer.Ordinal);
        public readonly HashSet<string> _warned = new(StringComparer.Ordinal);
        public string _language = FallbackLanguage;
        public bool _loaded;
        public Action? LanguageChanged;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref Dictionary<string, string> _texts => ref InScope._texts;
    static ref Dictionary<string, string> _fallback => ref InScope._fallback;
    static HashSet<string> _warned => InScope._warned;
    static ref string _language => ref InScope._language;
    static ref bool _loaded => ref InScope._loaded;

    /// <summary>Raised after the language (or the table in use) changed, so shown texts can be looked up again.</summary>
    public static event Action? LanguageChanged
    {
        add => InScope.LanguageChanged += value;
        remove => InScope.LanguageChanged -= value;
    }

    /// <summary>Whether a language's table has been read since the start or the last reset.</summary>
    public static bool IsLoaded => _loaded;

    /// <summary>The name of the language the texts are in; setting it loads that language's table.</summary>
    public static string Language
    {
        get => _language;
        set => SwitchTo(value);
    }

    /// <summary>
    /// The current language's locale ("ja-JP", "ar-AE"; "en-US" for a name the language table does not
    /// know), which text layout reads to pick fonts and the reading direction.
    /// </summary>
    public static string LocaleIdentifier => global::Language.Get(_language)?.LocaleIdentifier ?? global::Language.English.LocaleIdentifier;

    /// <summary>The asset name of a language's table.</summary>
    public static string TableAssetName(string languageName) => FolderName + "/" + languageName + ".po";

    /// <summary>
    /// Makes the language current: its table and the English one are read from the assets. A missing or
    /// unreadable table is logged and leaves that language without texts of its own.
    /// </summary>
    public static void SwitchTo(string languageName)
    {
        ArgumentException.ThrowIfNullOrEmpty(languageName);
        Dictionary<string, string> fallback = _loaded && _fallback.Count > 0 ? _fallback : LoadTable(FallbackLanguage);
        _texts = string.Equals(languageName, FallbackLanguage, StringComparison.Ordinal) ? fallback : LoadTable(languageName);
        _fallback = fallback;
        _language = languageName;
        _loaded = true;
        _warned.Clear();
        InScope.LanguageChanged?.Invoke();
    }

    /// <summary>A language's table as read from the assets; empty (with a logged error) when it cannot be read.</summary>
    public static Dictionary<string, string> LoadTable(string languageName)
    {
        string name = TableAssetName(languageName);
        string? text = TextAssets.Load(name);
        return text == null ? new Dictionary<string, string>(StringComparer.Ordinal) : LocalizationTable.Parse(text, name);
    }

    /// <summary>The text of <paramref name="key"/>: the current language's, else English (warned of once), else the key (warned of once).</summary>
    public static string GetText(string key) => GetText(key, warnIfMissing: true);

    /// <summary>The text of <paramref name="key"/>, as <see cref="GetText(string)"/>; without warnings when <paramref name="warnIfMissing"/> is false.</summary>
    public static string GetText(string key, bool warnIfMissing)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_texts.TryGetValue(key, out string? text))
            return text;
        bool inFallback = _fallback.TryGetValue(key, out string? english);
        // Before any table is loaded (tests, tools) a missing key is the expected state, not a fault.
        if (warnIfMissing && _loaded && _warned.Add(key))
        {
            Log.Warning(inFallback
                ? $"Localization key '{key}' is missing in {_language}; showing the English text."
                : $"Localization key '{key}' not found.");
        }
        return inFallback ? english! : key;
    }

    /// <summary>The text of <paramref name="key"/> in the current language or English, or null when no table holds it; never warns.</summary>
    public static string? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _texts.TryGetValue(key, out string? text) || _fallback.TryGetValue(key, out text) ? text : null;
    }

    /// <summary>Whether the current language or English has a text for <paramref name="key"/>.</summary>
    public static bool Has(string key) => Find(key) != null;

    /// <summary>Makes <paramref name="texts"/> the only table: nothing falls back to English.</summary>
    public static void UseTable(IReadOnlyDictionary<string, string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        _texts = new Dictionary<string, string>(texts, StringComparer.Ordinal);
        _fallback = new Dictionary<string, string>(StringComparer.Ordinal);
        _loaded = false;
        _warned.Clear();
        InScope.LanguageChanged?.Invoke();
    }

    /// <summary>Drops every table: keys show themselves again, as before a language was chosen.</summary>
    public static void Reset()
    {
        _texts = new Dictionary<string, string>(StringComparer.Ordinal);
        _fallback = new Dictionary<string, string>(StringComparer.Ordinal);
        _language = FallbackLanguage;
        _loaded = false;
        _warned.Clear();
        InScope.LanguageChanged?.Invoke();
    }
}
