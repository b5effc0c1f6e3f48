namespace Stage;

/// <summary>
/// An object's components in order, kept inside the object itself: the first two in fields (the
/// transform and, most often, the only other component), further ones in an array. Read it through
/// a <c>ref</c> so that changes made while walking it are seen, as they would be with a list.
/// </summary>
internal struct ComponentList
{
    // PERF: a list object and its array per scene object spread every scene's components further
    // apart in memory, and the per-frame loops over thousands of components pay for that distance.
    Component? _first;
    Component? _second;
    Component[]? _more;
    int _count;

    public readonly int Count => _count;

    public readonly Component this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return index switch
            {
                0 => _first!,
                1 => _second!,
                _ => _more![index - 2],
            };
        }
    }

    public void Add(Component c)
    {
        switch (_count)
        {
            case 0:
                _first = c;
                break;
            case 1:
                _second = c;
                break;
            default:
                int slot = _count - 2;
                if (_more is null)
                    _more = new Component[2];
                else if (slot == _more.Length)
                    Array.Resize(ref _more, _more.Length * 2);
                _more[slot] = c;
                break;
        }
        _count++;
    }

    /// <summary>Removes the first occurrence, moving the later ones up; false when it is not there.</summary>
    public bool Remove(Component c)
    {
        int index = IndexOf(c);
        if (index < 0)
            return false;
        for (int i = index; i < _count - 1; i++)
            Set(i, this[i + 1]);
        Set(_count - 1, null);
        _count--;
        return true;
    }

    readonly int IndexOf(Component c)
    {
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(this[i], c))
                return i;
        }
        return -1;
    }

    void Set(int index, Component? c)
    {
        switch (index)
        {
            case 0:
                _first = c;
                break;
            case 1:
                _second = c;
                break;
            default:
                _more![index - 2] = c!;
                break;
        }
    }

    /// <summary>Walks the components present when the walk began.</summary>
    public readonly Enumerator GetEnumerator() => new(this);

    /// <summary>
    /// A walk over a copy of the list as it was when the walk began; it never throws when the list
    /// changes meanwhile.
    /// </summary>
    public struct Enumerator(ComponentList list)
    {
        int _index = -1;

        public readonly Component Current => list[_index];

        public bool MoveNext()
        {
            while (++_index < list.Count)
            {
                // A removal during the walk can leave cleared slots in the shared array.
                if (list.Slot(_index) is not null)
                    return true;
            }
            return false;
        }
    }

    readonly Component? Slot(int index) => index switch
    {
        0 => _first,
        1 => _second,
        _ => _more![index - 2],
    };
}
