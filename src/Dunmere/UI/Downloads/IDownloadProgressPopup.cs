/// <summary>What the download-progress view asks of its popup state.</summary>
public interface IDownloadProgressPopup
{
    /// <summary>The green button: retry after a failure, close once finished.</summary>
    void GreenButton();

    void CancelRequested();

    /// <summary>Files are still being fetched: closing the window asks before it stops them.</summary>
    bool IsDownloading { get; }
}
