using Stage;

namespace VARNEEngine;

/// <summary>Base of every building and scenery object on an island; its life on the game clock comes with the building base.</summary>
public class Building : Component
{
}
