namespace VARNEEngine;

/// <summary>A building that may need activating (its upgrade from level 0 to 1) before it works.</summary>
public class ActivatableBuilding : UpgradableBuilding
{
    public bool activatable;

    /// <summary>Not activatable, or past level 0.</summary>
    public bool Activated => !activatable || currentLevel > 0;
}
