namespace Engine.DependencyTree;

/// <summary>A node of the goals tree: a condition on the game's state with its text properties.</summary>
public class Dependency
{
    readonly IReadOnlyDictionary<string, string> _properties;

    public Dependency(IReadOnlyDictionary<string, string>? properties = null) =>
        _properties = properties ?? new Dictionary<string, string>();

    /// <summary>The node's "title" property; null when it is empty or missing.</summary>
    public string? Title => _properties.TryGetValue("title", out string? title) && !string.IsNullOrEmpty(title) ? title : null;
}
