using VARNEEngine;

/// <summary>One entry of the level table: the XP at which level (index + 1) begins and what reaching it pays.</summary>
public class LevelDefinition
{
    public int XP;
    public Currencies Reward = new();
}
