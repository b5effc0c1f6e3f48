using VARNEEngine;

namespace DUN;

/// <summary>What a bulldozer queue row asks of the popup that lists it: to take a building out of the queue.</summary>
public interface IBulldozerQueueView
{
    void RemoveQueuedBuilding(Building? building);
}
