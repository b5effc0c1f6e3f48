namespace Stage;

/// <summary>
/// One view's drawing order as its last collection left it: the keys in order with the places in
/// creation order they name, the view and mask they were made for, and how far into the registry's
/// log of changed renderers they are up to date. The next collection of the same view (or one moved a
/// little) patches it with what changed instead of sorting every key afresh.
/// </summary>
internal sealed class KeptOrder
{
    UInt128[] _keys = new UInt128[256];
    uint[] _sequences = new uint[256];
    UInt128[] _spareKeys = new UInt128[256];
    uint[] _spareSequences = new uint[256];

    /// <summary>How many renderers the view sees.</summary>
    public int Count;

    /// <summary>False until a full sort fills it, and again once it has fallen too far behind.</summary>
    public bool Valid;

    /// <summary>The view it is the order of.</summary>
    public RendererRegistry.ViewArea Area;

    /// <summary>The first entry of the registry's change log this order has not taken in yet.</summary>
    public int LogRead;

    /// <summary>When it was last used, in collections: the least recently used one is given to a new view.</summary>
    public long LastUsed;

    public Span<UInt128> Keys => _keys.AsSpan(0, Count);

    public Span<uint> Sequences => _sequences.AsSpan(0, Count);

    /// <summary>Room for <paramref name="count"/> entries in the order itself (its contents are to be overwritten).</summary>
    public void Reserve(int count)
    {
        if (_keys.Length >= count)
            return;
        int size = Math.Max(count, _keys.Length * 2);
        _keys = new UInt128[size];
        _sequences = new uint[size];
    }

    /// <summary>Room for <paramref name="count"/> entries in the buffers a patch writes into.</summary>
    public void ReserveSpare(int count, out UInt128[] keys, out uint[] sequences)
    {
        if (_spareKeys.Length < count)
        {
            int size = Math.Max(count, _spareKeys.Length * 2);
            _spareKeys = new UInt128[size];
            _spareSequences = new uint[size];
        }
        keys = _spareKeys;
        sequences = _spareSequences;
    }

    /// <summary>Makes the patched buffers the order, keeping the old ones for the next patch.</summary>
    public void TakeSpare(int count)
    {
        (_keys, _spareKeys) = (_spareKeys, _keys);
        (_sequences, _spareSequences) = (_spareSequences, _sequences);
        Count = count;
    }
}
