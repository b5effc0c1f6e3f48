namespace Stage;

/// <summary>A loaded (or once loaded) scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();
    internal bool _unloading;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The scene's place in the build list, or -1 for the default and kept-objects scenes.</summary>
    public int BuildIndex { get; }

    /// <summary>True from the load until the scene is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public int RootCount => _roots.Count;

    /// <summary>A copy of the scene's root objects in creation order.</summary>
    public SceneObject[] GetRootObjects() => _roots.ToArray();

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o)
    {
        // PERF: an unloading scene drops its whole list afterwards; removing one by one would be quadratic.
        if (!_unloading)
            _roots.Remove(o);
    }

    internal void DestroyAll()
    {
        _unloading = true;
        try
        {
            for (int i = 0; i < _roots.Count; i++)
            {
                SceneObject root = _roots[i];
                // NOTE: a root moved to another scene by a destroy hook is no longer ours.
                if (ReferenceEquals(root._scene, this))
                    StageObject.DestroyImmediate(root);
            }
            _roots.Clear();
        }
        finally
        {
            _unloading = false;
        }
    }

    public override string ToString() => Name;
}
