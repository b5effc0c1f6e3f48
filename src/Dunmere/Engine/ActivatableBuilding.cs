namespace VARNEEngine;

/// <summary>A building that may stand inactive at level 0 until the player activates it.</summary>
public class ActivatableBuilding : UpgradableBuilding
{
}
