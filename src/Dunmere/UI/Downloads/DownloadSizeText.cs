using System.Globalization;

/// <summary>A download size as the popups show it: megabytes with one decimal.</summary>
public static class DownloadSizeText
{
    public static string Of(long bytes) =>
        string.Format(CultureInfo.InvariantCulture, Localization.GetText("download_manager_megabytes"),
            (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.CurrentCulture));
}
