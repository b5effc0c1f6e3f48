using System.Numerics;

namespace Stage;

/// <summary>
/// Sorts draw-order keys fast: a key's four 32-bit parts (layer, order, depth, creation order) rarely
/// span all their values in one view. The bits that differ are
/// packed into one 64-bit key in the same order (each part less its smallest value in the view), and those are sorted by a least-significant-digit
/// radix sort with only as many passes as the differing bits need. Views whose keys differ in more
/// than 64 bits fall back to a comparison sort of the full keys.
/// </summary>
internal static class DrawKeySort
{
    // Below this many keys a comparison sort of the packed keys beats setting up the radix passes.
    const int SmallSort = 1024;

    sealed class RunState
    {
        public ulong[] _packed = new ulong[256];
        public ulong[] _swap = new ulong[256];
        public UInt128[] _wide = [];
        public readonly int[] _counts = new int[6 << 11];
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref ulong[] _packed => ref InScope._packed;
    static ref ulong[] _swap => ref InScope._swap;
    static ref UInt128[] _wide => ref InScope._wide;
    static int[] _counts => InScope._counts;

    /// <summary>
    /// Writes the creation-order parts of <paramref name="keys"/> into <paramref name="sequences"/>, in
    /// ascending key order, and the keys themselves in that order into <paramref name="sortedKeys"/>
    /// unless it is empty.
    /// </summary>
    public static void Sort(ReadOnlySpan<UInt128> keys, Span<uint> sequences, Span<UInt128> sortedKeys = default)
    {
        int n = keys.Length;
        if (n == 0)
            return;
        uint min3 = uint.MaxValue, min2 = uint.MaxValue, min1 = uint.MaxValue, min0 = uint.MaxValue;
        uint max3 = 0, max2 = 0, max1 = 0, max0 = 0;
        for (int i = 0; i < n; i++)
        {
            UInt128 k = keys[i];
            ulong hi = (ulong)(k >> 64), lo = (ulong)k;
            uint f3 = (uint)(hi >> 32), f2 = (uint)hi, f1 = (uint)(lo >> 32), f0 = (uint)lo;
            min3 = Math.Min(min3, f3);
            max3 = Math.Max(max3, f3);
            min2 = Math.Min(min2, f2);
            max2 = Math.Max(max2, f2);
            min1 = Math.Min(min1, f1);
            max1 = Math.Max(max1, f1);
            min0 = Math.Min(min0, f0);
            max0 = Math.Max(max0, f0);
        }
        int w3 = Width(max3 - min3), w2 = Width(max2 - min2), w1 = Width(max1 - min1), w0 = Width(max0 - min0);
        int bits = w3 + w2 + w1 + w0;
        if (bits > 64)
        {
            SortWide(keys, sequences, sortedKeys);
            return;
        }
        if (_packed.Length < n)
        {
            _packed = new ulong[Math.Max(n, _packed.Length * 2)];
            _swap = new ulong[_packed.Length];
        }
        // Each part less its smallest value in the view keeps its order and needs only the bits of its range.
        int s1 = w0, s2 = w0 + w1, s3 = w0 + w1 + w2;
        Span<ulong> packed = _packed.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            UInt128 k = keys[i];
            ulong hi = (ulong)(k >> 64), lo = (ulong)k;
            ulong p = ((uint)lo - min0) | ((ulong)((uint)(lo >> 32) - min1) << s1);
            if (w2 > 0)
                p |= (ulong)((uint)hi - min2) << s2;
            if (w3 > 0)
                p |= (ulong)((uint)(hi >> 32) - min3) << s3;
            packed[i] = p;
        }
        ReadOnlySpan<ulong> sorted = n < SmallSort ? SortSmall(packed) : Radix(packed, bits);
        ulong m0 = Mask(w0);
        for (int i = 0; i < n; i++)
            sequences[i] = min0 + (uint)(sorted[i] & m0);
        if (sortedKeys.IsEmpty)
            return;
        // Every part is its smallest value plus the bits packed for it, so the packed keys give the full ones back.
        ulong m1 = Mask(w1), m2 = Mask(w2), m3 = Mask(w3);
        for (int i = 0; i < n; i++)
        {
            ulong p = sorted[i];
            ulong lo = (min0 + (uint)(p & m0)) | ((ulong)(min1 + (uint)((p >> s1) & m1)) << 32);
            ulong hi = (min2 + (uint)((p >> s2) & m2)) | ((ulong)(min3 + (uint)((p >> s3) & m3)) << 32);
            sortedKeys[i] = new UInt128(hi, lo);
        }
    }

    static Span<ulong> SortSmall(Span<ulong> keys)
    {
        keys.Sort();
        return keys;
    }

    /// <summary>Least significant digit first; a pass whose digit is the same in every key is skipped.</summary>
    static ReadOnlySpan<ulong> Radix(Span<ulong> keys, int bits)
    {
        int n = keys.Length;
        int digitBits = 8;
        int passes = Math.Max(1, (bits + digitBits - 1) / digitBits);
        // Spread the bits evenly over the passes: fewer buckets per pass for the same pass count.
        digitBits = Math.Max(1, (bits + passes - 1) / passes);
        int buckets = 1 << digitBits;
        int mask = buckets - 1;
        Span<int> counts = _counts.AsSpan(0, passes * buckets);
        counts.Clear();
        // PERF: every pass's histogram from one read of the keys.
        for (int i = 0; i < n; i++)
        {
            ulong k = keys[i];
            for (int p = 0, shift = 0; p < passes; p++, shift += digitBits)
                counts[(p * buckets) + (int)((k >> shift) & (uint)mask)]++;
        }
        Span<ulong> from = keys, to = _swap.AsSpan(0, n);
        for (int p = 0, shift = 0; p < passes; p++, shift += digitBits)
        {
            Span<int> c = counts.Slice(p * buckets, buckets);
            if (c[(int)((from[0] >> shift) & (uint)mask)] == n)
                continue;
            int sum = 0;
            for (int b = 0; b < buckets; b++)
            {
                int count = c[b];
                c[b] = sum;
                sum += count;
            }
            for (int i = 0; i < n; i++)
            {
                ulong k = from[i];
                to[c[(int)((k >> shift) & (uint)mask)]++] = k;
            }
            Span<ulong> t = from;
            from = to;
            to = t;
        }
        return from;
    }

    static void SortWide(ReadOnlySpan<UInt128> keys, Span<uint> sequences, Span<UInt128> sortedKeys)
    {
        if (_wide.Length < keys.Length)
            _wide = new UInt128[Math.Max(keys.Length, _wide.Length * 2)];
        Span<UInt128> wide = _wide.AsSpan(0, keys.Length);
        keys.CopyTo(wide);
        Array.Sort(_wide, 0, keys.Length);
        for (int i = 0; i < wide.Length; i++)
            sequences[i] = DrawOrder.Sequence(wide[i]);
        if (!sortedKeys.IsEmpty)
            wide.CopyTo(sortedKeys);
    }

    static int Width(uint diff) => 32 - BitOperations.LeadingZeroCount(diff);

    static ulong Mask(int width) => width >= 64 ? ulong.MaxValue : (1UL << width) - 1;
}
