using Stage;

/// <summary>The game's tuning values, on the game state's scene object.</summary>
public class DUNVariables : Component
{
    /// <summary>Scales every level's XP threshold.</summary>
    public double FactorForUpLevellingSpeed = 1.0;
}
