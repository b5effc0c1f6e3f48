namespace Stage.Widgets;

/// <summary>What the toolkit needs of the game's localisation: texts by key and the current language.</summary>
public interface ILocalization
{
    /// <summary>The current language's tag ("en", "de", "ja", "ar", ...), given to labels for fonts and direction.</summary>
    string Language { get; }

    /// <summary>The text for a key in the current language, or null when the key is unknown.</summary>
    string? Get(string key);
}
