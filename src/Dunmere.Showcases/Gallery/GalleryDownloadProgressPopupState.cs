namespace DUN;

/// <summary>The gallery's download progress: a download a little over a third done; its buttons close it.</summary>
public sealed class GalleryDownloadProgressPopupState : PopupBaseState, IDownloadProgressPopup
{
    public DownloadProgressPopupView? Progress => View as DownloadProgressPopupView;

    /// <inheritdoc/>
    public override void Enter(global::State? oldState, bool openView)
    {
        base.Enter(oldState, openView);
        Progress?.SetupViews(GalleryDownloadChoicePopupState.BackgroundBytes + GalleryDownloadChoicePopupState.MusicBytes);
        Progress?.SetProgress(0.375f);
    }

    public void GreenButton() => ClosePopup();

    public void CancelRequested() => ClosePopup();

    public bool IsDownloading => false;
}
