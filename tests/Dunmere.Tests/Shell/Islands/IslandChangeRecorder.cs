using VARNEEngine;

namespace DunmereTests.Shell.Islands;

/// <summary>A HUD state that records each island change the island controllers tell it of.</summary>
public sealed class IslandChangeRecorder : HUDState
{
    public List<(IsometricIsland? Old, IsometricIsland? New)> Changes { get; } = [];

    public override void OnIslandChange(IsometricIsland? oldIsland, IsometricIsland? newIsland) => Changes.Add((oldIsland, newIsland));
}
