using System.Numerics;
using Stage;
using VARNEEngine;

/// <summary>The game's building: here the levels that unlock it, its place in the build menu, its island and its plings.</summary>
public class DUNBuilding : HappinessBuilding
{
    /// <summary>The player levels at which a further copy unlocks, ascending.</summary>
    public int[] unlockLevels = [];
    public int buildMenuOrdering;

    /// <summary>The kind of vehicle the building sends into the island's traffic; none by default.</summary>
    public ROVA.VehicleType spawnsVehicleType = ROVA.VehicleType.None;
    public Island island;
    public Currencies baseUpgradeCost = new();

    DUNIslandState? _islandState;

    /// <summary>The island's state, found once among the parent objects.</summary>
    public DUNIslandState? IslandState
    {
        get
        {
            if (_islandState == null)
                _islandState = SceneObject.GetComponentInParent<DUNIslandState>() ?? IsometricIsland.GetParent(this)?.islandState;
            return _islandState;
        }
    }

    /// <summary>The happiness the building gives; a change is passed on to its island.</summary>
    public override int Happiness
    {
        get => base.Happiness;
        set
        {
            int old = base.Happiness;
            base.Happiness = value;
            if (old != value)
                IslandState?.AddHappiness(value - old);
        }
    }

    public void ShowIcon(DUNEnums.PlingType kind) => ShowIcon(kind, string.Empty);

    public void ShowIcon(DUNEnums.PlingType kind, string text)
    {
        if (IconManager.InstanceIfAvailable is { } icons)
            icons.Show(kind, text, PlingPosition);
    }

    public void ShowIcon(DUNEnums.PlingType kind, string text, string xpText)
    {
        if (IconManager.InstanceIfAvailable is { } icons)
            icons.Show(kind, text, xpText, PlingPosition);
    }

    public void ShowIcon(DUNEnums.PlingType kind, string text, string xpText, string secondXPText)
    {
        if (IconManager.InstanceIfAvailable is { } icons)
            icons.Show(kind, text, xpText, secondXPText, PlingPosition);
    }

    // The top centre of what the building draws.
    Vector3 PlingPosition
    {
        get
        {
            Bounds bounds = RendererBounds;
            return new Vector3(bounds.Center.X, bounds.Center.Y + (bounds.Size.Y * 0.5f), bounds.Center.Z);
        }
    }
}
