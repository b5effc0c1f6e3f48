using VARNEEngine;

/// <summary>The game's building: here the levels that unlock it and its place in the build menu.</summary>
public class DUNBuilding : HappinessBuilding
{
    /// <summary>The player levels at which a further copy unlocks, ascending.</summary>
    public int[] unlockLevels = [];
    public int buildMenuOrdering;
}
