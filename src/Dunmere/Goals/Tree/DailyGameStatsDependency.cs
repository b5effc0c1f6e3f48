namespace Engine.DependencyTree;

/// <summary>A goal leaf on today's increase of a counter of the statistics (<see cref="DUNGameStats"/>).</summary>
public class DailyGameStatsDependency : DailyAbstractStateDependency<DUNGameStats>
{
    public DailyGameStatsDependency(string? identifier, Dictionary<string, object?>? persistentState, Dictionary<string, string>? properties, DependencyTree.Communicator communicator)
        : base(identifier, persistentState, properties, communicator)
    {
    }

    public override DUNGameStats? GetState() => DUNGameStats.InstanceIfAvailable;
}
