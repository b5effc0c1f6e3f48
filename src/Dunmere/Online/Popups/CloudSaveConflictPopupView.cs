/*
 * Shows the two levels that the state passes in through UpdateInfo, and turns each button press
 * into the matching choice on that state.
 */
using System.Globalization;
using Stage.Widgets;

/// <summary>The cloud-save choice's view: the level of each game and a button for each.</summary>
public class CloudSaveConflictPopupView : AccountPopupView
{
    public Label? CurrentLevelLabel { get; set; }

    public Label? CloudLevelLabel { get; set; }

    /// <summary>
    /// Invariant formatting keeps the numbers independent of the device's culture; a label not yet
    /// assigned is skipped.
    /// </summary>
    public void SetLevel(int currentLevel, int cloudLevel)
    {
        if (CurrentLevelLabel != null)
            PopupKit.SetText(CurrentLevelLabel, currentLevel.ToString(CultureInfo.InvariantCulture));
        if (CloudLevelLabel != null)
            PopupKit.SetText(CloudLevelLabel, cloudLevel.ToString(CultureInfo.InvariantCulture));
    }

    public void OnRestoreBackupPressed() => (State as CloudSaveConflictPopupState)?.OnCloudButtonPressed();

    public void OnContinueCurrentPressed() => (State as CloudSaveConflictPopupState)?.OnLocalButtonPressed();
}
