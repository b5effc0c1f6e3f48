namespace VARNEEngine;

/// <summary>The stored layout of one state: a map with a "fields" and a "dictionary" sub-map.</summary>
internal static class StateMap
{
    public const string FieldsKey = "fields";
    public const string DictionaryKey = "dictionary";

    /// <summary>A new state map, "fields" first and "dictionary" second.</summary>
    public static Dictionary<string, object?> Create() => new()
    {
        [FieldsKey] = new Dictionary<string, object?>(),
        [DictionaryKey] = new Dictionary<string, object?>(),
    };

    /// <summary>The sub-map under <paramref name="key"/>, created when missing.</summary>
    /// <exception cref="InvalidCastException">The key holds something that is not a map.</exception>
    public static Dictionary<string, object?> Child(Dictionary<string, object?> state, string key, string owner)
    {
        if (!state.TryGetValue(key, out object? value))
        {
            var created = new Dictionary<string, object?>();
            state[key] = created;
            return created;
        }
        return value as Dictionary<string, object?>
            ?? throw new InvalidCastException("The \"" + key + "\" of the state " + owner + " is not a map.");
    }

    /// <summary>The state's own map in the storage root.</summary>
    /// <exception cref="InvalidCastException">The root holds something that is not a map under the key.</exception>
    public static Dictionary<string, object?> Existing(Dictionary<string, object?> root, string key) =>
        root[key] as Dictionary<string, object?>
        ?? throw new InvalidCastException("The stored state \"" + key + "\" is not a map.");
}
