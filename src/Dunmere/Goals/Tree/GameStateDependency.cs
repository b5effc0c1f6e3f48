namespace Engine.DependencyTree;

/// <summary>A goal leaf on the player's balance, level or a global value (<see cref="DUNGameState"/>).</summary>
public class GameStateDependency : AbstractStateDependency<DUNGameState>
{
    public GameStateDependency(string? identifier, Dictionary<string, object?>? persistentState, Dictionary<string, string>? properties, DependencyTree.Communicator communicator)
        : base(identifier, persistentState, properties, communicator)
    {
    }

    public override DUNGameState? GetState() => DUNGameState.InstanceIfAvailable;
}
