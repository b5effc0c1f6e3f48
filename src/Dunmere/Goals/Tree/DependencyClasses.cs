using System.Diagnostics.CodeAnalysis;

namespace Engine.DependencyTree;

/// <summary>
/// The node classes the tree's XML may name, by full class name. A fixed table: a name in the content
/// can only pick one of these, never load or construct anything else.
/// </summary>
public static class DependencyClasses
{
    public const string BaseClassName = "Engine.DependencyTree.Dependency";

    /// <summary>Makes a node from its identifier, saved dictionary, properties and the tree's communicator.</summary>
    public delegate Dependency Factory(string? identifier, Dictionary<string, object?>? persistentState, Dictionary<string, string>? properties, DependencyTree.Communicator communicator);

    static readonly Dictionary<string, Factory> Table = new(StringComparer.Ordinal)
    {
        [BaseClassName] = (id, state, properties, communicator) => new Dependency(id, state, properties, communicator),
        ["Engine.DependencyTree.GameStateDependency"] = (id, state, properties, communicator) => new GameStateDependency(id, state, properties, communicator),
        ["Engine.DependencyTree.GameStatsDependency"] = (id, state, properties, communicator) => new GameStatsDependency(id, state, properties, communicator),
        ["Engine.DependencyTree.DailyGameStateDependency"] = (id, state, properties, communicator) => new DailyGameStateDependency(id, state, properties, communicator),
        ["Engine.DependencyTree.DailyGameStatsDependency"] = (id, state, properties, communicator) => new DailyGameStatsDependency(id, state, properties, communicator),
    };

    public static IEnumerable<string> Names => Table.Keys;

    public static bool TryGet(string className, [NotNullWhen(true)] out Factory? factory) => Table.TryGetValue(className, out factory);
}
