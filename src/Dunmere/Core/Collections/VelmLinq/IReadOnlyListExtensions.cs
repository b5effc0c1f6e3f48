using Stage;

namespace VelmLinq;

public static class IReadOnlyListExtensions
{
    /// <summary>A new list of the converted elements, in order.</summary>
    public static List<TOut> ConvertAll<T, TOut>(this IReadOnlyList<T> list, Func<T, TOut> converter)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(converter);
        var result = new List<TOut>(list.Count);
        for (int i = 0; i < list.Count; i++)
            result.Add(converter(list[i]));
        return result;
    }

    /// <summary>The index of the first element that satisfies the predicate, else −1.</summary>
    public static int FindIndex<T>(this IReadOnlyList<T> list, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(predicate);
        for (int i = 0; i < list.Count; i++)
        {
            if (predicate(list[i]))
                return i;
        }
        return -1;
    }

    /// <summary>An element at a random index; the default value for an empty list.</summary>
    public static T? PickRandom<T>(this IReadOnlyList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list.Count == 0 ? default : list[RandomSource.Shared.Range(0, list.Count)];
    }

    /// <summary>The single-precision sum of the selected values, in list order, starting from 0.</summary>
    public static float Sum<T>(this IReadOnlyList<T> list, Func<T, float> selector)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(selector);
        float sum = 0f;
        for (int i = 0; i < list.Count; i++)
            sum += selector(list[i]);
        return sum;
    }

    /// <summary>
    /// A new list in random order, each draw weighted by the remaining elements' weights (a copy is popped
    /// by <see cref="ListExtensions.PopWeightedRandom{T}"/> until it is empty).
    /// </summary>
    public static List<T> WeightedShuffle<T>(this IReadOnlyList<T> list, Func<T, float> weightSelector)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(weightSelector);
        var remaining = new List<T>(list);
        var result = new List<T>(list.Count);
        for (int i = 0; i < list.Count; i++)
            result.Add(remaining.PopWeightedRandom(weightSelector)!);
        return result;
    }
}
