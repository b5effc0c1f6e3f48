namespace VelmLinq;

public static class DictionaryExtensions
{
    /// <summary>The first key, in enumeration order, whose entry satisfies the predicate; the key type's default when none does.</summary>
    public static TKey? FindKey<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, Func<TKey, TValue, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        ArgumentNullException.ThrowIfNull(predicate);
        foreach (KeyValuePair<TKey, TValue> entry in dictionary)
        {
            if (predicate(entry.Key, entry.Value))
                return entry.Key;
        }
        return default;
    }

    /// <summary>
    /// Keeps only the entries that satisfy the predicate, in place, and returns the same dictionary. An
    /// absent predicate leaves it as it is.
    /// </summary>
    public static IDictionary<TKey, TValue> WhereNonAlloc<TKey, TValue>(
        this IDictionary<TKey, TValue> dictionary, Func<TKey, TValue, bool>? predicate)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        if (predicate == null)
            return dictionary;

        // Keys are collected first: a dictionary cannot lose entries while it is being enumerated.
        var rejected = new List<TKey>(dictionary.Count);
        foreach (KeyValuePair<TKey, TValue> entry in dictionary)
        {
            if (!predicate(entry.Key, entry.Value))
                rejected.Add(entry.Key);
        }
        foreach (TKey key in rejected)
            dictionary.Remove(key);
        return dictionary;
    }
}
