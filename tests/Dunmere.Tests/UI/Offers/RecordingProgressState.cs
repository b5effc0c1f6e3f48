namespace DunmereTests.UI.Offers;

/// <summary>A download-progress state for tests: keeps what the view asked of it.</summary>
public sealed class RecordingProgressState : PopupBaseState, IDownloadProgressPopup
{
    public List<string> Calls { get; } = [];

    public void GreenButton() => Calls.Add("green");

    public void CancelRequested() => Calls.Add("cancel");

    public bool IsDownloading { get; set; }
}
