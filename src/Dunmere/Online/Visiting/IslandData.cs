using VARNE.Storage;

/// <summary>The cache of other players' islands: install id followed by scene name, to the island.</summary>
public class IslandData : StorableDictionary<VisitingIsland>
{
}
