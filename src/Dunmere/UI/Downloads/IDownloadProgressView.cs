/// <summary>The download-progress popup's three layouts and its bar.</summary>
public interface IDownloadProgressView
{
    /// <summary>Downloading: the total size, a bar and a cancel button.</summary>
    void SetupViews(long totalBytes);

    /// <summary>The bar at a fraction from 0 to 1.</summary>
    void SetProgress(float progress);

    /// <summary>Failed: a notice and a retry button.</summary>
    void SetupFailedViews();

    /// <summary>Finished: an OK button.</summary>
    void SetupFinishedViews();
}
