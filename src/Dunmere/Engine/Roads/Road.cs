using Stage;

namespace ROVA;

/// <summary>Marks a tile as a road, walkway or canal; joining and bridges come with the road code.</summary>
public class Road : Component
{
}
