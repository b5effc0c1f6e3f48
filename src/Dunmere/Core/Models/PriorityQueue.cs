using System.Collections;

namespace Engine.Models;

/// <summary>
/// Keeps its elements sorted by a comparer and hands out the smallest first. Every enqueue re-sorts the
/// whole list with an unstable sort, so elements that compare equal may change their relative order.
/// </summary>
public class PriorityQueue<T> : ICollection, IEnumerable<T>
{
    readonly List<T> list = [];
    readonly IComparer<T> comparer;

    public PriorityQueue(IComparer<T> comparer)
    {
        ArgumentNullException.ThrowIfNull(comparer);
        this.comparer = comparer;
    }

    /// <summary>The elements in their sorted order.</summary>
    public List<T> List => list;

    public int Count => list.Count;

    bool ICollection.IsSynchronized => throw new NotImplementedException();

    object ICollection.SyncRoot => throw new NotImplementedException();

    public void Enqueue(T value)
    {
        list.Add(value);
        list.Sort(comparer);
    }

    /// <summary>Removes and returns the smallest element.</summary>
    /// <exception cref="InvalidOperationException">The queue is empty.</exception>
    public T Dequeue()
    {
        if (list.Count == 0)
            throw new InvalidOperationException("Queue is empty!");
        T first = list[0];
        list.RemoveAt(0);
        return first;
    }

    /// <summary>Removes the first element equal to <paramref name="element"/>; the order stays sorted.</summary>
    public bool Remove(T element) => list.Remove(element);

    public IEnumerator<T> GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();

    void ICollection.CopyTo(Array array, int index) => throw new NotImplementedException();
}
