using VARNEEngine;

/// <summary>A scenery object of the game (rocks, trees) with the happiness it gives.</summary>
public class DUNScenery : Scenery
{
    public int happiness;
}
