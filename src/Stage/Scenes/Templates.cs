namespace Stage;

/// <summary>
/// Named factories of scene objects. Instantiating a template builds a fresh object that carries the
/// template's exact name, whatever the factory called it. Names are compared exactly (ordinal).
/// </summary>
public static class Templates
{
    sealed class RunState
    {
        public readonly Dictionary<string, Func<SceneObject>> _templates = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Action> _painters = new(StringComparer.Ordinal);
    }

    static RunState InScope => Scoped<RunState>.Value;

    static Dictionary<string, Func<SceneObject>> _templates => InScope._templates;
    static Dictionary<string, Action> _painters => InScope._painters;

    /// <summary>Registers a template; registering a name again replaces the old factory with a warning.</summary>
    public static void Register(string name, Func<SceneObject> build) => Register(name, build, null);

    /// <summary>
    /// Registers a template with <paramref name="paint"/>, which draws the pictures its factory will
    /// use (and keeps them where the factory finds them) without touching any scene object, so it is
    /// safe on any thread: <see cref="PaintAheadInBackground"/> draws many templates' pictures at once.
    /// </summary>
    public static void Register(string name, Func<SceneObject> build, Action? paint)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (_templates.ContainsKey(name))
            Log.Warning($"Template '{name}' was registered again; the new one replaces it.");
        _templates[name] = build;
        if (paint is null)
            _painters.Remove(name);
        else
            _painters[name] = paint;
    }

    /// <summary>
    /// Registers a template for each name not registered yet, built by <paramref name="build"/> from its
    /// name; names already registered keep their factory (safe to call on every scene load).
    /// </summary>
    public static void RegisterOnce(IEnumerable<string> names, Func<string, SceneObject> build) => RegisterOnce(names, build, null);

    /// <summary>As <see cref="RegisterOnce(IEnumerable{string}, Func{string, SceneObject})"/>, each with its painter (see <see cref="Register(string, Func{SceneObject}, Action?)"/>).</summary>
    public static void RegisterOnce(IEnumerable<string> names, Func<string, SceneObject> build, Action<string>? paint)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(build);
        foreach (string name in names)
        {
            if (!Exists(name))
                Register(name, () => build(name), paint is null ? null : () => paint(name));
        }
    }

    /// <summary>
    /// Draws the pictures of the named templates that have a painter, side by side on worker threads,
    /// and returns at once; each painter runs once. A caller builds the templates later and only as they
    /// are needed: building a template whose picture is still being drawn waits for that picture, since
    /// a painter keeps what it draws where its factory finds it, drawn once (however many threads ask at
    /// a time). The task ends when every picture is drawn; a painter that throws is logged and its
    /// template draws when it is built.
    /// </summary>
    public static Task PaintAheadInBackground(IEnumerable<string> names)
    {
        // Taken here, on the caller's thread: the table of painters is not shared with the workers.
        List<(string Name, Action Paint)> paints = TakePainters(names);
        return paints.Count == 0 ? Task.CompletedTask : Task.Run(() => Paint(paints));
    }

    static List<(string Name, Action Paint)> TakePainters(IEnumerable<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var paints = new List<(string Name, Action Paint)>();
        foreach (string name in names)
        {
            if (name is not null && _painters.Remove(name, out Action? paint))
                paints.Add((name, paint));
        }
        return paints;
    }

    static void Paint(List<(string Name, Action Paint)> paints)
    {
        var failed = new System.Collections.Concurrent.ConcurrentQueue<(string Name, Exception Error)>();
        Parallel.ForEach(paints, p =>
        {
            try
            {
                p.Paint();
            }
            catch (Exception e)
            {
                failed.Enqueue((p.Name, e));
            }
        });
        // Logged once all are drawn rather than from each worker, so the messages come together.
        foreach ((string name, Exception error) in failed)
        {
            Log.Error($"Template '{name}' failed to paint ahead.");
            Log.Exception(error);
        }
    }

    /// <summary>Removes a template; false when there was none of that name.</summary>
    public static bool Unregister(string name)
    {
        _painters.Remove(name);
        return _templates.Remove(name);
    }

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
