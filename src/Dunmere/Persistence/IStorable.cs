namespace VARNE.Storage;

/// <summary>
/// An object that travels in a storage tree as its class name plus the map it makes of itself. The
/// class must be creatable without arguments and registered with <see cref="StorableRegistry"/> so
/// that a reader can rebuild it by name.
/// </summary>
public interface IStorable
{
    /// <summary>Restores the object from its map; null when its state was stored as null.</summary>
    void FromStorage(Dictionary<string, object?>? dictionary);

    /// <summary>A new map of storage values that describes the object.</summary>
    Dictionary<string, object?> ToStorage();
}
