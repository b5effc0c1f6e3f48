using Stage;

/// <summary>The game's localisation tables: the text of a key in the current language.</summary>
public static class Localization
{
    static readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <summary>The name of the language the texts are in ("English" until the settings choose one).</summary>
    public static string Language { get; set; } = "English";

    /// <summary>The text of <paramref name="key"/>; the key itself while no table holds it.</summary>
    public static string GetText(string key) => _texts.TryGetValue(key, out string? text) ? text : key;

    /// <summary>The text of <paramref name="key"/>, as the UI toolkit's lookup gives it: a missing key is warned of when asked.</summary>
    public static string GetText(string key, bool warnIfMissing)
    {
        if (_texts.TryGetValue(key, out string? text))
            return text;
        if (warnIfMissing)
            Log.Warning($"Localization key '{key}' not found.");
        return key;
    }

    /// <summary>Makes <paramref name="texts"/> the current language's table.</summary>
    public static void UseTable(IReadOnlyDictionary<string, string> texts)
    {
        _texts.Clear();
        foreach (KeyValuePair<string, string> entry in texts)
            _texts[entry.Key] = entry.Value;
    }
}
