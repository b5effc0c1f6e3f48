using Stage.Widgets;

/// <summary>
/// The download-progress popup drawn with the popup kit: a bar with the bytes so far, and one button that
/// is cancel while downloading, retry after a failure and OK once finished.
/// </summary>
public class DownloadProgressKitView : PopupBaseView, IDownloadProgressView
{
    public ProgressBar? Bar { get; set; }
    public Label? StatusLabel { get; set; }
    public Button? CancelButton { get; set; }
    public Button? GreenButton { get; set; }

    long _total;

    DownloadProgressPopupState? Progress => State as DownloadProgressPopupState;

    public void SetupViews(long totalBytes)
    {
        _total = totalBytes;
        CancelButton?.SceneObject.SetActive(true);
        GreenButton?.SceneObject.SetActive(false);
        Bar?.SceneObject.SetActive(true);
        SetProgress(0f);
    }

    public void SetProgress(float progress)
    {
        if (Bar != null)
            Bar.Value = Math.Clamp(progress, 0f, 1f);
        if (StatusLabel != null)
        {
            PopupKit.SetText(StatusLabel, string.Format(Localization.GetText("download_manager_progress"),
                DownloadSizeText.Of((long)(Math.Clamp(progress, 0f, 1f) * _total)), DownloadSizeText.Of(_total)));
        }
    }

    public void SetupFailedViews()
    {
        CancelButton?.SceneObject.SetActive(false);
        ShowGreen("download_manager_retry");
        if (StatusLabel != null)
            PopupKit.SetText(StatusLabel, Localization.GetText("download_manager_failed"));
    }

    public void SetupFinishedViews()
    {
        CancelButton?.SceneObject.SetActive(false);
        ShowGreen("ok");
        if (Bar != null)
            Bar.Value = 1f;
        if (StatusLabel != null)
            PopupKit.SetText(StatusLabel, Localization.GetText("download_manager_finished"));
    }

    void ShowGreen(string key)
    {
        if (GreenButton == null)
            return;
        GreenButton.SceneObject.SetActive(true);
        if (PopupKit.LabelOf(GreenButton) is { } label)
            PopupKit.SetText(label, Localization.GetText(key));
    }

    public void OnGreenClicked() => Progress?.GreenButton();

    public void OnCancelClicked() => Progress?.CancelRequested();

    // Closing the window is the cancel question too: a running download is not dropped by a stray tap.
    public override void OnCloseClicked()
    {
        if (Progress is { IsDownloading: true } progress)
            progress.CancelRequested();
        else
            base.OnCloseClicked();
    }
}
