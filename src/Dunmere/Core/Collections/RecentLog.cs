using System.Collections;

/// <summary>
/// A log that keeps only its newest entries. Every entry added gets the next sequence number, from 0;
/// <see cref="Count"/> is how many were ever added, and the entries from sequence number
/// <see cref="Count"/> minus <see cref="Capacity"/> on can still be read. A reader that keeps the number
/// of the next entry it has not seen reads on across the dropped ones; enumerating yields the kept
/// entries, oldest first.
/// </summary>
public sealed class RecentLog<T> : IEnumerable<T>
{
    readonly T[] _entries;

    public RecentLog(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _entries = new T[capacity];
    }

    /// <summary>How many entries the log keeps.</summary>
    public int Capacity => _entries.Length;

    /// <summary>How many entries were ever added: the sequence number the next one gets.</summary>
    public int Count { get; private set; }

    /// <summary>The sequence number of the oldest entry still kept.</summary>
    public int First => Math.Max(0, Count - Capacity);

    /// <summary>The entry with this sequence number.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not added yet, or dropped already.</exception>
    public T this[int sequence]
    {
        get
        {
            if (sequence < First || sequence >= Count)
                throw new ArgumentOutOfRangeException(nameof(sequence), sequence, "The log holds entries " + First + " to " + (Count - 1) + ".");
            return _entries[sequence % Capacity];
        }
    }

    public void Add(T entry)
    {
        _entries[Count % Capacity] = entry;
        Count++;
    }

    public IEnumerator<T> GetEnumerator()
    {
        for (int i = First; i < Count; i++)
            yield return _entries[i % Capacity];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
