using Stage;

namespace DUN;

/// <summary>
/// The localisation lookup by key of the UI toolkit: the current language's table of texts. Until the
/// toolkit's own tables are loaded the table is whatever has been set here; a missing key warns and
/// gives the key itself, so the player sees something.
/// </summary>
public static class Localization
{
    static Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <summary>Replaces the table of texts (a language change, or a test).</summary>
    public static void SetTexts(IDictionary<string, string> texts) => _texts = new Dictionary<string, string>(texts, StringComparer.Ordinal);

    /// <summary>The text for the key in the current language.</summary>
    public static string Get(string key)
    {
        if (_texts.TryGetValue(key, out string? text))
            return text;
        Log.Warning($"Localization key '{key}' not found.");
        return key;
    }
}
