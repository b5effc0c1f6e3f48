/// <summary>
/// The UI's resting state: while it is current, popups may open; its view stays open under popups and
/// the confirm bar. Here also the crane and bulldozer buttons' badges.
/// </summary>
public class HUDState : State
{
    /// <inheritdoc/>
    public override bool IsHUDState => true;

    /// <summary>What the HUD view shows now.</summary>
    public HUDViewState ViewState { get; private set; } = HUDViewState.Island;

    /// <summary>The shown badge text; null while the badge is hidden.</summary>
    public string? CraneBadge { get; private set; }

    public void SetCraneBadge(int count) =>
        CraneBadge = count <= 0 ? null : count.ToString(System.Globalization.CultureInfo.CurrentCulture);

    /// <summary>The number on the bulldozer button's badge.</summary>
    public int BulldozerBadge { get; private set; }

    public void SetBulldozerBadge(int count) => BulldozerBadge = count;

    /// <summary>Whether the island's downloadable content is all on the device; the settings button is marked while it is not.</summary>
    public bool DLCDone { get; private set; } = true;

    public void SetDLCStatus(bool done) => DLCDone = done;

    /// <summary>Sets the view state from the current state: the confirm bar's while it is current, else the island's.</summary>
    public void DetermineViewState() =>
        ViewState = Fsm?.CurrentState is HUDConfirmState ? HUDViewState.Confirm : HUDViewState.Island;

    /// <inheritdoc/>
    public override void Enter(State? oldState, bool openView)
    {
        base.Enter(oldState, openView);
        DetermineViewState();
        // May open the next queued popup at once, from inside this entry.
        if (PopupManager.InstanceIfAvailable is { } popups)
            popups.PopupsMayOpen = true;
    }

    /// <inheritdoc/>
    public override void Leave(State? newState)
    {
        Leave(newState, false);
        if (PopupManager.InstanceIfAvailable is { } popups)
            popups.PopupsMayOpen = false;
    }

    /// <summary>The island controller's word that another island woke; the HUD's island values follow it.</summary>
    public virtual void OnIslandChange(VARNEEngine.IsometricIsland? oldIsland, VARNEEngine.IsometricIsland? newIsland) => DetermineViewState();

    /// <summary>The world map's word that a visit began, with the visited player's name and four scores.</summary>
    public virtual void StartVisiting(string playername, int score1, int score2, int score3, int score4)
    {
    }
}
