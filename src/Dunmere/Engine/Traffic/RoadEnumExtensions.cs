namespace ROVA;

/// <summary>Bit tests on road types.</summary>
public static class RoadEnumExtensions
{
    /// <summary>True when every bit of <paramref name="toCheck"/> is set in <paramref name="self"/>.</summary>
    public static bool Includes(this RoadType self, RoadType toCheck) => (self & toCheck) == toCheck;
}
