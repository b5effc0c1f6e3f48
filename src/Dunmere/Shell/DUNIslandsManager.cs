using VARNE.Core;

/// <summary>The manager of the nine islands; here only the travel distance between two of them and the island on screen.</summary>
public class DUNIslandsManager : SingletonComponent<DUNIslandsManager>
{
    /// <summary>Game seconds of travel between any two islands (also from an island to itself).</summary>
    public const double TravelDistance = 20;

    /// <summary>Told when an island scene has loaded: the island, and whether it is another player's.</summary>
    public delegate void IslandChangedEventHandler(Island island, bool isVisiting);

    public event IslandChangedEventHandler? IslandChangedEvent;

    public static double GetDistance(Island from, Island to) => TravelDistance;

    /// <summary>The island whose scene is loaded now (the current island controller's); None while none is.</summary>
    public static Island CurrentIsland { get; set; } = Island.None;

    /// <summary>Tells the listeners that an island is on screen.</summary>
    public void FireIslandChangedEvent(Island island, bool isVisiting) => IslandChangedEvent?.Invoke(island, isVisiting);
}
