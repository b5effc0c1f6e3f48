using Stage.Widgets;

/// <summary>
/// The download-choice popup drawn with the popup kit: two check buttons for backgrounds and music with
/// their sizes, a green download button and a blue "not now". A kind with nothing left is not offered.
/// </summary>
public class DownloadChoiceKitView : PopupBaseView, IDownloadChoiceView
{
    public Button? BackgroundToggle { get; set; }
    public Button? MusicToggle { get; set; }
    public Button? DownloadButton { get; set; }
    public Label? BackgroundLabel { get; set; }
    public Label? MusicLabel { get; set; }

    public bool BackgroundChosen { get; private set; }

    public bool MusicChosen { get; private set; }

    long _backgroundBytes;
    long _musicBytes;

    DownloadChoicePopupState? Choice => State as DownloadChoicePopupState;

    public void SetupViews(long backgroundBytes, long musicBytes)
    {
        _backgroundBytes = backgroundBytes;
        _musicBytes = musicBytes;
        BackgroundChosen = backgroundBytes > 0;
        MusicChosen = musicBytes > 0;
        BackgroundToggle?.SceneObject.SetActive(backgroundBytes > 0);
        MusicToggle?.SceneObject.SetActive(musicBytes > 0);
        Refresh();
    }

    public void OnBackgroundToggled()
    {
        BackgroundChosen = !BackgroundChosen;
        Refresh();
    }

    public void OnMusicToggled()
    {
        MusicChosen = !MusicChosen;
        Refresh();
    }

    public void OnDownloadClicked() => Choice?.StartDownload(BackgroundChosen, MusicChosen);

    public void OnDontAskClicked() => Choice?.DontAsk();

    void Refresh()
    {
        if (BackgroundLabel != null)
            PopupKit.SetText(BackgroundLabel, Mark(BackgroundChosen) + string.Format(Localization.GetText("download_manager_backgrounds"), DownloadSizeText.Of(_backgroundBytes)));
        if (MusicLabel != null)
            PopupKit.SetText(MusicLabel, Mark(MusicChosen) + string.Format(Localization.GetText("download_manager_music"), DownloadSizeText.Of(_musicBytes)));
        if (DownloadButton != null)
            DownloadButton.IsEnabled = BackgroundChosen || MusicChosen;
    }

    // The font has no check-box glyphs; a plus and a dash read in every script the game shows.
    static string Mark(bool chosen) => chosen ? "[+] " : "[-] ";
}
