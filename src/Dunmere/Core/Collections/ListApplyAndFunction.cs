/// <summary>Maps a sequence through a function, optionally leaving out absent results.</summary>
public static class ListApplyAndFunction
{
    public delegate TResult Function<in T, out TResult>(T x);

    public delegate TResult Function<in T1, in T2, out TResult>(T1 x, T2 y);

    public delegate TResult Function<in T1, in T2, in T3, out TResult>(T1 x, T2 y, T3 z);

    /// <summary>A new list of <paramref name="function"/>(x) for each element in order; with <paramref name="discardNulls"/> absent results are left out.</summary>
    public static List<TResult> Apply<T, TResult>(this IEnumerable<T> input, Function<T, TResult> function, bool discardNulls)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(function);
        var result = new List<TResult>();
        foreach (T element in input)
        {
            TResult value = function(element);
            if (!discardNulls || value != null)
                result.Add(value);
        }
        return result;
    }
}
