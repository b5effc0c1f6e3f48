/*
 * Installs the game's text tables as the widgets' localization provider and switches the game's
 * language, expecting one refresh and Arabic texts from the widgets' side. Provider and change
 * handlers are static, so the finally block puts both back.
 */
using Stage.Widgets;

namespace DunmereTests.Shell;

public class GameLocalizationTests
{
    [Fact]
    public void The_widgets_read_the_game_tables_in_the_language_locale_and_refresh_on_a_switch()
    {
        using var texts = new LocalizationScope();
        ILocalization? before = Stage.Widgets.Localization.Provider;
        int refreshed = 0;
        void Count() => refreshed++;
        Stage.Widgets.Localization.LanguageChanged.Add(Count);
        try
        {
            GameLocalization.Install();
            // Zeroed after the install, so only the switch itself is counted.
            refreshed = 0;
            global::Localization.Language = "Arabic";

            Assert.Equal(1, refreshed);
            Assert.Equal("العب", Stage.Widgets.Localization.Get("play"));
            Assert.Equal("ar-AE", Stage.Widgets.Localization.Language);
            // A missing key comes back as its own text, so only Has tells it from a translation.
            Assert.Equal("no_such_key", Stage.Widgets.Localization.Get("no_such_key"));
            Assert.False(Stage.Widgets.Localization.Has("no_such_key"));
        }
        finally
        {
            Stage.Widgets.Localization.LanguageChanged.Remove(Count);
            Stage.Widgets.Localization.Provider = before;
        }
    }
}
