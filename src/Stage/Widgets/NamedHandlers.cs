namespace Stage.Widgets;

/// <summary>
/// Handlers that data may name (a button's "OnBuildingClicked"), registered from code per component
/// type. Running a name looks it up in this table, never by reflection, so a name from data can only
/// ever call what was registered for it.
/// </summary>
public static class NamedHandlers
{
    sealed class RunState
    {
        public readonly Dictionary<(Type, string), Action<Component, SceneObject?>> _table = new();
    }

    static RunState InScope => Scoped<RunState>.Value;

    static Dictionary<(Type, string), Action<Component, SceneObject?>> _table => InScope._table;

    /// <summary>Registers a handler of components of type <typeparamref name="T"/> (and its subclasses) under a name.</summary>
    public static void Register<T>(string name, Action<T, SceneObject?> handler)
        where T : Component
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(handler);
        _table[(typeof(T), name)] = (c, arg) => handler((T)c, arg);
    }

    /// <summary>Whether components of a type (or a base type) have a handler of that name.</summary>
    public static bool Has(Type type, string name) => Find(type, name) is not null;

    /// <summary>
    /// Runs the handler of that name on every component of <paramref name="target"/> that has one, with
    /// <paramref name="argument"/>; false when none has (nothing is reported then).
    /// </summary>
    public static bool Invoke(SceneObject? target, string name, SceneObject? argument)
    {
        if (target is null || !target.Alive || string.IsNullOrEmpty(name))
            return false;
        bool any = false;
        foreach (Component c in target.GetComponents<Component>())
        {
            if (!c.Alive || Find(c.GetType(), name) is not { } handler)
                continue;
            any = true;
            try
            {
                handler(c, argument);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        return any;
    }

    static Action<Component, SceneObject?>? Find(Type type, string name)
    {
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (_table.TryGetValue((t, name), out var h))
                return h;
        }
        return null;
    }
}
