namespace VARNEEngine;

/// <summary>A building in working order from the start (rocks, trees).</summary>
public class Scenery : Building
{
}
