using Stage;
using Stage.Widgets;

/// <summary>The settings popup's widgets; every click goes to <see cref="SettingsPopupState"/>.</summary>
public class SettingsPopupView : PopupBaseView
{
    public Button? MusicButton { get; set; }

    public Button? EffectsButton { get; set; }

    public Button? NotificationsButton { get; set; }

    public Button? LanguageButton { get; set; }

    public SpriteWidget? LanguageIcon { get; set; }

    public Button? NewGameButton { get; set; }

    public SceneObject? ManageConsentButton { get; set; }

    /// <summary>The object that holds the delete-account button.</summary>
    public SceneObject? AccountButtonParent { get; set; }

    public Label? VersionLabel { get; set; }

    /// <summary>The object that holds the download button.</summary>
    public SceneObject? DownloadButtonParent { get; set; }

    public SceneObject? OtherGamesButton { get; set; }

    /// <summary>Lays out the buttons of the right column again once some are shown or hidden.</summary>
    public Grid? LinkGrid { get; set; }

    SettingsPopupState? Settings => State as SettingsPopupState;

    /// <inheritdoc/>
    public override void Open()
    {
        base.Open();
        UpdateConsentContent();
        AccountButtonParent?.SetActive(SettingsPopupState.IsLoggedInAndLinked());
        LinkGrid?.RepositionNow();
    }

    public void UpdateConsentContent()
    {
        ManageConsentButton?.SetActive(DUN.AdConsentManager.CanManageConsent);
        LinkGrid?.RepositionNow();
    }

    public void SetDownloadVisible(bool visible)
    {
        DownloadButtonParent?.SetActive(visible);
        LinkGrid?.RepositionNow();
    }

    public void SetOtherGamesVisible(bool visible)
    {
        OtherGamesButton?.SetActive(visible);
        LinkGrid?.RepositionNow();
    }

    /// <summary>The language button names the current language, beside its flag (none for no language).</summary>
    public void SetLanguage(Language? language)
    {
        if (LanguageButton != null && PopupKit.LabelOf(LanguageButton) is { } label)
            LocalizedText.Of(label).Set("current_language_name");
        if (LanguageIcon != null)
        {
            LanguageIcon.SpriteName = language?.FlagSprite ?? string.Empty;
            LanguageIcon.Enabled = language != null;
        }
    }

    // Clicks after a close began are ignored: the state is already on its way out.
    bool Live => Settings is { Closed: false };

    public void OnMusicClicked()
    {
        if (Live)
            Settings!.ToggleMusic();
    }

    public void OnEffectsClicked()
    {
        if (Live)
            Settings!.ToggleSoundEffects();
    }

    public void OnNotificationsClicked()
    {
        if (Live)
            Settings!.ToggleNotifications();
    }

    public void OnLanguageClicked()
    {
        if (Live)
            Settings!.OpenLanguages();
    }

    public void OnNewGameClicked()
    {
        if (Live)
            Settings!.NewGame();
    }

    public void OnOtherGamesClicked()
    {
        if (Live)
            Settings!.OpenOtherGames();
    }

    public void OnDownloadClicked()
    {
        if (Live)
            Settings!.OpenDownloadPopup();
    }

    public void OnTermsClicked()
    {
        if (Live)
            Settings!.OpenTermsOfService();
    }

    public void OnPrivacyClicked()
    {
        if (Live)
            Settings!.OpenPrivacyPolicy();
    }

    public void OnDeleteAccountClicked()
    {
        if (Live)
            Settings!.DeleteAccount();
    }

    public void OnManageConsentClicked()
    {
        if (PopupManager.InstanceIfAvailable is { } popups)
            DUN.AdConsentManager.ManageConsent(popups);
    }
}
