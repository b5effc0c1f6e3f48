namespace Stage;

/// <summary>
/// The drawing order of renderers seen by one camera: sorting layer, then sorting order, then z
/// (farther, that is larger z, first), then creation order. The rule is packed into one 128-bit key
/// whose plain ascending order is the drawing order, so sorting is a single sort of integers.
/// </summary>
public static class DrawOrder
{
    /// <summary>
    /// The key of one renderer. <paramref name="sequence"/> is its place in creation order (unique per
    /// renderer); it sits in the lowest bits, so ties on everything else keep creation order and the
    /// key alone finds the renderer again.
    /// </summary>
    public static UInt128 Key(int layerIndex, int sortingOrder, float z, uint sequence)
    {
        ulong high = ((ulong)(uint)layerIndex << 32) | (uint)(sortingOrder ^ int.MinValue);
        ulong low = ((ulong)FartherFirst(z) << 32) | sequence;
        return new UInt128(high, low);
    }

    /// <summary>The creation-order part of a key.</summary>
    public static uint Sequence(UInt128 key) => (uint)(ulong)key;

    /// <summary>Maps z to an unsigned value that grows as z shrinks (nearer), NaN treated as 0.</summary>
    static uint FartherFirst(float z)
    {
        if (float.IsNaN(z))
            z = 0f;
        if (z == 0f)
            z = 0f; // -0 and +0 draw alike
        uint bits = BitConverter.SingleToUInt32Bits(z);
        uint ascending = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        return ~ascending;
    }
}
