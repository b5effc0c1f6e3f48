using VARNEEngine;

/// <summary>The game's building: here the levels that unlock it and its place in the build menu.</summary>
public class DUNBuilding : HappinessBuilding
{
    /// <summary>The player levels at which a further copy unlocks, ascending.</summary>
    public int[] unlockLevels = [];
    public int buildMenuOrdering;

    /// <summary>The kind of vehicle the building sends into the island's traffic; none by default.</summary>
    public ROVA.VehicleType spawnsVehicleType = ROVA.VehicleType.None;
}
