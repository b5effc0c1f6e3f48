namespace VelmLinq;

public static class IEnumerableExtensions
{
    /// <summary>True as soon as one element satisfies the predicate.</summary>
    public static bool Any<T>(this IEnumerable<T> sequence, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(predicate);
        foreach (T element in sequence)
        {
            if (predicate(element))
                return true;
        }
        return false;
    }

    /// <summary>A new list with the elements in order.</summary>
    public static List<T> ToList<T>(this IEnumerable<T> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        return new List<T>(sequence);
    }
}
