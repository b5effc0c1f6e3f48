namespace ROVA;

/// <summary>The kind of a road as bits; a bridge combines the kind it carries with the kind it crosses.</summary>
public enum RoadType
{
    None = 0,
    Road = 1,
    Walkway = 2,
    WalkwayOverRoad = 3,
    Canal = 4,
    RoadOverWater = 5,
    WalkwayOverWater = 6,
}
