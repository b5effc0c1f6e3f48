using Stage;

/// <summary>What a pack item of an unknown name becomes: it gives nothing and says so.</summary>
public sealed class DefaultItem : IPackEffect
{
    public DefaultItem()
    {
    }

    public DefaultItem(IReadOnlyDictionary<string, object?> properties)
    {
    }

    public static DefaultItem FromStorage(IReadOnlyDictionary<string, object?> stored) => new();

    public Dictionary<string, object?> ToStorage() => [];

    public void ApplyEffect() =>
        Log.Error("A default item was instantiated and is trying to apply its effect. An unrecognized item name was probably read from iappacks.properties.txt.");
}
