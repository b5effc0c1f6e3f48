using System.Collections;

namespace VelmLinq;

public static class IListExtensions
{
    /// <summary>A new typed list with each element of the untyped list converted to <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidCastException">An element is not a <typeparamref name="T"/>.</exception>
    public static List<T> Cast<T>(this IList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var result = new List<T>(list.Count);
        foreach (object? element in list)
            result.Add((T)element!);
        return result;
    }
}
