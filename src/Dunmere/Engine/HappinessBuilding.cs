namespace VARNEEngine;

/// <summary>A building that gives its island happiness.</summary>
public class HappinessBuilding : ActivatableBuilding
{
    /// <summary>The happiness the building gives now.</summary>
    public virtual int Happiness => 0;

    /// <summary>The happiness an upgrade to <paramref name="level"/> adds (0 for the construction).</summary>
    public virtual int UpgradeHappiness(int level) => 0;
}
