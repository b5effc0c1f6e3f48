using VARNE.Core;

/// <summary>The manager of the nine islands; here only the travel distance between two of them.</summary>
public class DUNIslandsManager : SingletonComponent<DUNIslandsManager>
{
    /// <summary>Game seconds of travel between any two islands (also from an island to itself).</summary>
    public const double TravelDistance = 20;

    public static double GetDistance(Island from, Island to) => TravelDistance;

    /// <summary>The island whose scene is loaded now (the current island controller's); None while none is.</summary>
    public static Island CurrentIsland { get; set; } = Island.None;
}
