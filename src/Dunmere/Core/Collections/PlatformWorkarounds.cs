/*
 * Maps a sequence eagerly in one pass, so an exception from the converter leaves the caller no
 * partial list.
 */
namespace VARNE.Core.Utilities;

public static class PlatformWorkarounds
{
    /// <summary>A new list of the converted elements, in order.</summary>
    public static List<TOut> UtilConvertAll<T, TOut>(this IEnumerable<T> sequence, Func<T, TOut> converter)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(converter);
        // Starts without a capacity because a plain sequence does not expose its length.
        var result = new List<TOut>();
        foreach (T element in sequence)
            result.Add(converter(element));
        return result;
    }
}
