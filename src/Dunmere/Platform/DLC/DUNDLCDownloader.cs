using Pell.DLC;
using Stage;
using VARNE.Core;
using VARNE.Scheduling;
using VARNE.Storage;

/// <summary>
/// On each island: finds out whether the island's downloadable content is all on the device, marks the
/// settings button while it is not, and a couple of seconds after the island opens asks the player with
/// the download-choice popup, unless the player postponed the question.
/// </summary>
public class DUNDLCDownloader : Component
{
    public const string TimestampKey = "AskDLCTimestamp";

    /// <summary>How long "don't ask" postpones the question.</summary>
    public const double DontAskSeconds = 259200;

    public Dunmere? dunmere;

    DLCGroup? _group;
    PopupManager.PopupRequest? _request;

    public bool IsDone { get; private set; }

    /// <summary>The island's group while something of it is missing.</summary>
    public DLCGroup? Group => _group;

    /// <summary>The UTC time in seconds before which the game does not ask by itself; 0 when never set.</summary>
    public static double AllowedToAskTimestamp
    {
        get => Storage.Get(StorageLifecycle.Player)?.Root.GetValueOrDefault(TimestampKey) switch
        {
            double d => d,
            float f => f,
            long l => l,
            int i => i,
            _ => 0,
        };
        set
        {
            if (Storage.Get(StorageLifecycle.Player) is { } player)
                player.Root[TimestampKey] = value;
        }
    }

    /// <summary>Works out whether the island's group is complete.</summary>
    public void Check()
    {
        if (dunmere == null)
        {
            Log.Error("No Dunmere linked");
            return;
        }
        DLCManager? manager = ServiceLocator.Find<DLCManager>();
        if (manager != null && manager.IsEnabled)
        {
            _group = manager.GetGroup(dunmere.island.ToString());
            IsDone = _group.RemainingDownloadSize == 0;
        }
        else
        {
            Log.Warning("No DLC manager found");
        }
        if (IsDone)
            _group = null;
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        Check();
        // Without a manager there is nothing to offer: asking would only log that the group is missing.
        if (!IsDone && _group != null)
        {
            double now = Timing.UtcNow;
            if (now > AllowedToAskTimestamp)
                InvokeRepeating(nameof(TryShow), 2f, 1f);
            else
                Log.Info($"Will ask in {(AllowedToAskTimestamp - now) / 86400} days");
        }
        if (SceneObject.FindObjectOfType<HUDState>(includeInactive: true) is { } hud)
            hud.SetDLCStatus(IsDone);
    }

    /// <summary>Asks now, unless the world map covers the island; then at the next repetition.</summary>
    public void TryShow()
    {
        if (WorldMapController.InstanceIfAvailable is { IsWorldMapVisible: true })
            return;
        ShowPopup();
    }

    /// <summary>Opens the choice popup for the island's group, ahead of the waiting popups.</summary>
    public void ShowPopup()
    {
        CancelInvoke(nameof(TryShow));
        if (_group == null)
        {
            Log.Error("Group is null");
            return;
        }
        DLCGroup group = _group;
        _request = PopupManager.Instance?.RequestFirstPopup(typeof(DownloadChoicePopupState), state =>
        {
            _request = null;
            if (state is DownloadChoicePopupState choice)
                choice.Setup(group);
            else
                Log.Error("Wrong type for popup state");
        });
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (_request != null && PopupManager.InstanceIfAvailable is { } popups)
            popups.RemovePopupRequest(_request);
        _request = null;
    }
}
