/// <summary>The openers of the settings and language popups.</summary>
public partial class PopupManager
{
    /// <summary>The settings popup, ahead of every waiting popup (the HUD's settings button).</summary>
    public PopupRequest? OpenSettingsPopup() => RequestFirstPopup<SettingsPopupState>();

    /// <summary>The language popup on its own, ahead of every waiting popup.</summary>
    public PopupRequest? OpenLanguagePopup() => RequestFirstPopup<LanguagePopupState>();
}
