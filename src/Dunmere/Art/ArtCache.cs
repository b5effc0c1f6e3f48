namespace DUN;

/// <summary>
/// Pictures drawn on first use and kept for the process, one per name: the drawing is slow and a
/// template's every copy shares its picture. Safe from any thread; a name is drawn once.
/// </summary>
public sealed class ArtCache<T>
    where T : class
{
    readonly Dictionary<string, T> _drawn = new(StringComparer.Ordinal);

    /// <summary>The picture of <paramref name="name"/>, drawn by <paramref name="draw"/> the first time it is asked for.</summary>
    public T Get(string name, Func<string, T> draw)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(draw);
        lock (_drawn)
        {
            if (!_drawn.TryGetValue(name, out T? art))
            {
                art = draw(name);
                _drawn[name] = art;
            }
            return art;
        }
    }
}
