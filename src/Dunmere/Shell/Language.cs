/// <summary>
/// One entry of the game's language table: its name (the key the settings store) and the locale its
/// numbers and dates are formatted in. The table holds the languages the game ships texts for.
/// </summary>
public sealed class Language
{
    static readonly Language[] _all =
    [
        new Language("English", "en-US"),
    ];

    Language(string name, string localeIdentifier)
    {
        this.name = name;
        this.localeIdentifier = localeIdentifier;
    }

    public readonly string name;
    public readonly string localeIdentifier;

    /// <summary>Every language of the table; the first is the fall-back.</summary>
    public static IReadOnlyList<Language> AllLanguages => _all;

    /// <summary>The entry with exactly this name, or none.</summary>
    public static Language? Get(string? name)
    {
        foreach (Language language in _all)
        {
            if (string.Equals(language.name, name, StringComparison.Ordinal))
                return language;
        }
        return null;
    }

    public override string ToString() => name;
}
