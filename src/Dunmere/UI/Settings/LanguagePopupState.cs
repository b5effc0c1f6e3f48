using Stage;

/// <summary>
/// The language popup, stacked on the settings popup: a choice becomes the game's language at once, is
/// kept as the player's own (the start-up no longer detects one), and every text already on screen
/// follows it before the popup has finished closing.
/// </summary>
public class LanguagePopupState : PopupBaseState
{
    public void SelectLanguage(Language language)
    {
        ArgumentNullException.ThrowIfNull(language);
        // Even for the language already current: the next start must keep it when the device's changes.
        Preferences.SetInt(SplashVelmora.ExplicitlySetALanguageKey, 1);
        Preferences.Save();
        DUNSettings.Instance.SetLanguage(language);
        // The choice must survive a quit before the next regular save of the player's settings.
        VARNE.Storage.Storage.SaveLifecycle(VARNE.Storage.StorageLifecycle.Player);
        Fsm?.GetState<SettingsPopupState>()?.UpdateLanguage(language);
        // The HUD's figures are formatted numbers, not keys: they follow the new language's formatting here.
        Fsm?.GetState<HUDState>()?.UpdateAll();
        IslandExtensions.ResetNameCache();
        WorldMapController.InstanceIfAvailable?.RefreshIslandNames();
        ClosePopup(null, true, false);
    }
}
