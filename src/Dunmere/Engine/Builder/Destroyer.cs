using Stage;

namespace VARNEEngine;

/// <summary>The island's bulldozer: selection and the demolition queue, added with the building base.</summary>
public class Destroyer : Component
{
}
