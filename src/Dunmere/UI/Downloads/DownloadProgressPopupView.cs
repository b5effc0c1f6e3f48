using System.Globalization;
using Stage;
using Stage.Widgets;

/// <summary>The progress of a running download, and what follows it: a retry after a failure, an OK once finished.</summary>
public class DownloadProgressPopupView : PopupBaseView, IDownloadProgressView
{
    public LocalizedText? titleLocalize { get; set; }

    public SceneObject? subTitleParent { get; set; }

    public ProgressBar? progressBar { get; set; }

    public Label? progressLabel { get; set; }

    public Label? sizeLabel { get; set; }

    public SceneObject? greenButtonParent { get; set; }

    public LocalizedText? greenButtonLocalize { get; set; }

    public SceneObject? redButtonParent { get; set; }

    public Grid? buttonGrid { get; set; }

    IDownloadProgressPopup? Progress => State as IDownloadProgressPopup;

    public void SetupViews(long totalSize)
    {
        SetProgress(0f);
        titleLocalize?.Set("download_manager_downloading");
        subTitleParent?.SetActive(false);
        redButtonParent?.SetActive(true);
        greenButtonParent?.SetActive(false);
        buttonGrid?.RepositionNow();
        DownloadChoicePopupView.SetSize(sizeLabel, totalSize);
    }

    /// <summary>The bar at the fraction done and its percentage, halves rounded to the even number.</summary>
    public void SetProgress(float progress)
    {
        if (progressBar != null)
            progressBar.Value = progress;
        if (progressLabel != null)
            PopupKit.SetText(progressLabel, PercentText(progress));
    }

    public static string PercentText(float progress)
    {
        float percent = progress * 100f;
        return string.Format(CultureInfo.InvariantCulture, "{0}%", (int)MathF.Round(percent, MidpointRounding.ToEven));
    }

    public void SetupFailedViews()
    {
        titleLocalize?.Set("download_manager_notice");
        subTitleParent?.SetActive(true);
        redButtonParent?.SetActive(true);
        greenButtonParent?.SetActive(true);
        greenButtonLocalize?.Set("download_manager_retry");
        buttonGrid?.RepositionNow();
    }

    public void SetupFinishedViews()
    {
        redButtonParent?.SetActive(false);
        greenButtonParent?.SetActive(true);
        greenButtonLocalize?.Set("ok");
        buttonGrid?.RepositionNow();
    }

    public void OnGreenButtonClicked() => Progress?.GreenButton();

    public void OnRedButtonClicked() => Progress?.CancelRequested();

    // Closing the window is the cancel question too: a running download is not dropped by a stray tap.
    public override void OnCloseClicked()
    {
        if (Progress is { IsDownloading: true } progress)
            progress.CancelRequested();
        else
            base.OnCloseClicked();
    }

    /// <summary>A download is not left by a tap beside it.</summary>
    public override void OnBlackOverlayClicked()
    {
    }
}
