namespace VARNE.Storage;

/// <summary>A map from text to <typeparamref name="T"/> that is itself a stored object.</summary>
public class StorableDictionary<T> : Dictionary<string, T>, IStorable
{
    public StorableDictionary()
    {
    }

    public Dictionary<string, object?> ToStorage()
    {
        var map = new Dictionary<string, object?>(Count);
        foreach (KeyValuePair<string, T> entry in this)
            map.Add(entry.Key, entry.Value);
        return map;
    }

    /// <exception cref="InvalidCastException">A stored value is not a <typeparamref name="T"/>.</exception>
    public void FromStorage(Dictionary<string, object?>? data)
    {
        Clear();
        if (data == null)
            return;
        foreach (KeyValuePair<string, object?> entry in data)
            Add(entry.Key, StorableElement.As<T>(entry.Value, entry.Key));
    }
}
