using Stage;

namespace CrossPromo;

/// <summary>Where the package keeps its files, and the platform it reports.</summary>
public static class CrossPromoConstants
{
    public const string CacheFolderName = "promocache";
    public const string SaveFileName = "promo";

    /// <summary>The largest picture file the package downloads or decodes.</summary>
    public const int MaxPictureBytes = 4 * 1024 * 1024;

    /// <summary>The largest width or height of a picture the package decodes.</summary>
    public const int MaxPictureSide = 2048;

    /// <summary>Seconds a picture download may take before it counts as failed.</summary>
    public const int PictureTimeoutSeconds = 60;

    /// <summary>The persistent data folder's "promocache" (read each time, so a test's data folder is honoured).</summary>
    public static string CacheDir => Path.Combine(DataFolders.PersistentDataPath, CacheFolderName);

    public static string SaveFilePath => Path.Combine(CacheDir, SaveFileName);

    public static PlatformType CurrentPlatform => PlatformType.GooglePlay;

    /// <summary>
    /// The cache file for a picture address: the last segment of its path without query or fragment.
    /// Null when that segment is empty, "." or "..", holds a separator or a character no file name may
    /// hold, or would land outside the cache folder, so a hostile address cannot write anywhere else.
    /// </summary>
    public static string? CacheFileFor(string? assetUrl)
    {
        if (string.IsNullOrEmpty(assetUrl))
            return null;
        string path = assetUrl;
        if (Uri.TryCreate(assetUrl, UriKind.Absolute, out Uri? uri))
            path = uri.AbsolutePath;
        else
        {
            int cut = path.IndexOfAny(['?', '#']);
            if (cut >= 0)
                path = path[..cut];
        }
        string segment = path[(path.LastIndexOf('/') + 1)..];
        try
        {
            segment = Uri.UnescapeDataString(segment);
        }
        catch (UriFormatException)
        {
            return null;
        }
        if (segment.Length == 0 || segment == "." || segment == ".." || segment.IndexOfAny(['/', '\\']) >= 0
            || segment.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || segment == SaveFileName
            || segment.StartsWith(SaveFileName + "_", StringComparison.Ordinal))
            return null;
        string folder = Path.GetFullPath(CacheDir);
        string full = Path.GetFullPath(Path.Combine(folder, segment));
        return full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
