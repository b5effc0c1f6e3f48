/// <summary>What the download-choice popup's view shows: the sizes still to download of each kind.</summary>
public interface IDownloadChoiceView
{
    void SetupViews(long backgroundBytes, long musicBytes);
}
