using Stage;
using Stage.Widgets;
using VARNE.Cloud;
using VARNEEngine;

/// <summary>
/// The leaderboards: the top of the global or the country board, a hidden gap line, then the board
/// around the player (or the player's placeholder line), in one recycling list; the player's own line
/// in <see cref="selfColor"/>; a note under the list when the player is not placed or not logged in.
/// </summary>
public class LeaderboardsPopupView : PopupBaseView, ILeaderboardsPopupView
{
    bool _currentIsCountry;
    bool _isInTop;
    string _vegid = string.Empty;
    LeaderboardRows? _currentTop;
    LeaderboardRows? _currentLocal;

    public RecyclerView? recyclerView { get; set; }

    public Button? globalButton { get; set; }

    public Button? localButton { get; set; }

    public Label? footerTextLabel { get; set; }

    public Button? footerTextButton { get; set; }

    public Color selfColor { get; set; } = new(0.8f, 0.75f, 1f, 0.4f);

    /// <summary>Whether the install is logged in with a linked player name.</summary>
    public static Func<bool> IsLoggedInAndLinked { get; set; } = () => DUNVelmoServices.InstanceIfAvailable?.IsLogedInAndLinked() ?? false;

    /// <summary>Whether the leaderboard service could not be reached when the boards were last asked for.</summary>
    public static Func<bool> BoardsUnreachable { get; set; } = () => DUNVelmoServices.InstanceIfAvailable?.BoardsUnreachable ?? false;

    /// <summary>This install's id, which marks the player's own rows.</summary>
    public static Func<string> InstallUuid { get; set; } = () => DUNVelmoServices.InstanceIfAvailable?.GetInstallUuid() ?? string.Empty;

    public bool CurrentIsCountry => _currentIsCountry;

    public bool IsInTop => _isInTop;

    /// <summary>Top rows, then the gap line and the personal rows, or the gap and the placeholder unless the player is in the top.</summary>
    public int ItemCount
    {
        get
        {
            if (_currentTop == null || _currentLocal == null)
                return 0;
            return _currentTop.Count + (_currentLocal.Count > 0 ? _currentLocal.Count + 1 : _isInTop ? 0 : 2);
        }
    }

    ILeaderboardsPopup? Boards => State as ILeaderboardsPopup;

    /// <summary>The services' boards, from the game's popup state, whose board (world or country) the tabs follow.</summary>
    public void SetLeaderboard(Leaderboard top, Leaderboard personal)
    {
        ArgumentNullException.ThrowIfNull(top);
        ArgumentNullException.ThrowIfNull(personal);
        if (State is LeaderboardsPopupState boards)
            _currentIsCountry = boards.ShowingCountry;
        SetLeaderboard(new LeaderboardRows([.. top.Records], top.GetRank), new LeaderboardRows([.. personal.Records], personal.GetRank));
    }

    public void SetLeaderboard(LeaderboardRows top, LeaderboardRows personal)
    {
        ArgumentNullException.ThrowIfNull(top);
        ArgumentNullException.ThrowIfNull(personal);
        SetButtonStates();
        _vegid = InstallUuid() ?? string.Empty;
        _currentTop = top;
        _currentLocal = personal;
        _isInTop = top.Records.Any(r => r.Vegid == _vegid);
        // The service could not be reached: the player is told so, under the boards kept from an earlier
        // fetch, which may be old, or under none.
        if (BoardsUnreachable())
            SetFooter("no_internet_connection", false);
        else if (!IsLoggedInAndLinked())
            SetFooter("velmo.leaderboard.note", true);
        else if (_isInTop || personal.Count > 0)
            footerTextLabel?.SceneObject.SetActive(false);
        else
            SetFooter("rank_not_processed", false);
        recyclerView?.Initialize(ItemCount, SetEntry);
    }

    void SetFooter(string key, bool buttonEnabled)
    {
        if (footerTextLabel != null)
        {
            footerTextLabel.SceneObject.SetActive(true);
            LocalizedText.Of(footerTextLabel).Set(key);
        }
        if (footerTextButton != null)
            footerTextButton.IsEnabled = buttonEnabled;
    }

    /// <summary>Fills one list line; lines are shaded by list index, the gap line counted.</summary>
    public void SetEntry(SceneObject item, int index)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_currentTop == null || _currentLocal == null)
        {
            Log.Error("LeaderboardView doesn't have _currentTop or _currentLocal");
            return;
        }
        if (index < 0 || index > ItemCount - 1)
        {
            Log.Error("Invalid index for leaderboard view: " + index);
            return;
        }
        Color rowColor = Color.White with { A = index % 2 == 0 ? 0.2f : 0.05f };
        item.SetActive(true);
        ILeaderboardRow? row = item.GetComponent<ILeaderboardRow>();
        LeaderboardEntry entry;
        LeaderboardRows board;
        if (index < _currentTop.Count)
        {
            entry = _currentTop.Records[index];
            board = _currentTop;
        }
        else if (index == _currentTop.Count)
        {
            item.SetActive(false);
            return;
        }
        else if (_currentLocal.Count == 0)
        {
            row?.InitializeFake(selfColor);
            return;
        }
        else
        {
            entry = _currentLocal.Records[index - _currentTop.Count - 1];
            board = _currentLocal;
        }
        row?.Initialize(entry, board, entry.Vegid == _vegid ? selfColor : rowColor);
    }

    public void OnGlobalClicked()
    {
        if (!_currentIsCountry)
            return;
        Boards?.SwitchToGlobal();
        _currentIsCountry = false;
        SetButtonStates();
    }

    public void OnLocalClicked()
    {
        if (_currentIsCountry)
            return;
        Boards?.SwitchToCountry();
        _currentIsCountry = true;
        SetButtonStates();
    }

    /// <summary>The button of the board shown is the disabled one.</summary>
    public void SetButtonStates()
    {
        if (globalButton != null)
            globalButton.IsEnabled = _currentIsCountry;
        if (localButton != null)
            localButton.IsEnabled = !_currentIsCountry;
    }

    public void OnLoginClicked() => Boards?.OpenLoginPopup();

    /// <inheritdoc/>
    public override void Open()
    {
        base.Open();
        // The list clips in a panel of its own, which must stay above the popup's raised panel.
        if (recyclerView?.clippingPanel is { } list)
            list.Depth = PanelDepth + 1;
        FPSLimiter.InstanceIfAvailable?.PushUnlimitedFPSRequest(this);
    }

    /// <inheritdoc/>
    public override void Close()
    {
        FPSLimiter.InstanceIfAvailable?.PopUnlimitedFPSRequest(this);
        base.Close();
    }
}
