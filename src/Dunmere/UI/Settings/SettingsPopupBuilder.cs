/*
 * Lays out the settings popup in two columns and wires each button to a handler of the view. The
 * left column is placed by hand in equal steps, while the right one is a grid that positions its
 * own links. Texts and flag set here are only starting values: SettingsPopupState.Enter refreshes
 * them from the stored settings each time the popup is entered.
 */
using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>Builds the settings popup: the switches and the language on the left, the links on the right, new game and version below.</summary>
public static class SettingsPopupBuilder
{
    /// <summary>
    /// Columns centred 185 off the middle with buttons 330 wide span 20 to 350, leaving 40 between
    /// them and 50 to each window edge.
    /// </summary>
    const int Width = 800, Height = 540, ButtonWidth = 330, Column = 185;

    public static SettingsPopupState Build(FiniteStateMachine fsm, UIRoot root)
    {
        var frame = PopupFrame<SettingsPopupState, SettingsPopupView>.Build(fsm, root, Width, Height, "settings_title");
        SettingsPopupView view = frame.View;
        Transform w = frame.Window;
        float step = UITheme.ButtonHeight + UITheme.Spacing, top = (Height / 2) - 100;

        // The switches start with their "on" keys; CheckMusicButton and its siblings put in the
        // "off" key where needed.
        view.MusicButton = PopupFrame<SettingsPopupState, SettingsPopupView>.KeyButton("music", w, "blue", "option_music_on", -Column, top, ButtonWidth, 5, view.OnMusicClicked);
        view.EffectsButton = PopupFrame<SettingsPopupState, SettingsPopupView>.KeyButton("effects", w, "blue", "option_sfx_on", -Column, top - step, ButtonWidth, 5, view.OnEffectsClicked);
        view.NotificationsButton = PopupFrame<SettingsPopupState, SettingsPopupView>.KeyButton("notifications", w, "blue", "option_push_notifications_on", -Column, top - (2 * step), ButtonWidth, 5, view.OnNotificationsClicked);
        // Moved 30 right and made 60 narrower, the button keeps its right edge at -20 like the
        // others and frees the left for the flag.
        view.LanguageButton = PopupFrame<SettingsPopupState, SettingsPopupView>.KeyButton("language", w, "yellow", "current_language_name", -Column + 30, top - (3 * step), ButtonWidth - 60, 5, view.OnLanguageClicked);
        view.LanguageIcon = PopupKit.Sprite("flag", w, Language.English.FlagSprite, -Column - (ButtonWidth / 2) + 24, top - (3 * step), 52, 36, 7);

        // Rows are as high as the left column's step, so both columns line up.
        Grid links = PopupKit.Add<Grid>("links", w, Column, top, g =>
        {
            g.Arrangement = GridArrangement.Vertical;
            g.CellWidth = ButtonWidth;
            g.CellHeight = step;
            g.MaxPerLine = 0;
            g.Pivot = Pivot.Top;
        });
        view.LinkGrid = links;
        Transform l = links.Transform;
        PopupFrame<SettingsPopupState, SettingsPopupView>.KeyButton("terms", l, "blue", "option_terms_of_service", 0, 0, ButtonWidth, 5, view.OnTermsClicked);
        PopupFrame<SettingsPopupState, SettingsPopupView>.KeyButton("privacy", l, "blue", "option_privacy_policy", 0, 0, ButtonWidth, 5, view.OnPrivacyClicked);
        // Kept as a whole object, like the three below, so the view can hide the link; Enter
        // decides this for other games and the download.
        view.OtherGamesButton = PopupFrame<SettingsPopupState, SettingsPopupView>.KeyButton("other games", l, "purple", "option_other_games", 0, 0, ButtonWidth, 5, view.OnOtherGamesClicked).SceneObject;
        view.DownloadButtonParent = PopupFrame<SettingsPopupState, SettingsPopupView>.KeyButton("download", l, "green", "option_download", 0, 0, ButtonWidth, 5, view.OnDownloadClicked).SceneObject;
        view.ManageConsentButton = PopupFrame<SettingsPopupState, SettingsPopupView>.KeyButton("manage consent", l, "blue", "option_manage_consent", 0, 0, ButtonWidth, 5, view.OnManageConsentClicked).SceneObject;
        view.AccountButtonParent = PopupFrame<SettingsPopupState, SettingsPopupView>.KeyButton("delete account", l, "red", "option_delete_account", 0, 0, ButtonWidth, 5, view.OnDeleteAccountClicked).SceneObject;

        view.NewGameButton = PopupFrame<SettingsPopupState, SettingsPopupView>.KeyButton("new game", w, "red", "option_start_new_game", -Column, top - (4 * step) - 20, ButtonWidth, 5, view.OnNewGameClicked);
        // Left without a key, since ShowVersionInfo sets one together with the version it needs as
        // argument.
        view.VersionLabel = PopupKit.Text("version", w, 0, (-Height / 2) + 34, UITheme.SmallSize, UITheme.TextMutedColor, Width - (2 * UITheme.PanelPadding), 30, 3);
        // Must follow the last link: all were added at 0, 0 and get their places here.
        links.RepositionNow();
        return frame.State;
    }
}
