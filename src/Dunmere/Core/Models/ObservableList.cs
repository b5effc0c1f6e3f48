using System.Collections;

namespace Engine.Models;

/// <summary>
/// A growable list that announces its changes: <see cref="Changed"/> with the index when an element is
/// replaced by index, <see cref="Updated"/> after every other change of length or content. Each
/// operation changes the list first and then raises its event.
/// </summary>
public class ObservableList<T> : IList<T>, IReadOnlyList<T>, IList
{
    readonly List<T> _items = [];

    /// <summary>An element was replaced; the argument is its index.</summary>
    public event Action<int>? Changed;

    /// <summary>The list's length or content changed other than by a replacement at an index.</summary>
    public event Action? Updated;

    public int Count => _items.Count;

    public int Capacity
    {
        get => _items.Capacity;
        set => _items.Capacity = value;
    }

    public T this[int index]
    {
        get => _items[index];
        set
        {
            _items[index] = value;
            FireChanged(index);
        }
    }

    bool ICollection<T>.IsReadOnly => false;

    bool IList.IsReadOnly => false;

    bool IList.IsFixedSize => false;

    bool ICollection.IsSynchronized => false;

    object ICollection.SyncRoot => ((ICollection)_items).SyncRoot;

    object? IList.this[int index]
    {
        get => _items[index];
        set => this[index] = (T)value!;
    }

    public void FireChanged(int index) => Changed?.Invoke(index);

    public void FireUpdated() => Updated?.Invoke();

    public void Add(T item)
    {
        _items.Add(item);
        FireUpdated();
    }

    public void AddRange(IEnumerable<T> items)
    {
        _items.AddRange(items);
        FireUpdated();
    }

    public void Insert(int index, T item)
    {
        _items.Insert(index, item);
        FireUpdated();
    }

    public void InsertRange(int index, IEnumerable<T> items)
    {
        _items.InsertRange(index, items);
        FireUpdated();
    }

    /// <summary>Removes the first element equal to <paramref name="item"/>; raises <see cref="Updated"/> even when none was.</summary>
    public bool Remove(T item)
    {
        bool removed = _items.Remove(item);
        FireUpdated();
        return removed;
    }

    /// <summary>Removes the elements that match; raises <see cref="Updated"/> even when none did.</summary>
    public int RemoveAll(Predicate<T> match)
    {
        int removed = _items.RemoveAll(match);
        FireUpdated();
        return removed;
    }

    public void RemoveAt(int index)
    {
        _items.RemoveAt(index);
        FireUpdated();
    }

    public void RemoveRange(int index, int count)
    {
        _items.RemoveRange(index, count);
        FireUpdated();
    }

    /// <summary>Empties the list; raises <see cref="Updated"/> even when it was empty.</summary>
    public void Clear()
    {
        _items.Clear();
        FireUpdated();
    }

    public void Sort()
    {
        _items.Sort();
        FireUpdated();
    }

    public void Sort(Comparison<T> comparison)
    {
        _items.Sort(comparison);
        FireUpdated();
    }

    public void Sort(IComparer<T>? comparer)
    {
        _items.Sort(comparer);
        FireUpdated();
    }

    public void Reverse()
    {
        _items.Reverse();
        FireUpdated();
    }

    public bool Contains(T item) => _items.Contains(item);

    public int IndexOf(T item) => _items.IndexOf(item);

    public T? Find(Predicate<T> match) => _items.Find(match);

    public List<T> FindAll(Predicate<T> match) => _items.FindAll(match);

    public int FindIndex(Predicate<T> match) => _items.FindIndex(match);

    public bool Exists(Predicate<T> match) => _items.Exists(match);

    public bool TrueForAll(Predicate<T> match) => _items.TrueForAll(match);

    public void ForEach(Action<T> action) => _items.ForEach(action);

    public List<T> GetRange(int index, int count) => _items.GetRange(index, count);

    public T[] ToArray() => _items.ToArray();

    public void CopyTo(T[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    int IList.Add(object? value)
    {
        Add((T)value!);
        return _items.Count - 1;
    }

    bool IList.Contains(object? value) => ((IList)_items).Contains(value);

    int IList.IndexOf(object? value) => ((IList)_items).IndexOf(value);

    void IList.Insert(int index, object? value) => Insert(index, (T)value!);

    void IList.Remove(object? value)
    {
        if (value is T item)
            Remove(item);
        else
            FireUpdated();
    }

    void ICollection.CopyTo(Array array, int index) => ((ICollection)_items).CopyTo(array, index);
}
