using Stage;

/// <summary>
/// The leaderboards popup's logic: the player's four scores from the game state, and the top and
/// personal boards of the world or of the player's country from the services, handed to the view.
/// </summary>
public class LeaderboardsPopupState : PopupBaseState, ILeaderboardsPopup
{
    DUNVelmoServices? _services;
    DUNGameState? _gameState;

    DUNVelmoServices? Services => _services ? _services : _services = DUNVelmoServices.InstanceIfAvailable;

    DUNGameState? GameState => _gameState ? _gameState : _gameState = DUNGameState.InstanceIfAvailable;

    /// <summary>Where the boards go; the popup's own view unless a test or another screen sets one.</summary>
    public ILeaderboardsPopupView? BoardView { get; set; }

    /// <summary>True while the country boards are shown.</summary>
    public bool ShowingCountry { get; private set; }

    /// <inheritdoc/>
    public override void Enter(State? oldState)
    {
        base.Enter(oldState);
        DUN.Analytics.LogEvent("leaderboard_watched", null, true, true);
        SwitchToGlobal();
        // The boards could not be fetched: asked again now, and shown again when the answer is in.
        if (Services is { BoardsUnreachable: true } services && services.Leaderboards.UpdateLeaderboards() is { } refresh)
            StartRoutine(ShowAgainAfter(refresh));
    }

    System.Collections.IEnumerator ShowAgainAfter(CustomWait refresh)
    {
        yield return refresh;
        if (!IsInState)
            yield break;
        if (ShowingCountry)
            SwitchToCountry();
        else
            SwitchToGlobal();
    }

    /// <summary>The player's scores as they are posted: level, population, unlocked islands, progress in hundredths (halves to even).</summary>
    public (int Level, int Population, int Islands, int Progress) PlayerScores()
    {
        DUNGameState? state = GameState;
        if (state == null)
            return (1, 0, 0, 0);
        return (state.Level, state.GlobalPopulation, state.GetIslandsUnlockedCount(), (int)Math.Round(state.LevelProgress * 100, MidpointRounding.ToEven));
    }

    public void SwitchToGlobal()
    {
        DUNVelmoServices? services = Services;
        if (services == null)
            return;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "My Rank from the server: {0}", services.GetMyGlobalServerRank()));
        (int level, int population, int islands, int progress) = PlayerScores();
        ShowingCountry = false;
        Target?.SetLeaderboard(services.GetGlobalLeaderboard(level, population, islands, progress), services.GetPersonalGlobalLeaderboard(level, population, islands, progress));
    }

    public void SwitchToCountry()
    {
        DUNVelmoServices? services = Services;
        if (services == null)
            return;
        (int level, int population, int islands, int progress) = PlayerScores();
        ShowingCountry = true;
        Target?.SetLeaderboard(services.GetCountryLeaderboard(level, population, islands, progress), services.GetPersonalCountryLeaderboard(level, population, islands, progress));
    }

    /// <summary>The footer's login: the player-name login popup first in the queue, this popup closed.</summary>
    public void OpenLoginPopup()
    {
        PopupManager.InstanceIfAvailable?.RequestFirstPopup<VMPLoginPopupState>();
        ClosePopup(null, true);
    }

    ILeaderboardsPopupView? Target => BoardView ?? View as ILeaderboardsPopupView;
}
