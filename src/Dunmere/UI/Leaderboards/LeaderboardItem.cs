/*
 * Turns a leaderboard entry, or the local game's own state for the placeholder, into display texts
 * and carries out the visit tap. Both ways of filling the line set the record first, since the
 * self check, the likes and the visit read it. A tap on a cached main island is answered at once;
 * otherwise the line subscribes to the visiting manager's download event, shows a waiting popup
 * and asks for the islands. The download handler then ends in the visit or in a notice, and both
 * of these unsubscribe.
 */
using System.Globalization;
using Stage;
using VARNE.Cloud;
using VARNEEngine;

/// <summary>
/// One line of the leaderboards list: a board row, or the player's placeholder before the service has
/// placed them, with the texts the line shows and its visit button. The visit downloads the player's
/// islands when they are not cached and starts the world map's visiting mode once the main island is in.
/// </summary>
public class LeaderboardItem : Component
{
    LeaderboardEntry? _record;
    /// <summary>
    /// True from Listen until StopListening; it keeps the handler from being added twice and lets
    /// StopListening be called at any time.
    /// </summary>
    bool _eventRegistered;

    public string NameText { get; private set; } = string.Empty;

    public string LevelText { get; private set; } = string.Empty;

    public string CitizensText { get; private set; } = string.Empty;

    public string IslandsText { get; private set; } = string.Empty;

    public string LevelProgressText { get; private set; } = string.Empty;

    /// <summary>The progress bar's value, 0 to 1.</summary>
    public float LevelProgressValue { get; private set; }

    public string RankText { get; private set; } = string.Empty;

    public string LikesText { get; private set; } = string.Empty;

    public Color HighlightColor { get; private set; } = Color.White;

    public bool VisitEnabled { get; private set; }

    public LeaderboardEntry? Record => _record;

    public bool EventRegistered => _eventRegistered;

    /// <summary>The line is the player's own: the placeholder, or a row of this install.</summary>
    public bool IsSelf => _record == null || _record.Vegid == (DUNVelmoServices.InstanceIfAvailable?.GetInstallUuid() ?? string.Empty);

    public void Initialize(LeaderboardEntry row, Leaderboard board, Color highlight)
    {
        ArgumentNullException.ThrowIfNull(board);
        Initialize(row, board.GetRank, highlight);
    }

    /// <summary>A row of a board as the leaderboard view holds it.</summary>
    public void Initialize(LeaderboardEntry row, LeaderboardRows board, Color highlight)
    {
        ArgumentNullException.ThrowIfNull(board);
        Initialize(row, board.GetRank, highlight);
    }

    /// <summary>
    /// Takes the rank as a function because the two public overloads bring different board types
    /// that share only a GetRank method.
    /// </summary>
    void Initialize(LeaderboardEntry row, Func<LeaderboardEntry, int> rankOf, Color highlight)
    {
        ArgumentNullException.ThrowIfNull(row);
        _record = row;
        Formatter format = Formatter.Instance;
        NameText = row.Username;
        LevelText = format.Integer(row.PrimaryScore);
        CitizensText = format.Integer(row.SecondaryScore);
        IslandsText = format.Integer(row.TertiaryScore);
        // The score is a percentage, so 45 gives 0.45; the float divisor keeps the fraction.
        LevelProgressValue = row.QuaternaryScore / 100f;
        LevelProgressText = format.Percentage(LevelProgressValue);
        RankText = format.Integer(rankOf(row)) + ".";
        HighlightColor = highlight;
        // Votes alone are enough to allow a visit, even when the row's island is not marked ready.
        // IsSelf compares _record, so this must come after its assignment.
        VisitEnabled = (row.IslandReady || row.Votes > 0) && !IsSelf;
        SetLikes();
    }

    public void InitializeFake(Color highlight)
    {
        // A null record makes IsSelf true, gives the fixed likes text in SetLikes and turns a
        // visit tap into a no-op.
        _record = null;
        DUNVelmoServices? services = DUNVelmoServices.InstanceIfAvailable;
        DUNGameState? state = DUNGameState.InstanceIfAvailable;
        Formatter format = Formatter.Instance;
        NameText = services != null && services.IsLinkedToPlayername() ? services.GetPlayerName() : Localization.GetText("battle_log.you");
        LevelText = format.Integer(state?.Level ?? 1);
        CitizensText = format.Integer(state?.GlobalPopulation ?? 0);
        IslandsText = format.Integer(state?.GetIslandsUnlockedCount() ?? 0);
        LevelProgressValue = state?.LevelProgress ?? 0f;
        LevelProgressText = format.Percentage(LevelProgressValue);
        RankText = "?";
        HighlightColor = highlight;
        VisitEnabled = false;
        SetLikes();
    }

    /// <summary>The larger of the likes recorded on this device and the row's; thousands as "k".</summary>
    void SetLikes()
    {
        if (_record == null)
        {
            LikesText = "1";
            return;
        }
        // With 3 likes on the device and 1 vote on the row the line shows 3; a negative vote count
        // is taken as 0.
        int n = Math.Max(LikeRegistrar.GetNumberOfLikes(_record.Vegid), Math.Max(0, _record.Votes));
        // Integer division cuts off the rest: 999 stays "999", while 1999 becomes "1k".
        LikesText = n >= 1000 ? (n / 1000).ToString(CultureInfo.InvariantCulture) + "k" : n.ToString(CultureInfo.InvariantCulture);
    }

    public void OnVisitIslandClicked()
    {
        DUNVisitingIslandsManager? visiting = DUNVisitingIslandsManager.InstanceIfAvailable;
        if (visiting == null || _record == null)
            return;
        string uuid = _record.Vegid;
        if (visiting.VisitingIslandDataAvaible(Island.MainIsland, uuid))
        {
            if (visiting.IsUnlocked(Island.MainIsland, uuid))
                StartVisit();
            else
                ShowNoData();
            return;
        }
        // Subscribing and showing the popup come before the request, so an answer raised during
        // the download call is still heard and its outcome is not covered by the waiting popup.
        // Cancelling only unsubscribes; the download itself is not stopped here.
        Listen();
        PopupManager.InstanceIfAvailable?.ShowOrUpdateGenericPopup(string.Empty, string.Empty, Localization.GetText("social_loading"), string.Empty,
            Localization.GetText("cancel"), null, StopListening, StopListening, true);
        visiting.DownloadAllIslandsData(uuid);
    }

    void OnIslandDataDownloaded(Island island, string installUuid)
    {
        DUNVisitingIslandsManager? visiting = DUNVisitingIslandsManager.InstanceIfAvailable;
        // The event also reports other islands and other players; those are passed over and the
        // subscription stays until this record's main island arrives.
        if (island != Island.MainIsland || visiting == null || _record == null || installUuid != _record.Vegid)
            return;
        // A main island that came without data would start a visit to an empty sea: the player is told instead.
        if (visiting.IsUnlocked(island, installUuid))
            StartVisit();
        else
            ShowNoData();
    }

    void StartVisit()
    {
        // Unsubscribes first, so a later download event cannot start the visit again. The popups
        // close even when there is no world map to show.
        StopListening();
        PopupManager.InstanceIfAvailable?.CloseRecursive(true);
        WorldMapController? map = WorldMapController.InstanceIfAvailable;
        if (map == null || _record == null)
            return;
        map.SetWorldMapInVisitingMode(_record);
        map.ShowWorldMap(DUNIslandsManager.CurrentIsland, true);
    }

    void ShowNoData()
    {
        StopListening();
        PopupManager.InstanceIfAvailable?.ShowOrUpdateGenericPopup(string.Empty, string.Empty, Localization.GetText("building.cannot_build"), string.Empty,
            Localization.GetText("ok"), null, StopListening, StopListening, true);
    }

    void Listen()
    {
        if (_eventRegistered || DUNVisitingIslandsManager.InstanceIfAvailable is not { } visiting)
            return;
        visiting.DataDownloadedEvent += OnIslandDataDownloaded;
        _eventRegistered = true;
    }

    void StopListening()
    {
        if (!_eventRegistered)
            return;
        // Cleared before the manager is looked up, so the flag resets even when the manager is
        // already gone.
        _eventRegistered = false;
        if (DUNVisitingIslandsManager.InstanceIfAvailable is { } visiting)
            visiting.DataDownloadedEvent -= OnIslandDataDownloaded;
    }

    protected override void OnDestroyed()
    {
        // Without this the manager's event would keep a reference to the destroyed line and still
        // call it.
        StopListening();
        base.OnDestroyed();
    }
}
