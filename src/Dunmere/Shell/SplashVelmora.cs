using Stage;
using VARNEEngine;

/// <summary>
/// The start-up component of the splash scene. This part picks the language the game starts in; the
/// start-up routine that carries the game on to "Welcome" belongs beside it.
/// </summary>
public partial class SplashVelmora : Component
{
    /// <summary>Preferences key: 1 once the player chose a language (or a former choice was kept); no detection then.</summary>
    public const string ExplicitlySetALanguageKey = "ExplicitlySetALanguage";

    /// <summary>Preferences key: 1 when the former language system chose a language in an earlier version.</summary>
    public const string DidSelectInitialLanguageKey = "DidSelectInitialLanguage";

    /// <summary>
    /// Keeps a language the player chose; keeps once, and marks as chosen, a language the player changed
    /// under the former system; otherwise detects the language from the device on every start. The
    /// language it ends with is applied, so the texts and numbers follow it from the first frame.
    /// </summary>
    public static void SetInitialLanguage()
    {
        DUNSettings settings = DUNSettings.Instance;
        if (Preferences.GetInt(ExplicitlySetALanguageKey) == 0 && !KeepFormerChoice(settings))
        {
            Language? detected = Language.AutoDetectLanguage();
            if (detected != null)
            {
                settings.SetLanguage(detected);
                Log.Info("Automatically selected " + detected.Name + " as initial language.");
                return;
            }
        }
        // The stored language stays; the tables and the formatter still have to be switched to it.
        Language current = settings.Language;
        Localization.Language = current.Name;
        Formatter.Instance.Reset(current.LocaleIdentifier);
    }

    static bool KeepFormerChoice(DUNSettings settings)
    {
        if (Preferences.GetInt(DidSelectInitialLanguageKey) != 1)
            return false;
        Language? former = Language.OldAutoDetectLanguage();
        if (former == null || ReferenceEquals(former, settings.Language))
            return false;
        Log.Info("Language was changed in old system; not going to autodetect again");
        Preferences.SetInt(ExplicitlySetALanguageKey, 1);
        return true;
    }
}
