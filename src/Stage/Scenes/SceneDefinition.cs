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

    /// <summary>
    /// Work the build relies on that can be done before it (reading tables, painting pictures), in steps:
    /// each step does a part and yields the share of the whole done so far, from 0 to 1. An asynchronous
    /// load runs the steps over its frames, a few milliseconds' worth a frame, and reports them as its
    /// progress up to 0.9; a load at once runs them all just before the build. A step that throws is logged
    /// and ends the preparation; the build then does without it. None unless a scene says otherwise.
    /// </summary>
    protected internal virtual IEnumerable<float> Prepare() => [];
}
