namespace Engine.DependencyTree;

/// <summary>
/// A pattern for goal nodes that a node creates by itself while the game runs: every "#" in the identifier
/// and every "[#]" in a property value is replaced by the iteration number.
/// </summary>
public sealed class DependencyTemplate
{
    readonly string _identifier;
    readonly string? _className;
    readonly Dictionary<string, string> _properties;

    public DependencyTemplate(string identifier, string? className, Dictionary<string, string>? properties)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        _identifier = identifier;
        _className = className;
        _properties = properties ?? new Dictionary<string, string>(StringComparer.Ordinal);
    }

    public string Identifier => _identifier;

    public string? ClassName => _className;

    public IReadOnlyDictionary<string, string> Properties => _properties;
}
