/// <summary>The download of extra content the settings popup leads to; the desktop build has none.</summary>
public interface IContentDownloader
{
    /// <summary>Whether everything there is to download is on the device.</summary>
    bool IsDone { get; }

    /// <summary>Opens the download's own popup (the choice, or the progress of a running download).</summary>
    void ShowPopup();
}
