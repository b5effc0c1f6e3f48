namespace Stage;

/// <summary>
/// The named sorting layers, drawn in list order: everything on a later layer covers everything on an
/// earlier one, whatever their sorting orders. The list starts as Background, Ground, World, Effects, UI;
/// renderers start on World.
/// </summary>
public static class SortingLayers
{
    /// <summary>The layer of the sea and backdrops.</summary>
    public const string Background = "Background";

    /// <summary>The layer of ground cells and the grid overlay.</summary>
    public const string Ground = "Ground";

    /// <summary>The default layer: tiles, buildings, vehicles, sorted by their orders.</summary>
    public const string World = "World";

    /// <summary>Weather, particles and other effects above the world.</summary>
    public const string Effects = "Effects";

    /// <summary>User interface, above everything.</summary>
    public const string UI = "UI";

    sealed class RunState
    {
        public readonly List<string> _names = new() { Background, Ground, World, Effects, UI };
        public readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    }

    static RunState InScope => Scoped<RunState>.Value;

    static List<string> _names => InScope._names;
    static HashSet<string> _warned => InScope._warned;

    /// <summary>The layer names in drawing order.</summary>
    public static IReadOnlyList<string> Names => _names;

    /// <summary>Index of the default layer.</summary>
    public static int DefaultIndex => _names.IndexOf(World);

    /// <summary>Adds a layer after the existing ones (or returns the index of an existing one).</summary>
    public static int Add(string name)
    {
        int i = _names.IndexOf(name);
        if (i >= 0)
            return i;
        _names.Add(name);
        return _names.Count - 1;
    }

    /// <summary>
    /// The drawing index of a layer; an unknown name (case-insensitively matched to a known one if
    /// possible) is logged once and falls back to World.
    /// </summary>
    public static int IndexOf(string? name)
    {
        if (name is not null)
        {
            int i = _names.IndexOf(name);
            if (i >= 0)
                return i;
            i = _names.FindIndex(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
            if (i >= 0)
                return i;
        }
        if (_warned.Add(name ?? string.Empty))
            Log.Warning($"Unknown sorting layer '{name}'; drawing it on {World}.");
        return DefaultIndex;
    }
}
