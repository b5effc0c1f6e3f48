/*
 * Runs the language popup through a SettingsRig: open settings, open the language list, pick an
 * entry, then check what followed. Choices go in either through the view, with the tapped item's
 * scene object, or straight to the state with a Language. The results are read back from the
 * Localization, Formatter and Preferences statics and from the player storage, so every test works
 * inside its own disposable rig.
 */
using Stage;
using Stage.Widgets;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.UI;

public class LanguagePopupTests
{
    /// <summary>
    /// The state machine takes the language state only once the rig has stepped, so the assertion
    /// doubles as the precondition for using s.Languages.View afterwards.
    /// </summary>
    static void OpenLanguages(SettingsRig s)
    {
        s.OpenSettings();
        s.View.OnLanguageClicked();
        s.Rig.Step();
        Assert.Same(s.Languages, s.Rig.Fsm.CurrentState);
    }

    /// <summary>
    /// Single makes the lookup fail when a language has no item or more than one.
    /// </summary>
    static SceneObject ItemOf(SettingsRig s, Language language) =>
        s.Languages.View!.SceneObject.GetComponentsInChildren<LanguageItem>().Single(i => i.language == language.LanguageEnum).SceneObject;

    [Theory]
    [InlineData("Russian", "Настройки", "Музыка: вкл.")]
    [InlineData("Korean", "설정", "음악: 켜짐")]
    [InlineData("Arabic", "الإعدادات", "الموسيقى: تشغيل")]
    public void A_tapped_language_becomes_current_and_every_text_on_screen_follows_before_the_popup_has_closed(string name, string title, string music)
    {
        using var s = new SettingsRig();
        OpenLanguages(s);
        Language language = Language.Get(name)!;

        // The view is handed the tapped scene object, not a Language, so the mapping from item to
        // language is covered too. The checks below run before Settle, which proves the texts
        // change while the popup is still on its way out.
        s.Languages.View!.GetComponent<LanguagePopupView>()!.OnLanguageSelected(ItemOf(s, language));

        Assert.Equal(name, Localization.Language);
        Assert.Equal(language.LocaleIdentifier, Formatter.Instance.CurrentLocaleIdentifier);
        Assert.Equal(music, SettingsRig.TextOf(s.View.MusicButton));
        Assert.Equal(Localization.GetText("current_language_name"), SettingsRig.TextOf(s.View.LanguageButton));
        Assert.Equal(language.FlagSprite, s.View.LanguageIcon!.SpriteName);
        // The label holds the text with its number filled in, so only the part before {0} can be
        // compared.
        Assert.StartsWith(Localization.GetText("game_version").Replace("{0}", ""), SettingsRig.Plain(s.View.VersionLabel!.Text));
        // Every re-localising label of every popup shows its key's text in the new language.
        foreach (LocalizedText text in s.Rig.Ui.Root.SceneObject.GetComponentsInChildren<LocalizedText>(includeInactive: true))
        {
            // An empty key has nothing to look up, and game_version has a filled placeholder that
            // would not equal the raw text; it was checked above.
            if (text.Key.Length == 0 || text.Key == "game_version")
                continue;
            Label label = text.GetComponent<Label>()!;
            Assert.Equal(Localization.GetText(text.Key), SettingsRig.Plain(label.Text));
            // A label with a FixedLanguage keeps it whatever was chosen; the others take the new
            // locale.
            Assert.Equal(text.FixedLanguage ?? language.LocaleIdentifier, label.Language);
        }
        Assert.Contains(s.Rig.Ui.Root.SceneObject.GetComponentsInChildren<Label>(includeInactive: true), l => SettingsRig.Plain(l.Text) == title);

        s.Settle();
        Assert.Same(s.Settings, s.Rig.Fsm.CurrentState);
    }

    [Fact]
    public void The_choice_is_kept_for_the_next_start_even_when_it_is_the_language_already_current()
    {
        using var s = new SettingsRig();
        Assert.Equal(0, Preferences.GetInt(SplashVelmora.ExplicitlySetALanguageKey));
        OpenLanguages(s);

        // English is already current here, yet the flag must go from 0 to 1, because it records
        // that a choice was made and not that something changed.
        s.Languages.SelectLanguage(Language.English);
        Assert.Equal(1, Preferences.GetInt(SplashVelmora.ExplicitlySetALanguageKey));
        s.Settle();

        s.View.OnLanguageClicked();
        s.Rig.Step();
        s.Languages.SelectLanguage(Language.Korean);
        // A fresh read of what was written, as the next start does it.
        DataFolders.Configure("Dunmere.Tests", s.Folders.Root);
        Assert.Equal(1, Preferences.GetInt(SplashVelmora.ExplicitlySetALanguageKey));
        Storage.UseDataFolder(s.Storage.Root);
        // The choice lives in two places: the flag in Preferences and the language's name in the
        // player storage.
        Assert.Equal("Korean", Storage.Get(StorageLifecycle.Player)!.Root["Language"]);
        Assert.Same(Language.Korean, DUNSettings.Instance.Language);
    }

    [Fact]
    public void The_list_holds_every_language_of_the_table_in_its_order_and_a_tap_beside_the_items_does_nothing()
    {
        using var s = new SettingsRig();
        OpenLanguages(s);
        LanguageItem[] items = s.Languages.View!.SceneObject.GetComponentsInChildren<LanguageItem>();
        // Compares sequences, so a missing, extra or misplaced item fails.
        Assert.Equal(Language.AllLanguages.Select(l => l.LanguageEnum), items.Select(i => i.language));
        Assert.All(items, i => Assert.True(i.SceneObject.ActiveSelf));
        Assert.Equal(["English", "Deutsch", "日本語", "العربية"],
            new[] { Language.English, Language.German, Language.Japanese, Language.Arabic }.Select(l => SettingsRig.TextOf(ItemOf(s, l).GetComponent<Button>())));

        // The popup's own root object plays the tapped object; the state, the language and the
        // flag must all stay as they were.
        s.Languages.View.GetComponent<LanguagePopupView>()!.OnLanguageSelected(s.Languages.View.SceneObject);
        s.Settle();
        Assert.Same(s.Languages, s.Rig.Fsm.CurrentState);
        Assert.Equal("English", Localization.Language);
        Assert.Equal(0, Preferences.GetInt(SplashVelmora.ExplicitlySetALanguageKey));
    }
}
