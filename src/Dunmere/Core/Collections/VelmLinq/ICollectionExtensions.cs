namespace VelmLinq;

public static class ICollectionExtensions
{
    /// <summary>A new dictionary with one entry per element, in order.</summary>
    /// <exception cref="ArgumentException">Two elements give the same key.</exception>
    public static Dictionary<TKey, TValue> ToDictionary<T, TKey, TValue>(
        this ICollection<T> collection, Func<T, TKey> keySelector, Func<T, TValue> valueSelector)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(keySelector);
        ArgumentNullException.ThrowIfNull(valueSelector);
        var result = new Dictionary<TKey, TValue>(collection.Count);
        foreach (T element in collection)
            result.Add(keySelector(element), valueSelector(element));
        return result;
    }
}
