namespace VARNEEngine;

/// <summary>A building that upgrades in timed steps; its upgrade rules come with the building base.</summary>
public class UpgradableBuilding : Building
{
    public int currentLevel;
}
