using Stage;

namespace VelmLinq;

public static class ListExtensions
{
    /// <summary>Removes and returns the element at the index; outside the list, the default value and nothing removed.</summary>
    public static T? Pop<T>(this IList<T> list, int index)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (index < 0 || index >= list.Count)
            return default;
        T element = list[index];
        list.RemoveAt(index);
        return element;
    }

    /// <summary>Removes and returns the last element; the default value for an empty list.</summary>
    public static T? PopLast<T>(this IList<T> list) => list.Pop(list.Count - 1);

    /// <summary>
    /// Removes and returns an element chosen with probability proportional to its weight: r is drawn in
    /// [0, total] and the first element whose running weight sum exceeds r is taken; when none does
    /// (r equal to the total, all weights 0, rounding) the last one is. The default value for an empty list.
    /// </summary>
    public static T? PopWeightedRandom<T>(this IList<T> list, Func<T, float> weightSelector)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(weightSelector);
        if (list.Count == 0)
            return default;

        float total = 0f;
        for (int i = 0; i < list.Count; i++)
            total += weightSelector(list[i]);
        float r = RandomSource.Shared.Range(0f, total);
        float running = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            running += weightSelector(list[i]);
            if (r < running)
                return list.Pop(i);
        }
        return list.PopLast();
    }

    /// <summary>Shuffles the list in place (each order equally likely) and returns it.</summary>
    public static IList<T> ShuffleNonAlloc<T>(this IList<T> list)
    {
        list.Shuffle();
        return list;
    }
}
