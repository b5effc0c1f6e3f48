using System.Globalization;

namespace VARNE.Storage;

/// <summary>A list of <typeparamref name="T"/> that is itself a stored object, kept as a map "0", "1", ...</summary>
public class StorableList<T> : List<T>, IStorable
{
    public StorableList()
    {
    }

    public Dictionary<string, object?> ToStorage()
    {
        var map = new Dictionary<string, object?>(Count);
        for (int i = 0; i < Count; i++)
            map.Add(i.ToString(CultureInfo.InvariantCulture), this[i]);
        return map;
    }

    /// <summary>Appends the map's values in the order they were read; the keys are not parsed.</summary>
    /// <exception cref="InvalidCastException">A stored value is not a <typeparamref name="T"/>.</exception>
    public void FromStorage(Dictionary<string, object?>? data)
    {
        Clear();
        if (data == null)
            return;
        foreach (KeyValuePair<string, object?> entry in data)
            Add(StorableElement.As<T>(entry.Value, entry.Key));
    }
}
