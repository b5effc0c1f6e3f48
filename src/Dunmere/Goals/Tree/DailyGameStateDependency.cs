namespace Engine.DependencyTree;

/// <summary>A goal leaf on today's increase of a value of the player's game state (<see cref="DUNGameState"/>).</summary>
public class DailyGameStateDependency : DailyAbstractStateDependency<DUNGameState>
{
    public DailyGameStateDependency(string? identifier, Dictionary<string, object?>? persistentState, Dictionary<string, string>? properties, DependencyTree.Communicator communicator)
        : base(identifier, persistentState, properties, communicator)
    {
    }

    public override DUNGameState? GetState() => DUNGameState.InstanceIfAvailable;
}
