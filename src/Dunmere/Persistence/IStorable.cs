namespace VARNE.Storage;

/// <summary>
/// An object that the storage writes as its full class name plus the map it makes of itself, and
/// rebuilds by name when the save is read. A stored class must be creatable without arguments.
/// </summary>
public interface IStorable
{
    /// <summary>Restores the object from its map; null when its state was stored as null.</summary>
    void FromStorage(Dictionary<string, object?>? dictionary);

    /// <summary>A new map of storage values that describes the object.</summary>
    Dictionary<string, object?> ToStorage();
}
