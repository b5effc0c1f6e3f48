namespace DunmereTests.UI.Offers;

/// <summary>A download-choice state for tests: keeps what the view asked of it.</summary>
public sealed class RecordingChoiceState : PopupBaseState, IDownloadChoicePopup
{
    public List<string> Calls { get; } = [];

    public void StartDownload(bool background, bool music) => Calls.Add($"start {background} {music}");

    public void DontAsk() => Calls.Add("dont ask");
}
