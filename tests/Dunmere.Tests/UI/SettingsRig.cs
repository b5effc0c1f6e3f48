/*
 * Prepares static game settings for a settings test, starts a PopupRig on top of them, and undoes
 * it all on disposal. The store, the language and the link openers are set before the rig is
 * built, so that the interface starts with them. Dispose goes the other way: the rig ends first,
 * then the static hooks are restored, and the folders and texts go last.
 */
using Device.Links;
using DunmereTests.Core;
using DunmereTests.Persistence;
using DunmereTests.Shell;
using Stage.Widgets;

namespace DunmereTests.UI;

/// <summary>
/// The interface with English texts, a fresh player store and preferences, and recording link openers:
/// nothing a test opens leaves the process.
/// </summary>
public sealed class SettingsRig : IDisposable
{
    readonly LocalizationScope _texts = new();
    readonly DataFolderScope _folders = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the openers that were in
    /// place before it replaces them.
    /// </summary>
    readonly IUrlOpener _browserWas = ExternalLinks.Browser, _mailWas = ExternalLinks.Mail;

    public SettingsRig(Action<GameUIBuilder>? beforeStart = null)
    {
        Storage = new StorageFolder();
        Localization.Language = "English";
        ExternalLinks.Browser = Browser;
        ExternalLinks.Mail = Mail;
        Rig = new PopupRig(beforeStart);
    }

    public PopupRig Rig { get; }

    public StorageFolder Storage { get; }

    public DataFolderScope Folders => _folders;

    public RecordingUrlOpener Browser { get; } = new();

    public RecordingMailOpener Mail { get; } = new();

    /// <summary>
    /// Finds the registered state whether or not the popup is open, so it can also be used before
    /// OpenSettings.
    /// </summary>
    public SettingsPopupState Settings => Rig.Fsm.GetState<SettingsPopupState>()!;

    public SettingsPopupView View => Settings.SettingsView!;

    public LanguagePopupState Languages => Rig.Fsm.GetState<LanguagePopupState>()!;

    public void OpenSettings()
    {
        Rig.Popups.OpenSettingsPopup();
        Rig.Step();
        Assert.Same(Settings, Rig.Fsm.CurrentState);
    }

    /// <summary>Lets a popup's closing tween end.</summary>
    public void Settle() => Rig.Step(30);

    /// <summary>What a button's label shows, without its bold markup.</summary>
    public static string TextOf(Button? button) => Plain(PopupKit.LabelOf(button!)!.Text);

    /// <summary>
    /// Null becomes empty, and only the bold tags go: "[b]Music: On[/b]" gives "Music: On", while
    /// other markup would stay in the compared text.
    /// </summary>
    public static string Plain(string? text) => (text ?? string.Empty).Replace("[b]", "").Replace("[/b]", "");

    public void Dispose()
    {
        Rig.Dispose();
        SettingsPopupState.Downloader = null;
        // Tests overwrite this static function, so the usual lookup is written back; it answers
        // false while there is no service instance.
        SettingsPopupState.IsLoggedInAndLinked = () => DUNVelmoServices.InstanceIfAvailable?.IsLogedInAndLinked() ?? false;
        ExternalLinks.Browser = _browserWas;
        ExternalLinks.Mail = _mailWas;
        Storage.Dispose();
        _folders.Dispose();
        _texts.Dispose();
    }
}
