namespace Stage.Widgets;

/// <summary>
/// The localisation the UI reads: a provider the game installs, and a hook the game calls after it
/// switched language so every localised label refreshes.
/// </summary>
public static class Localization
{
    sealed class RunState
    {
        public ILocalization? _provider;
        public EventDelegateList LanguageChanged = new();
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref ILocalization? _provider => ref InScope._provider;

    /// <summary>The game's localisation (null: keys are shown as they stand).</summary>
    public static ILocalization? Provider
    {
        get => _provider;
        set
        {
            _provider = value;
            LanguageChanged.Execute();
        }
    }

    /// <summary>Run after the language changed (and after a provider was installed).</summary>
    public static EventDelegateList LanguageChanged => InScope.LanguageChanged;

    /// <summary>The current language's tag, or null without a provider.</summary>
    public static string? Language => _provider?.Language;

    /// <summary>The text for a key, or the key itself when there is no provider or no such key.</summary>
    public static string Get(string key)
    {
        if (string.IsNullOrEmpty(key))
            return string.Empty;
        return _provider?.Get(key) ?? key;
    }

    /// <summary>Whether the provider knows the key.</summary>
    public static bool Has(string key) => _provider?.Get(key) is not null;

    /// <summary>Tells every localised label that the language changed (the game calls this after switching).</summary>
    public static void NotifyLanguageChanged() => LanguageChanged.Execute();
}
