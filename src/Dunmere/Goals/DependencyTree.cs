using VARNE.Core;

namespace Engine.DependencyTree;

/// <summary>The goals tree of the scene: it tells its listeners when a goal is reached or lost.</summary>
public class DependencyTree : SingletonComponent<DependencyTree>
{
    /// <summary>Raised with the node and its new achieved state when a goal node's achieved state changes.</summary>
    public event Action<Dependency, bool>? DependencyAchievedChangedEvent;

    /// <summary>Tells the listeners that the node's achieved state changed.</summary>
    protected internal void OnDependencyAchievedChanged(Dependency dependency, bool achieved) =>
        DependencyAchievedChangedEvent?.Invoke(dependency, achieved);
}
