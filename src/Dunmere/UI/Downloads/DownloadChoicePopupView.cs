/*
 * Shows which extra content can be downloaded and keeps the player's choice in two flags.
 * SetupViews sets the flags, rows and subtitle from the remaining sizes, and the check handlers
 * flip the flags afterwards. Whatever changes a flag must then call UpdateCheckButtons, which
 * derives the check sprites and the download button from them. The buttons pass the outcome to the
 * popup's state, which does the actual work.
 */
using System.Globalization;
using DUN;
using Stage;
using Stage.Widgets;
using VARNEEngine;

/// <summary>
/// The offer of the extra content still to download, the island backgrounds and the soundtrack, each a
/// row with its size and a check box; the download button works while at least one is ticked.
/// </summary>
public class DownloadChoicePopupView : PopupBaseView, IDownloadChoiceView
{
    public const string CheckedSprite = "toggle_on";
    public const string UncheckedSprite = "toggle_off";

    bool _backgroundChecked;
    bool _musicChecked;

    public LocalizedText? subtitleLocalize { get; set; }

    public SceneObject? backgroundChoiceParent { get; set; }

    public SceneObject? musicChoiceParent { get; set; }

    public Button? backgroundCheckButton { get; set; }

    public Button? musicCheckButton { get; set; }

    public Label? backgroundSizeLabel { get; set; }

    public Label? musicSizeLabel { get; set; }

    public Button? downloadButton { get; set; }

    public PivotGrid? gridPivot { get; set; }

    public bool BackgroundChecked => _backgroundChecked;

    public bool MusicChecked => _musicChecked;

    /// <summary>
    /// The state is reached through its interface, so the view serves any popup state that
    /// implements it. With a state of another kind the green and blue buttons do nothing.
    /// </summary>
    IDownloadChoicePopup? Choice => State as IDownloadChoicePopup;

    /// <summary>Lays the offer out for the bytes still to download of each part (0 or less: nothing of it is offered).</summary>
    public void SetupViews(long backgroundSize, long musicSize)
    {
        bool backgroundOffered = backgroundSize > 0;
        if (!backgroundOffered)
        {
            // Provisional: when no music is left either, the music branch below replaces this
            // subtitle.
            SetSubtitle("download_manager_soundtrack_available");
            backgroundChoiceParent?.SetActive(false);
            // With one part on offer there is nothing to choose between, so the boxes are locked
            // and the remaining part stays ticked.
            SetCheckBoxesEnabled(false);
            _backgroundChecked = false;
        }
        else
        {
            SetSize(backgroundSizeLabel, backgroundSize);
            backgroundChoiceParent?.SetActive(true);
            _backgroundChecked = true;
        }
        if (musicSize <= 0)
        {
            // Stands both when just the backgrounds remain and when nothing does. In the second
            // case both flags are false and the download button ends up disabled.
            SetSubtitle("download_manager_viewing_low_res");
            musicChoiceParent?.SetActive(false);
            SetCheckBoxesEnabled(false);
            _musicChecked = false;
        }
        else
        {
            SetSize(musicSizeLabel, musicSize);
            musicChoiceParent?.SetActive(true);
            _musicChecked = true;
            // The boxes are unlocked here alone, where both sizes are above 0. If the backgrounds
            // are missing, the soundtrack subtitle and the locked boxes from the first branch
            // remain.
            if (backgroundOffered)
            {
                SetSubtitle("download_manager_island_and_soundtrack_available");
                SetCheckBoxesEnabled(true);
            }
        }
        UpdateCheckButtons();
        // Comes last because rows may just have been switched on or off, which changes what the
        // grid has to place.
        gridPivot?.Reposition();
    }

    public void UpdateCheckButtons()
    {
        if (backgroundCheckButton != null)
            backgroundCheckButton.NormalSprite = _backgroundChecked ? CheckedSprite : UncheckedSprite;
        if (musicCheckButton != null)
            musicCheckButton.NormalSprite = _musicChecked ? CheckedSprite : UncheckedSprite;
        // Unticking both boxes disables the button, so a press on it carries at least one chosen
        // part.
        if (downloadButton != null)
            downloadButton.IsEnabled = _backgroundChecked || _musicChecked;
    }

    public void BackgroundCheckPressed()
    {
        _backgroundChecked = !_backgroundChecked;
        UpdateCheckButtons();
    }

    public void MusicCheckPressed()
    {
        _musicChecked = !_musicChecked;
        UpdateCheckButtons();
    }

    public void GreenButtonPressed() => Choice?.StartDownload(_backgroundChecked, _musicChecked);

    /// <summary>
    /// Closes without going through Choice, so unlike the blue button it does not call DontAsk.
    /// </summary>
    public void RedButtonPressed() => PopupState?.ClosePopup(null, true, false);

    public void BlueButtonPressed() => Choice?.DontAsk();

    void SetSubtitle(string key) => subtitleLocalize?.Set(key);

    void SetCheckBoxesEnabled(bool enabled)
    {
        if (backgroundCheckButton != null)
            backgroundCheckButton.IsEnabled = enabled;
        if (musicCheckButton != null)
            musicCheckButton.IsEnabled = enabled;
    }

    internal static void SetSize(Label? label, long bytes)
    {
        if (label != null)
            PopupKit.SetText(label, string.Format(CultureInfo.InvariantCulture, "({0})", Formatter.SizeToString(bytes)));
    }
}
