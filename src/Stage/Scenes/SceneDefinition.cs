namespace Stage;

/// <summary>
/// A scene as code: a named class that builds the scene's objects. Registered with
/// <see cref="Scenes.AddToBuild(SceneDefinition)"/>.
/// </summary>
public abstract class SceneDefinition
{
    /// <summary>The name the scene is loaded by.</summary>
    public abstract string Name { get; }

    /// <summary>
    /// Builds the scene's objects. Runs inside the load, on the main thread; every object made here
    /// (without a parent) goes into <paramref name="scene"/>.
    /// </summary>
    protected internal abstract void Build(Scene scene);
}
