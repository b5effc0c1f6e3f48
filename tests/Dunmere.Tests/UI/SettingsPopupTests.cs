/*
 * Covers the settings popup: its switches and their saved values, the version and language lines,
 * the legal pages, a new game, account deletion and the download button. The tests open it through
 * SettingsRig, call the view's click handlers as a tap would, and read labels, the player store,
 * the recorded links or the current state. ExternalLinks.Browser, SettingsPopupState.Downloader
 * and IsLoggedInAndLinked are static; a test may replace them because disposing the rig puts them
 * back. Where a click closes a popup, Settle has to run before the next state is checked.
 */
using Stage.Widgets;
using VARNE.Storage;

namespace DunmereTests.UI;

public class SettingsPopupTests
{
    /// <summary>
    /// A row holds the key in the player store, the short name that ButtonOf and Click understand,
    /// and the button's text when on and when off.
    /// </summary>
    public static TheoryData<string, string, string, string> Switches => new()
    {
        { "MusicEnabled", "music", "Music: On", "Music: Off" },
        { "SoundEffectsEnabled", "effects", "Sounds: On", "Sounds: Off" },
        { "NotificationsEnabled", "notifications", "Notifications: On", "Notifications: Off" },
    };

    /// <summary>
    /// Names not listed fall through to notifications, so a new switch needs an arm both here and
    /// in Click.
    /// </summary>
    static Button ButtonOf(SettingsPopupView view, string which) => which switch
    {
        "music" => view.MusicButton!,
        "effects" => view.EffectsButton!,
        _ => view.NotificationsButton!,
    };

    static void Click(SettingsPopupView view, string which)
    {
        switch (which)
        {
            case "music": view.OnMusicClicked(); break;
            case "effects": view.OnEffectsClicked(); break;
            default: view.OnNotificationsClicked(); break;
        }
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_starts_on_flips_its_text_and_is_saved_at_once_for_the_next_start(string key, string which, string on, string off)
    {
        using var s = new SettingsRig();
        s.OpenSettings();
        // The store is new and holds no value yet, so this shows that the switch is on by default.
        Assert.Equal(on, SettingsRig.TextOf(ButtonOf(s.View, which)));

        Click(s.View, which);
        Assert.Equal(off, SettingsRig.TextOf(ButtonOf(s.View, which)));
        // A fresh read of the saved store, as the next start does it.
        Storage.UseDataFolder(s.Storage.Root);
        Assert.Equal(false, Storage.Get(StorageLifecycle.Player)!.Root[key]);

        Click(s.View, which);
        Assert.Equal(on, SettingsRig.TextOf(ButtonOf(s.View, which)));
        Storage.UseDataFolder(s.Storage.Root);
        // A missing key passes as well as a stored true, because on is the default; only a stored
        // false would start the switch off.
        Assert.NotEqual(false, Storage.Get(StorageLifecycle.Player)!.Root.GetValueOrDefault(key));
    }

    [Fact]
    public void Music_and_sounds_are_switched_in_the_audio_manager_as_they_are_pressed()
    {
        using var s = new SettingsRig();
        // Has to be in the scene before the clicks, which are expected to reach it at once and not
        // at the next opening.
        DUNAudioManager audio = new Stage.SceneObject("audio").AddComponent<DUNAudioManager>();
        s.OpenSettings();
        s.View.OnMusicClicked();
        s.View.OnEffectsClicked();
        Assert.False(audio.MusicEnabled);
        Assert.False(audio.SFXEnabled);
        s.View.OnMusicClicked();
        Assert.True(audio.MusicEnabled);
    }

    [Fact]
    public void The_version_line_and_the_language_button_show_the_build_and_the_current_language_with_its_flag()
    {
        using var s = new SettingsRig();
        s.OpenSettings();
        Assert.Equal("Version " + Dunmere.LocalizedVersionString, SettingsRig.Plain(s.View.VersionLabel!.Text));
        Assert.Equal("English", SettingsRig.TextOf(s.View.LanguageButton));
        Assert.Equal("lang_en", s.View.LanguageIcon!.SpriteName);
    }

    [Theory]
    [InlineData("English", "Version 1.8.2 (Build 93965)", "Version 1.8.2 (Debug Build 93965)")]
    [InlineData("German", "Version 1.8.2 (Build 93965)", "Version 1.8.2 (Debug-Build 93965)")]
    [InlineData("Japanese", "バージョン 1.8.2 (ビルド 93965)", "バージョン 1.8.2 (デバッグビルド 93965)")]
    public void The_version_line_reads_wholly_in_the_players_language(string language, string release, string debug)
    {
        using var s = new SettingsRig();
        // Set after the rig, whose constructor chooses English, and before the popup opens, so
        // that its texts are made in this language.
        Localization.Language = language;
        s.OpenSettings();
        // The build under test decides which of the two expected texts applies. VersionString is
        // not translated, so the word can be searched for in each language.
        bool debugBuild = Dunmere.VersionString.Contains("Debug", StringComparison.Ordinal);
        Assert.Equal(debugBuild ? debug : release, SettingsRig.Plain(s.View.VersionLabel!.Text));
        // The game web service is told the version in one form whatever the language.
        Assert.Matches(@"^1\.8\.2 \((Debug )?Build 93965\)$", Dunmere.VersionString);
    }

    [Fact]
    public void Button_text_needs_a_button_with_a_label()
    {
        using var s = new SettingsRig();
        ArgumentException none = Assert.Throws<ArgumentException>(() => s.Settings.SetButtonText(null, "ok", true));
        // Only the start is compared, because ArgumentException can add the parameter name to its
        // message.
        Assert.StartsWith("Button is null.", none.Message);
        Button bare = new Stage.SceneObject("bare").AddComponent<Button>();
        InvalidOperationException unlabelled = Assert.Throws<InvalidOperationException>(() => s.Settings.SetButtonText(bare, "ok", true));
        Assert.Equal("Button does not have a label.", unlabelled.Message);
    }

    [Fact]
    public void Terms_and_privacy_open_their_pages_and_a_page_that_cannot_open_is_logged()
    {
        using var s = new SettingsRig();
        s.OpenSettings();
        s.View.OnTermsClicked();
        s.View.OnPrivacyClicked();
        Assert.Equal([DUNGameConstants.TermsOfServiceUrl, DUNGameConstants.PrivacyPolicyUrl], s.Browser.Opened);

        // No program exists at this path, so opening fails; the click must then log an error and
        // not throw. The rig restores the earlier browser when disposed.
        ExternalLinks.Browser = new Device.Links.DesktopUrlOpener("/nonexistent/opener");
        s.View.OnTermsClicked();
        Assert.Contains(s.Rig.Log.Of(Stage.LogType.Error), m => m.Contains("could not be opened in the browser", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_game_waits_for_its_confirmation_and_cancelling_leaves_the_game_as_it_was()
    {
        using var s = new SettingsRig();
        s.OpenSettings();
        s.View.OnNewGameClicked();
        s.Settle();
        // The question is asked in the shared generic popup, which becomes current once the
        // settings popup has closed.
        Assert.Same(s.Rig.Generic, s.Rig.Fsm.CurrentState);
        Assert.Equal("New Game", SettingsRig.Plain(s.Rig.Generic.GenericView!.TitleLabel!.Text));

        // Red is the refusal here, while in the account deletion warning red is the button that
        // goes ahead.
        s.Rig.Generic.GenericView.OnRedButtonClicked();
        s.Settle();
        Assert.IsType<HUDState>(s.Rig.Fsm.CurrentState);
        Assert.False(DUNLoadingScreen.IsNewGameMarked);
    }

    [Fact]
    public void Deleting_the_account_is_offered_only_when_linked_and_sends_a_prepared_mail_after_a_warning()
    {
        using var s = new SettingsRig();
        s.OpenSettings();
        Assert.False(s.View.AccountButtonParent!.ActiveSelf);
        // Closed first because the account button's visibility is settled on opening; the changed
        // answer below shows only in a popup opened again.
        s.Settings.ClosePopup(null, false, true);

        SettingsPopupState.IsLoggedInAndLinked = () => true;
        s.OpenSettings();
        Assert.True(s.View.AccountButtonParent!.ActiveSelf);
        s.View.OnDeleteAccountClicked();
        s.Settle();
        Assert.Same(s.Rig.Generic, s.Rig.Fsm.CurrentState);
        // Nothing may be sent while the warning is still unanswered.
        Assert.Empty(s.Mail.Opened);

        s.Rig.Generic.GenericView!.OnRedButtonClicked();
        s.Settle();
        // The recording opener keeps only links that pass the desktop's own mail check, so one
        // entry also shows that the prepared link is accepted there.
        string mail = Assert.Single(s.Mail.Opened);
        Assert.StartsWith("mailto:" + DUNGameConstants.AccountDeletionEmailAddress + "?subject=", mail);
    }

    [Fact]
    public void The_download_button_shows_only_while_a_download_is_unfinished_and_without_one_pressing_it_is_logged()
    {
        using var s = new SettingsRig();
        s.OpenSettings();
        Assert.False(s.View.DownloadButtonParent!.ActiveSelf);
        // Without a downloader the call logs an error and still closes the settings popup, which
        // is why the HUD is expected after settling.
        s.Settings.OpenDownloadPopup();
        Assert.Contains("No downloader", s.Rig.Log.Of(Stage.LogType.Error));
        s.Settle();
        Assert.IsType<HUDState>(s.Rig.Fsm.CurrentState);

        var downloader = new FakeDownloader();
        SettingsPopupState.Downloader = downloader;
        s.OpenSettings();
        Assert.True(s.View.DownloadButtonParent.ActiveSelf);
        s.View.OnDownloadClicked();
        Assert.Equal(1, downloader.Shown);
        s.Settle();

        // The same downloader stays in place and only its flag changes, so the hidden button comes
        // from the finished download and not from a missing downloader.
        downloader.IsDone = true;
        s.OpenSettings();
        Assert.False(s.View.DownloadButtonParent.ActiveSelf);
    }

    /// <summary>
    /// Stands for a download that is unfinished until a test sets IsDone, and counts how often its
    /// popup was asked for.
    /// </summary>
    sealed class FakeDownloader : IContentDownloader
    {
        public bool IsDone { get; set; }

        public int Shown { get; private set; }

        public void ShowPopup() => Shown++;
    }
}
