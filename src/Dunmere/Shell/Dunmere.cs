using Stage;

/// <summary>
/// The controller of an island scene, on the island's root object beside its destroyer: it names the
/// loaded island. Driving the builder and the destroyer from the UI comes with the game shell.
/// </summary>
public class Dunmere : Component
{
    public Island island = Island.None;

    /// <summary>The controller on the component's object or one of its parents, or none.</summary>
    public static Dunmere? GetParent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component.SceneObject.GetComponentInParent<Dunmere>();
    }
}
