using Stage;

namespace VARNE.Core.Utilities;

public static class EnumerableExtensions
{
    /// <summary>A new list with the elements in order.</summary>
    public static List<T> ToList<T>(this IEnumerable<T> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        return new List<T>(sequence);
    }

    /// <summary>A new list of the selected values, in order.</summary>
    public static List<TOut> Select<T, TOut>(this IList<T> list, Func<T, TOut> selector)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(selector);
        var result = new List<TOut>(list.Count);
        foreach (T element in list)
            result.Add(selector(element));
        return result;
    }

    /// <summary>A new list of the elements that satisfy the predicate, in order.</summary>
    public static List<T> Where<T>(this IList<T> list, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(predicate);
        var result = new List<T>();
        foreach (T element in list)
        {
            if (predicate(element))
                result.Add(element);
        }
        return result;
    }

    /// <summary>The first element that satisfies the predicate, or the default value.</summary>
    public static T? First<T>(this IEnumerable<T> sequence, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(predicate);
        foreach (T element in sequence)
        {
            if (predicate(element))
                return element;
        }
        return default;
    }

    /// <summary>A new list of the input's elements that <paramref name="other"/> does not contain.</summary>
    public static List<T> Except<T>(this IEnumerable<T> input, IEnumerable<T> other)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(other);
        var result = new List<T>();
        foreach (T element in input)
        {
            if (!System.Linq.Enumerable.Contains(other, element))
                result.Add(element);
        }
        return result;
    }

    /// <summary>A new list with a copy of each element, made by the element's own copy operation.</summary>
    public static List<T> Clone<T>(this IList<T> list)
        where T : ICloneable
    {
        ArgumentNullException.ThrowIfNull(list);
        var result = new List<T>(list.Count);
        foreach (T element in list)
            result.Add((T)element.Clone());
        return result;
    }

    /// <summary>An element at a random position of the sequence; the default value when it is empty.</summary>
    public static T? PickRandom<T>(this IEnumerable<T> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        var copy = new List<T>(sequence);
        return copy.Count == 0 ? default : copy[RandomSource.Shared.Range(0, copy.Count)];
    }

    /// <summary>
    /// The element whose key is smallest (<paramref name="findMin"/>) or largest under the key type's default
    /// ordering; on equal keys the earlier element stays.
    /// </summary>
    /// <exception cref="ArgumentNullException">No source was given.</exception>
    /// <exception cref="InvalidOperationException">The source is empty.</exception>
    public static T MinOrMaxObject<T, TKey>(this IEnumerable<T> source, Func<T, TKey> selector, bool findMin)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(selector);
        Comparer<TKey> comparer = Comparer<TKey>.Default;
        using IEnumerator<T> enumerator = source.GetEnumerator();
        if (!enumerator.MoveNext())
            throw new InvalidOperationException("Sequence is empty.");

        T best = enumerator.Current;
        TKey bestKey = selector(best);
        while (enumerator.MoveNext())
        {
            T candidate = enumerator.Current;
            TKey key = selector(candidate);
            int order = comparer.Compare(key, bestKey);
            if (findMin ? order < 0 : order > 0)
            {
                best = candidate;
                bestKey = key;
            }
        }
        return best;
    }

    /// <summary>Removes every entry that satisfies the predicate.</summary>
    public static void RemoveAll<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, Func<KeyValuePair<TKey, TValue>, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        ArgumentNullException.ThrowIfNull(predicate);
        var matching = new List<TKey>();
        foreach (KeyValuePair<TKey, TValue> entry in dictionary)
        {
            if (predicate(entry))
                matching.Add(entry.Key);
        }
        foreach (TKey key in matching)
            dictionary.Remove(key);
    }
}
