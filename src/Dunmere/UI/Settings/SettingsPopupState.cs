using Stage;
using Stage.Widgets;

/// <summary>
/// The settings popup: music, sound effects and notifications switched on and off (stored and applied at
/// once), the version and the current language, and the ways to the language popup, the other games,
/// the download of extra content, the terms and privacy pages, a new game and the account-deletion mail.
/// </summary>
public class SettingsPopupState : PopupBaseState
{
    /// <summary>The download of extra content, when the build has one; the download button shows only while it is not done.</summary>
    public static IContentDownloader? Downloader { get; set; }

    /// <summary>Whether this install is logged in with a linked player name; only then may the account be deleted.</summary>
    public static Func<bool> IsLoggedInAndLinked { get; set; } = () => DUNVelmoServices.InstanceIfAvailable?.IsLogedInAndLinked() ?? false;

    public SettingsPopupView? SettingsView => View as SettingsPopupView;

    /// <inheritdoc/>
    public override void Enter(State? oldState, bool openView)
    {
        base.Enter(oldState, openView);
        CheckMusicButton();
        CheckSoundEffectsButton();
        CheckNotificationsButton();
        UpdateLanguage(DUNSettings.Instance.Language);
        SettingsView?.SetDownloadVisible(Downloader is { IsDone: false });
        SettingsView?.SetOtherGamesVisible(Fsm?.HasState<OtherGamesPopupState>() == true);
    }

    public void ToggleMusic()
    {
        DUNSettings.Instance.MusicEnabled = !DUNSettings.Instance.MusicEnabled;
        SaveSettings();
        CheckMusicButton();
    }

    public void ToggleSoundEffects()
    {
        DUNSettings.Instance.SoundEffectsEnabled = !DUNSettings.Instance.SoundEffectsEnabled;
        SaveSettings();
        CheckSoundEffectsButton();
    }

    public void ToggleNotifications()
    {
        DUNSettings.Instance.NotificationsEnabled = !DUNSettings.Instance.NotificationsEnabled;
        SaveSettings();
        CheckNotificationsButton();
    }

    // A switch the player flipped must hold after a quit, not only after the next regular save.
    static void SaveSettings() => VARNE.Storage.Storage.SaveLifecycle(VARNE.Storage.StorageLifecycle.Player);

    public void CheckMusicButton() =>
        SetButtonText(SettingsView?.MusicButton, DUNSettings.Instance.MusicEnabled ? "option_music_on" : "option_music_off", true);

    public void CheckSoundEffectsButton() =>
        SetButtonText(SettingsView?.EffectsButton, DUNSettings.Instance.SoundEffectsEnabled ? "option_sfx_on" : "option_sfx_off", true);

    public void CheckNotificationsButton() =>
        SetButtonText(SettingsView?.NotificationsButton,
            DUNSettings.Instance.NotificationsEnabled ? "option_push_notifications_on" : "option_push_notifications_off", true);

    /// <summary>
    /// Shows a text on a button's label: with <paramref name="localize"/> the key's text, kept in the
    /// current language from now on; otherwise the text itself.
    /// </summary>
    public void SetButtonText(Button? button, string text, bool localize)
    {
        if (button == null)
            throw new ArgumentException("Button is null.", nameof(button));
        Label label = PopupKit.LabelOf(button) ?? throw new InvalidOperationException("Button does not have a label.");
        if (localize)
        {
            LocalizedText.Of(label).Set(text);
            return;
        }
        if (label.GetComponent<LocalizedText>() is { } localized)
            localized.Set(string.Empty);
        PopupKit.SetText(label, text);
    }

    /// <summary>The flag, the language's name and the version line in the language.</summary>
    public void UpdateLanguage(Language? language)
    {
        SettingsView?.SetLanguage(language);
        ShowVersionInfo();
    }

    public void ShowVersionInfo()
    {
        if (SettingsView?.VersionLabel is { } label)
            LocalizedText.Of(label).Set("game_version", global::Dunmere.LocalizedVersionString);
    }

    /// <summary>The language popup stacks on this one and returns here.</summary>
    public void OpenLanguages() => Fsm?.SwitchState<LanguagePopupState>();

    public void OpenOtherGames()
    {
        if (Fsm == null || !Fsm.HasState<OtherGamesPopupState>())
        {
            Log.Warning("There is no list of other games to open.");
            return;
        }
        Fsm.SwitchState<OtherGamesPopupState>();
    }

    public void OpenDownloadPopup()
    {
        if (Downloader != null)
            Downloader.ShowPopup();
        else
            Log.Error("No downloader");
        ClosePopup(null, true, false);
    }

    public void OpenTermsOfService() => ExternalLinks.OpenPage(DUNGameConstants.TermsOfServiceUrl);

    public void OpenPrivacyPolicy() => ExternalLinks.OpenPage(DUNGameConstants.PrivacyPolicyUrl);

    /// <summary>A new game only after the player confirmed it in a popup of its own.</summary>
    public void NewGame() => ClosePopup(() =>
        PopupManager.InstanceIfAvailable?.RequestFirstGenericPopup("option_demolish", Localization.GetText("option_start_new_game"),
            Localization.GetText("option_start_new_game_confirm"), Localization.GetText("ok"), Localization.GetText("cancel"),
            NewGameConfirmed, null, null, true), true, false);

    /// <summary>Only the game's own data goes: the loading screen deletes it before the game is loaded again.</summary>
    public void NewGameConfirmed()
    {
        DUNLoadingScreen.MarkNewGame();
        Scenes.Load(DUNGameConstants.WelcomeSceneName);
    }

    /// <summary>Nothing is deleted here: the player sends support a prepared mail with the ids it needs.</summary>
    public void DeleteAccount()
    {
        ClosePopup(null, true, false);
        PopupManager.InstanceIfAvailable?.RequestGenericPopup(string.Empty, Localization.GetText("account_deletion"),
            Localization.GetText("are_you_sure_continue") + "\n" + Localization.GetText("cannot_be_undone"),
            Localization.GetText("cancel"), Localization.GetText("delete_my_data"), null, SendAccountDeletionMail, null, true);
    }

    public static void SendAccountDeletionMail()
    {
        DUNVelmoServices? services = DUNVelmoServices.InstanceIfAvailable;
        string friendCode = DUNWebService.InstanceIfAvailable?.UserKey ?? string.Empty;
        ExternalLinks.OpenMail(DUNGameConstants.GetSupportEmailString(services?.GetPlayerName() ?? string.Empty, friendCode,
            services?.GetPlayerUuid() ?? string.Empty));
    }
}
