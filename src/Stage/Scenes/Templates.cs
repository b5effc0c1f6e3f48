namespace Stage;

/// <summary>
/// Named factories of scene objects. Instantiating a template builds a fresh object that carries the
/// template's exact name, whatever the factory called it. Names are compared exactly (ordinal).
/// </summary>
public static class Templates
{
    static readonly Dictionary<string, Func<SceneObject>> _templates = new(StringComparer.Ordinal);

    /// <summary>Registers a template; registering a name again replaces the old factory with a warning.</summary>
    public static void Register(string name, Func<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (_templates.ContainsKey(name))
            Log.Warning($"Template '{name}' was registered again; the new one replaces it.");
        _templates[name] = build;
    }

    /// <summary>
    /// Registers a template for each name not registered yet, built by <paramref name="build"/> from its
    /// name; names already registered keep their factory (safe to call on every scene load).
    /// </summary>
    public static void RegisterOnce(IEnumerable<string> names, Func<string, SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(build);
        foreach (string name in names)
        {
            if (!Exists(name))
                Register(name, () => build(name));
        }
    }

    /// <summary>Removes a template; false when there was none of that name.</summary>
    public static bool Unregister(string name) => _templates.Remove(name);

    /// <summary>True when a template of that name is registered.</summary>
    public static bool Exists(string name) => name is not null && _templates.ContainsKey(name);

    /// <summary>
    /// Builds an object from the template, under <paramref name="parent"/> (keeping the template's
    /// local position, rotation and scale) when one is given. An unknown name, or a factory that
    /// throws or returns nothing, is logged and gives null.
    /// </summary>
    public static SceneObject? Instantiate(string name, Transform? parent = null)
    {
        if (name is null || !_templates.TryGetValue(name, out Func<SceneObject>? build))
        {
            Log.Error($"Template '{name}' does not exist.");
            return null;
        }
        SceneObject? made;
        try
        {
            made = build();
        }
        catch (Exception e)
        {
            Log.Error($"Template '{name}' failed to build.");
            Log.Exception(e);
            return null;
        }
        if (made == null)
        {
            Log.Error($"Template '{name}' built nothing.");
            return null;
        }
        made.Name = name;
        if (parent is not null)
            made.Transform.SetParent(parent, worldPositionStays: false);
        return made;
    }
}
