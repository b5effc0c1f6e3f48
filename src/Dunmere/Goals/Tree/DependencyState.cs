namespace Engine.DependencyTree;

/// <summary>Where a goal node, or the whole tree, is in its life.</summary>
public enum DependencyState
{
    Created = 0,
    Started = 1,
    Destroyed = 2,
}
