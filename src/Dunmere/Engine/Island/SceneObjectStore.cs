using Stage;

namespace VARNEEngine;

/// <summary>One template of the registry with its pool of inactive copies kept for reuse.</summary>
public sealed class SceneObjectStore
{
    public SceneObject template;
    public List<SceneObject> objects = new();

    public SceneObjectStore(SceneObject template)
    {
        this.template = template;
    }
}
