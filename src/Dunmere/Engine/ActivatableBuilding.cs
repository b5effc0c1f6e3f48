namespace VARNEEngine;

/// <summary>A building that may stand inactive at level 0 until the player activates it.</summary>
public class ActivatableBuilding : UpgradableBuilding
{
    public bool activatable;

    /// <summary>Not activatable, or past level 0 (its activation is the upgrade from 0 to 1).</summary>
    public bool Activated => !activatable || currentLevel > 0;
}
