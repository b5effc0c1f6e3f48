namespace DUN;

/// <summary>The gallery's download offer: both parts still to download; a start goes on to the gallery's progress popup.</summary>
public sealed class GalleryDownloadChoicePopupState : PopupBaseState, IDownloadChoicePopup
{
    public const long BackgroundBytes = 48L * 1024 * 1024, MusicBytes = 21L * 1024 * 1024;

    public DownloadChoicePopupView? Choice => View as DownloadChoicePopupView;

    /// <inheritdoc/>
    public override void Enter(global::State? oldState, bool openView)
    {
        base.Enter(oldState, openView);
        Choice?.SetupViews(BackgroundBytes, MusicBytes);
    }

    public void StartDownload(bool background, bool music) =>
        ClosePopup(() => PopupManager.InstanceIfAvailable?.RequestFirstPopup<GalleryDownloadProgressPopupState>(p =>
            p.Progress?.SetupViews((background ? BackgroundBytes : 0) + (music ? MusicBytes : 0))), true, false);

    public void DontAsk() => ClosePopup();
}
