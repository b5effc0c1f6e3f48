namespace VARNE.Storage;

/// <summary>
/// The classes that a reader may create from a stored class name. Save files come from outside the
/// program, so a stored name is never looked up as a run-time type: only the factories registered here
/// can be created, and every other name reads back as its plain map.
/// </summary>
public static class StorableRegistry
{
    static readonly object _lock = new();
    static readonly Dictionary<string, Func<IStorable>> _factories = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Type> _aliases = new(StringComparer.Ordinal);
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> _qualifiedNames = new();

    // The game's own stored classes are known from the start, so a save can be read before any
    // feature that owns one has run.
    static StorableRegistry()
    {
        foreach ((Type type, Func<IStorable> create) in GameStorables.All)
            Register(type, create);
    }

    /// <summary>Registers a class under its full name (and any <see cref="StorableAlias"/> it carries).</summary>
    public static void Register<T>()
        where T : IStorable, new() => Register(typeof(T), static () => new T());

    /// <summary>
    /// Registers a factory for a class. Registering the same class again is harmless; another class
    /// under a name that is taken, or an alias claimed twice, is an error.
    /// </summary>
    public static void Register(Type type, Func<IStorable> create)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(create);
        if (!typeof(IStorable).IsAssignableFrom(type))
            throw new ArgumentException(type.FullName + " does not implement IStorable.", nameof(type));
        string fullName = type.FullName ?? throw new ArgumentException("A stored class needs a full name.", nameof(type));
        // The reader takes the text before the first comma as the full name; a generic class's name
        // holds commas of its own and could never be found again.
        if (fullName.Contains(','))
            throw new ArgumentException("A stored class cannot be generic: " + fullName + ".", nameof(type));

        var aliases = type.GetCustomAttributes(typeof(StorableAlias), false).Cast<StorableAlias>().ToList();
        lock (_lock)
        {
            if (_types.TryGetValue(fullName, out Type? known))
            {
                if (known != type)
                    throw new InvalidOperationException("Two stored classes share the full name " + fullName + ".");
                return;
            }
            foreach (StorableAlias alias in aliases)
            {
                if (string.IsNullOrEmpty(alias.FullName))
                    throw new InvalidOperationException(
                        "Found a StorableAlias for " + fullName + " with a FullName that is null or an empty string.");
                if (_aliases.TryGetValue(alias.FullName, out Type? first) && first != type)
                    throw new InvalidOperationException(
                        "Duplicate StorableAlias found: " + alias.FullName + " is registered as alias for both "
                        + first.FullName + " and " + fullName + ".");
            }
            _types[fullName] = type;
            _factories[fullName] = create;
            foreach (StorableAlias alias in aliases)
                _aliases[alias.FullName] = type;
        }
    }

    /// <summary>True when <paramref name="type"/> can be rebuilt from storage.</summary>
    public static bool IsRegistered(Type type)
    {
        lock (_lock)
            return type.FullName != null && _types.TryGetValue(type.FullName, out Type? known) && known == type;
    }

    /// <summary>
    /// Finds the factory for a qualified class name as the writer produces it ("Full.Name, Module,
    /// Version=..."). Only the full name decides: a newer build of the game reads an older one's files.
    /// An alias is tried first, as the stored name may be a class's former name.
    /// </summary>
    public static bool TryGetFactory(string qualifiedName, out Func<IStorable>? create)
    {
        string fullName = Storage.GetTypeFullName(qualifiedName);
        lock (_lock)
        {
            if (_aliases.TryGetValue(fullName, out Type? aliased))
                fullName = aliased.FullName!;
            return _factories.TryGetValue(fullName, out create);
        }
    }

    /// <summary>The alias table: alias full name to the class it stands for.</summary>
    public static IReadOnlyDictionary<string, Type> Aliases
    {
        get
        {
            lock (_lock)
                return new Dictionary<string, Type>(_aliases, StringComparer.Ordinal);
        }
    }

    /// <summary>The name written for a stored object: full name, a comma, a blank and the module identity.</summary>
    public static string QualifiedName(Type type) =>
        _qualifiedNames.GetOrAdd(type, static t =>
        {
            var module = t.Assembly.GetName();
            return (t.FullName ?? t.Name) + ", " + module.Name + ", Version=" + module.Version;
        });
}
