/// <summary>What the download-choice view asks of its popup state.</summary>
public interface IDownloadChoicePopup
{
    /// <summary>Starts downloading what the player ticked.</summary>
    void StartDownload(bool background, bool music);

    /// <summary>The player wants no more offers of the download.</summary>
    void DontAsk();
}
