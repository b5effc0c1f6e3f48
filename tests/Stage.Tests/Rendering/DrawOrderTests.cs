namespace Stage.Tests.Rendering;

public class DrawOrderTests
{
    // Each row: two renderers (layer, order, z, creation) and whether the first draws before the second.
    [Theory]
    [InlineData(0, 100, -5f, 9u, 1, -100, 5f, 1u, true)]   // a lower layer draws first whatever its order
    [InlineData(2, 3, -5f, 9u, 2, 4, 5f, 1u, true)]        // then the sorting order
    [InlineData(2, -7, 0f, 1u, 2, -6, 0f, 0u, true)]       // negative orders sort below zero
    [InlineData(2, 69, -1f, 5u, 2, 69, -2f, 1u, true)]     // then z: the farther (larger z) first
    [InlineData(2, 69, 3f, 1u, 2, 69, -3f, 2u, true)]      // across zero
    [InlineData(2, 69, -1.5f, 1u, 2, 69, -1.5f, 2u, true)] // full tie: creation order
    [InlineData(2, 69, 0f, 2u, 2, 69, -0f, 1u, false)]     // -0 and +0 tie, so creation decides
    [InlineData(2, int.MaxValue, 0f, 0u, 3, int.MinValue, 0f, 1u, true)]
    public void Keys_sort_in_the_drawing_order(int l1, int o1, float z1, uint s1, int l2, int o2, float z2, uint s2, bool firstBefore)
    {
        UInt128 a = DrawOrder.Key(l1, o1, z1, s1), b = DrawOrder.Key(l2, o2, z2, s2);
        Assert.Equal(firstBefore, a < b);
    }

    [Fact]
    public void Sorting_the_keys_of_isometric_tiles_puts_nearer_rows_over_farther_ones()
    {
        // Tiles at (u, v) get order (u + v - 1) * 4 + 1; a moving car on (3, 3) uses (u + v - 1) * 4.
        var keys = new List<(string Name, UInt128 Key)>
        {
            ("tile 3,3", DrawOrder.Key(2, ((3 + 3 - 1) * 4) + 1, 0f, 0)),
            ("tile 0,0", DrawOrder.Key(2, ((0 + 0 - 1) * 4) + 1, 0f, 1)),
            ("car 3,3", DrawOrder.Key(2, (3 + 3 - 1) * 4, 0f, 2)),
            ("ground", DrawOrder.Key(1, 500, 0f, 3)),
            ("tile 2,4", DrawOrder.Key(2, ((2 + 4 - 1) * 4) + 1, 0f, 4)),
        };
        string[] order = keys.OrderBy(k => k.Key).Select(k => k.Name).ToArray();
        Assert.Equal(new[] { "ground", "tile 0,0", "car 3,3", "tile 3,3", "tile 2,4" }, order);
        Assert.Equal(4u, DrawOrder.Sequence(keys[4].Key));
    }

    // The fast sort must give exactly the order of a plain sort of the full keys: few keys and many,
    // views whose keys differ in few bits and in more than 64 (the comparison fallback).
    [Theory]
    [InlineData(1, 3, 10, 1f)]
    [InlineData(50, 3, 10, 1f)]
    [InlineData(5000, 3, 1200, 1f)]
    [InlineData(5000, 1, 1, 0f)]
    [InlineData(20000, 30, int.MaxValue, 1e30f)]
    public void The_fast_sort_orders_keys_as_a_plain_sort_does(int count, int layers, int orderRange, float depthRange)
    {
        var random = new Random(count + layers);
        var keys = new UInt128[count];
        for (int i = 0; i < count; i++)
        {
            int order = orderRange == int.MaxValue ? random.Next(int.MinValue, int.MaxValue) : random.Next(-orderRange / 2, orderRange / 2);
            float z = depthRange == 0f ? -1f : (float)((random.NextDouble() - 0.5) * depthRange);
            // Creation order with gaps, as after renderers were destroyed.
            keys[i] = DrawOrder.Key(random.Next(layers), order, z, (uint)((i * 3) + 7));
        }
        var sequences = new uint[count];
        var sorted = new UInt128[count];
        DrawKeySort.Sort(keys, sequences, sorted);
        UInt128[] expected = [.. keys.Order()];
        Assert.Equal(expected.Select(DrawOrder.Sequence), sequences);
        // The keys come back whole from their packed form, for an order kept to the next frame.
        Assert.Equal(expected, sorted);
    }
}
