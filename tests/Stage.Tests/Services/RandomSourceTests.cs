/*
 * Checks that RandomSource is repeatable from its seed and keeps to the ends of its ranges.
 * Integer ranges leave out the upper end, while float ranges include both. The generators have
 * fixed seeds, so a failure repeats on the next run.
 */
namespace Stage.Tests.Services;

public class RandomSourceTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new RandomSource(1234);
        var b = new RandomSource(1234);
        var c = new RandomSource(4321);

        int[] first = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();
        int[] second = Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)).ToArray();
        int[] other = Enumerable.Range(0, 50).Select(_ => c.Range(0, 1000)).ToArray();

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
        Assert.Equal(1234, a.Seed);
    }

    /// <summary>
    /// The last two cases sit at the edges of int, where careless arithmetic on the bounds would
    /// overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 1)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void An_integer_range_reaches_its_lower_end_and_never_its_upper_end(int min, int max)
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
            seen.Add(random.Range(min, max));

        // The sets must match exactly: for -2 and 1 that is -2, -1 and 0. With at most three
        // possible values, 2000 draws leave ample room to meet them all.
        Assert.Equal(Enumerable.Range(0, max - min).Select(k => min + k).ToHashSet(), seen);
    }

    /// <summary>
    /// Equal or reversed ends give min back instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    public void An_empty_integer_range_gives_its_lower_end(int min, int max) =>
        Assert.Equal(min, new RandomSource(1).Range(min, max));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3.5f, 2.25f)]
    [InlineData(2.25f, -3.5f)]
    [InlineData(1e-8f, 1e-8f)]
    [InlineData(-1e30f, 1e30f)]
    public void A_float_range_stays_within_both_ends(float min, float max)
    {
        var random = new RandomSource(99);
        // The ends may come reversed, as in 2.25 to -3.5, so they are sorted before the check.
        float low = Math.Min(min, max);
        float high = Math.Max(min, max);
        for (int i = 0; i < 5000; i++)
        {
            float value = random.Range(min, max);
            Assert.InRange(value, low, high);
        }
    }

    // Seeds whose first draw is the lowest and the highest of the float steps, found by a search.
    [Theory]
    [InlineData(7416653, -3.5f, 2.25f, -3.5f)]
    [InlineData(24917099, -3.5f, 2.25f, 2.25f)]
    [InlineData(24917099, 0.1f, 0.7f, 0.7f)]
    [InlineData(7416653, 0f, 1f, 0f)]
    public void A_float_range_reaches_both_of_its_ends(int seed, float min, float max, float expected) =>
        Assert.Equal(expected, new RandomSource(seed).Range(min, max));
}
