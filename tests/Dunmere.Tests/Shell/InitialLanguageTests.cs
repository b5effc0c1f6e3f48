/*
 * Runs the splash screen's choice of a first language over a table of cases and checks the
 * language, its locale, the flag left behind and the log. Each case is laid out in the
 * preferences, the player's store and the fake device before the single call that reads them.
 */
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Shell;

public class InitialLanguageTests
{
    /// <summary>
    /// Looked up at each read and not held, because each case opens a storage folder of its own.
    /// </summary>
    static Dictionary<string, object?> PlayerRoot => Storage.Get(StorageLifecycle.Player)!.Root;

    /// <summary>
    /// A former change to Japanese on a German device is kept and raises the flag to 1, while
    /// stored German there counts as detected and leaves it 0. The unknown xx-YY keeps the stored
    /// language, or gives English when none is stored.
    /// </summary>
    [Theory]
    // explicit, former, stored, device languages -> language, explicit afterwards, the log line
    [InlineData(0, 0, null, "de-DE", "German", 0, "Automatically selected German as initial language.")]
    [InlineData(0, 0, "Japanese", "es-US", "English", 0, "Automatically selected English as initial language.")]
    [InlineData(1, 0, "Japanese", "de-DE", "Japanese", 1, null)]
    [InlineData(1, 1, null, "de-DE", "English", 1, null)]
    [InlineData(0, 1, "Japanese", "de-DE", "Japanese", 1, "Language was changed in old system; not going to autodetect again")]
    [InlineData(0, 1, "German", "de-DE", "German", 0, "Automatically selected German as initial language.")]
    [InlineData(0, 1, "Japanese", "en-PH", "Filipino", 0, "Automatically selected Filipino as initial language.")]
    [InlineData(0, 0, "Polish", "xx-YY", "Polish", 0, null)]
    [InlineData(0, 0, null, "xx-YY", "English", 0, null)]
    public void The_start_keeps_a_chosen_language_once_keeps_a_former_change_and_else_detects(
        int explicitlySet, int didSelect, string? stored, string device, string expected, int explicitAfter, string? logged)
    {
        using var texts = new LocalizationScope();
        using var folders = new DataFolderScope();
        using var storage = new StorageFolder();
        using var bindings = new FakeNativeBindings { PreferredLanguages = device.Split(',') };
        // A zero is not written, so the key is missing, as on a first start.
        if (explicitlySet != 0)
            Preferences.SetInt(SplashVelmora.ExplicitlySetALanguageKey, explicitlySet);
        if (didSelect != 0)
            Preferences.SetInt(SplashVelmora.DidSelectInitialLanguageKey, didSelect);
        // Reading the player's store first keeps its loading messages out of the capture.
        Dictionary<string, object?> root = PlayerRoot;
        if (stored != null)
            root["Language"] = stored;
        using var log = new LogCapture();

        SplashVelmora.SetInitialLanguage();

        Assert.Equal(expected, DUNSettings.Instance.Language.Name);
        Assert.Equal(expected, Localization.Language);
        Assert.Equal(Language.Get(expected)!.LocaleIdentifier, Formatter.Instance.CurrentLocaleIdentifier);
        Assert.Equal(explicitAfter, Preferences.GetInt(SplashVelmora.ExplicitlySetALanguageKey));
        // The whole list is compared, so a surplus line fails as surely as a missing one.
        Assert.Equal(logged == null ? [] : [logged], log.Of(LogType.Log));
    }
}
