using Stage;
using Stage.Widgets;

/// <summary>
/// The game's texts as the widget toolkit asks for them: localised labels look their keys up in the
/// game's tables, lay out in the current language's locale (fonts, reading direction), and refresh when
/// the game switches language.
/// </summary>
public sealed class GameLocalization : ILocalization
{
    sealed class RunState
    {
        public GameLocalization? _installed;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref GameLocalization? _installed => ref InScope._installed;

    GameLocalization()
    {
    }

    /// <summary>The current language's locale ("de-DE", "ar-AE").</summary>
    public string Language => global::Localization.LocaleIdentifier;

    /// <summary>The key's text in the current language or English; null (warned of once) when no table holds it.</summary>
    public string? Get(string key)
    {
        string text = global::Localization.GetText(key);
        return global::Localization.Has(key) ? text : null;
    }

    /// <summary>Makes the game's tables the toolkit's localisation (again, should something else have taken its place).</summary>
    public static void Install()
    {
        if (_installed != null)
        {
            Stage.Widgets.Localization.Provider = _installed;
            return;
        }
        _installed = new GameLocalization();
        global::Localization.LanguageChanged += Stage.Widgets.Localization.NotifyLanguageChanged;
        Stage.Widgets.Localization.Provider = _installed;
    }
}
