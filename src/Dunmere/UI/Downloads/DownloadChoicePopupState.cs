using Device.Network;
using Pell.DLC;
using Stage;
using VARNE.Scheduling;

/// <summary>
/// Lets the player pick the island's backgrounds, its music or both, asks before a download over mobile
/// data or without a network, and can postpone the question for three days.
/// </summary>
public class DownloadChoicePopupState : PopupBaseState, IDownloadChoicePopup
{
    DLCGroup? _background;
    DLCGroup? _music;

    public DLCGroup? Background => _background;

    public DLCGroup? Music => _music;

    sealed class RunState
    {
        public Func<NetworkReachability> Reachability = () => DesktopNetwork.Reachability;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>How the device reaches the internet; the desktop's own answer unless a test sets one.</summary>
    public static Func<NetworkReachability> Reachability
    {
        get => InScope.Reachability;
        set => InScope.Reachability = value;
    }

    public void Setup(DLCGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        _background = group.FileSelection(DLCFile.TypeKey, DLCFile.BackgroundType);
        _music = group.FileSelection(DLCFile.TypeKey, DLCFile.MusicType);
        (View as IDownloadChoiceView)?.SetupViews(_background.RemainingDownloadSize, _music.RemainingDownloadSize);
    }

    /// <summary>The green button, with the two check boxes.</summary>
    public void StartDownload(bool background, bool music)
    {
        DLCGroup? group = background && music && _background != null && _music != null ? DLCGroup.Merge(_background, _music)
            : background ? _background
            : music ? _music
            : null;
        if (group == null)
        {
            Log.Error("No download groups selected!");
            return;
        }
        void Start() => PopupManager.Instance?.RequestFirstPopup(typeof(DownloadProgressPopupState), state =>
        {
            if (state is DownloadProgressPopupState progress)
                progress.Setup(group);
        });

        NetworkReachability reach = Reachability();
        if (reach == NetworkReachability.ReachableViaLocalAreaNetwork)
        {
            Start();
        }
        else
        {
            string title = reach == NetworkReachability.NotReachable ? "no_internet_connection" : "download_manager_no_wifi";
            PopupManager.Instance?.RequestFirstGenericPopup((string?)null, Localization.GetText(title), Localization.GetText("download_manager_mobile_data_confirm"),
                Localization.GetText("download_manager_confirm"), Localization.GetText("download_manager_cancel"), Start, null, null, true);
        }
        ClosePopup();
    }

    /// <summary>The blue button: not again by itself for three days.</summary>
    public void DontAsk()
    {
        DUNDLCDownloader.AllowedToAskTimestamp = Timing.UtcNow + DUNDLCDownloader.DontAskSeconds;
        ClosePopup();
    }

    /// <inheritdoc/>
    public override void Leave(State? newState)
    {
        base.Leave(newState);
        if (!IsInState)
        {
            _background = null;
            _music = null;
        }
    }
}
