using VARNEEngine;

/// <summary>A scenery object of the game (rocks, trees) with the happiness it gives.</summary>
public class DUNScenery : Scenery
{
    public int happiness;

    /// <summary>The object joins up with neighbouring objects that also have the flag.</summary>
    public bool multiple;

    /// <summary>The island the object belongs to; none means every island.</summary>
    public Island island = Island.None;
}
