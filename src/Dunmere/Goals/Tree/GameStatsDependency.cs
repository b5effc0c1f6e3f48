namespace Engine.DependencyTree;

/// <summary>A goal leaf on a lifetime counter of the statistics (<see cref="DUNGameStats"/>).</summary>
public class GameStatsDependency : AbstractStateDependency<DUNGameStats>
{
    public GameStatsDependency(string? identifier, Dictionary<string, object?>? persistentState, Dictionary<string, string>? properties, DependencyTree.Communicator communicator)
        : base(identifier, persistentState, properties, communicator)
    {
    }

    public override DUNGameStats? GetState() => DUNGameStats.InstanceIfAvailable;
}
