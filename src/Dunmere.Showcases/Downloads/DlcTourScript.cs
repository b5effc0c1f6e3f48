/*
 * Plays the player's part in the download tour by looking at the current popup every frame. In the
 * View step it only hides renderers outside the background layer, repeating this so that later
 * ones are hidden too. With an empty step it presses nothing.
 */
using Stage;

namespace DUN;

/// <summary>Presses what a player would in the download popups, one step of the tour at a time.</summary>
public sealed class DlcTourScript : Component
{
    public string step = string.Empty;

    bool _retried;
    bool _finished;

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (step == "View")
        {
            // Everything the island paints over its background, which the ground covers in play.
            foreach (Renderer renderer in SceneObject.FindObjectsOfType<Renderer>())
                renderer.Enabled = renderer.SortingLayerName == SortingLayers.Background;
            return;
        }
        if (step.Length == 0 || PopupManager.InstanceIfAvailable?.Fsm?.CurrentState is not { } current)
            return;
        switch (current)
        {
            case DownloadChoicePopupState { Closed: false } choice when choice.Background != null:
                choice.StartDownload(true, true);
                break;
            // Titles are compared with the localized texts, so the match holds in whichever
            // language is active.
            case GenericPopupState { Closed: false } confirm when confirm.Title == Localization.GetText("no_internet_connection")
                || confirm.Title == Localization.GetText("download_manager_no_wifi"):
                confirm.GreenButton();
                break;
            case DownloadProgressPopupState { Closed: false, IsDownloading: false } progress when step == "Retry":
                // A stopped download short of its total has failed and is retried once; at the
                // total it is finished once. Stopped at 30 of 69 it retries, at 69 it finishes. A
                // second failure is left on screen.
                if (progress.DownloadedSize < progress.TotalSize && !_retried)
                {
                    _retried = true;
                    progress.GreenButton();
                }
                else if (progress.DownloadedSize >= progress.TotalSize && !_finished)
                {
                    _finished = true;
                    progress.GreenButton();
                }
                break;
        }
    }
}
