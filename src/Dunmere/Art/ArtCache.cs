using System.Collections.Concurrent;

namespace DUN;

/// <summary>
/// Pictures drawn on first use and kept for the process, one per name: the drawing is slow and a
/// template's every copy shares its picture. Safe from any thread; a name is drawn once, and
/// different names draw at the same time (templates' pictures are painted ahead in parallel).
/// </summary>
public sealed class ArtCache<T>
    where T : class
{
    readonly ConcurrentDictionary<string, Lazy<T>> _drawn = new(StringComparer.Ordinal);

    /// <summary>The picture of <paramref name="name"/>, drawn by <paramref name="draw"/> the first time it is asked for.</summary>
    public T Get(string name, Func<string, T> draw)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(draw);
        Lazy<T> art = _drawn.GetOrAdd(name, n => new Lazy<T>(() => draw(n), LazyThreadSafetyMode.ExecutionAndPublication));
        try
        {
            return art.Value;
        }
        catch
        {
            // A drawing that threw is not kept: the next ask draws again, as before it was cached.
            _drawn.TryRemove(new KeyValuePair<string, Lazy<T>>(name, art));
            throw;
        }
    }
}
