namespace DunmereTests.UI.Leaderboards;

/// <summary>A leaderboards state for tests: counts what the view asks of it.</summary>
public sealed class RecordingBoardsState : PopupBaseState, ILeaderboardsPopup
{
    public List<string> Calls { get; } = [];

    public void SwitchToGlobal() => Calls.Add(nameof(SwitchToGlobal));

    public void SwitchToCountry() => Calls.Add(nameof(SwitchToCountry));

    public void OpenLoginPopup() => Calls.Add(nameof(OpenLoginPopup));
}
