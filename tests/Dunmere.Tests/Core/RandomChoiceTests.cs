/*
 * Tests shuffling, weighted picking, plain picking and typed dictionary lookup. The random helpers
 * draw from RandomSource.Shared, which the constructor replaces with a seeded source and Dispose
 * restores, so each test starts from the same draw and its counts repeat from run to run.
 * Distribution tests repeat a draw many times and accept a band around the expected count. Because
 * the source is shared static state, code that draws from it while a test here runs would shift
 * the sequence.
 */
using Stage;
using VelmLinq;
using Utilities = VARNE.Core.Utilities;

namespace DunmereTests.Core;

/// <summary>The random helpers, each run on a seeded engine random source that is put back afterwards.</summary>
public sealed class RandomChoiceTests : IDisposable
{
    const int Seed = 20240607;

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the earlier source before
    /// it is replaced.
    /// </summary>
    readonly RandomSource _before = RandomSource.Shared;

    public RandomChoiceTests()
    {
        RandomSource.Shared = new RandomSource(Seed);
    }

    public void Dispose() => RandomSource.Shared = _before;

    /// <summary>
    /// Gives the first draw of the seed, which equals the shared source's next draw only if nothing
    /// has been drawn from it yet.
    /// </summary>
    static int NextDrawOfFreshSource() => new RandomSource(Seed).Range(0, 1_000_000);

    /// <summary>
    /// The name travels with each delegate so that a failed assertion can say which shuffle it was.
    /// </summary>
    public static TheoryData<string, Action<List<int>>> Shuffles => new()
    {
        { "ShuffleNonAlloc", l => l.ShuffleNonAlloc() },
        { "Shuffle", l => l.Shuffle() },
    };

    [Theory]
    [MemberData(nameof(Shuffles))]
    public void Shuffling_a_one_element_list_makes_no_random_draw(string name, Action<List<int>> shuffle)
    {
        var list = new List<int> { 5 };

        shuffle(list);

        Assert.Equal([5], list);
        // A single wasted draw would put the shared source at its second value; the range of a
        // million makes a chance match very unlikely.
        Assert.True(NextDrawOfFreshSource() == RandomSource.Shared.Range(0, 1_000_000), name);
    }

    [Theory]
    [MemberData(nameof(Shuffles))]
    public void Shuffling_gives_every_order_about_equally_often(string name, Action<List<int>> shuffle)
    {
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 3000; i++)
        {
            var list = new List<int> { 1, 2, 3 };
            shuffle(list);
            string order = string.Join("", list);
            counts[order] = counts.GetValueOrDefault(order) + 1;
        }

        Assert.True(counts.Count == 6, name);
        // Three elements have 6 orders, so 3000 shuffles give about 500 each. The standard
        // deviation is about 20, which leaves the band nearly five deviations wide on each side.
        Assert.All(counts.Values, c => Assert.InRange(c, 400, 600));
    }

    [Fact]
    public void ShuffleNonAlloc_returns_the_same_list()
    {
        var list = new List<int> { 1, 2, 3, 4 };

        Assert.Same(list, list.ShuffleNonAlloc());
        Assert.Equal([1, 2, 3, 4], list.Order());
    }

    [Fact]
    public void PopWeightedRandom_with_all_weights_zero_pops_the_last_element()
    {
        var list = new List<string> { "a", "b", "c" };

        // With a total weight of zero no element can be favoured, and the fallback is the last
        // one, not null or an exception.
        Assert.Equal("c", list.PopWeightedRandom(_ => 0f));
        Assert.Equal(["a", "b"], list);
        Assert.Null(new List<string>().PopWeightedRandom(_ => 1f));
    }

    [Fact]
    public void PopWeightedRandom_never_pops_an_element_of_weight_zero_while_others_weigh()
    {
        for (int i = 0; i < 200; i++)
        {
            // The elements serve as their own weights, and the zeros stand first and between the
            // others, where a boundary slip in the running sum would pick them.
            var list = new List<int> { 0, 1, 0, 2 };
            Assert.NotEqual(0, list.PopWeightedRandom(x => x));
        }
    }

    [Fact]
    public void PopWeightedRandom_draws_in_proportion_to_the_weights()
    {
        int heavy = 0;
        for (int i = 0; i < 2000; i++)
        {
            var list = new List<int> { 1, 3 };
            if (list.PopWeightedRandom(x => x) == 3)
                heavy++;
        }

        // Weight 3 out of a total of 4 gives 1500 expected pops in 2000, with a deviation of about
        // 19.
        Assert.InRange(heavy, 1400, 1600);
    }

    [Fact]
    public void WeightedShuffle_holds_every_element_once_and_puts_heavy_ones_first()
    {
        IReadOnlyList<string> list = ["light", "heavy", "none"];
        Func<string, float> weight = s => s switch { "heavy" => 100f, "light" => 1f, _ => 0f };
        int heavyFirst = 0;

        for (int i = 0; i < 200; i++)
        {
            List<string> shuffled = list.WeightedShuffle(weight);
            Assert.Equal(["heavy", "light", "none"], shuffled.Order());
            // Weight zero can be chosen only after the weighted elements are gone, so "none" lands
            // at index 2 each time.
            Assert.Equal("none", shuffled[2]);
            if (shuffled[0] == "heavy")
                heavyFirst++;
        }

        // Heavy leads with a chance of 100 in 101, about 198 times in 200.
        Assert.InRange(heavyFirst, 185, 200);
        Assert.Equal(["light", "heavy", "none"], list);
    }

    [Fact]
    public void PickRandom_reaches_every_element_and_gives_the_default_for_nothing()
    {
        IReadOnlyList<int> list = [10, 20, 30];
        var seen = new HashSet<int>();
        var seenInSequence = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            seen.Add(list.PickRandom());
            // Where hides the list behind a plain sequence, so this pick cannot rely on a count or
            // an index. The class is named in full to select this overload over the list one.
            seenInSequence.Add(Utilities.EnumerableExtensions.PickRandom(list.Where(_ => true)));
        }

        Assert.Equal([10, 20, 30], seen.Order());
        Assert.Equal([10, 20, 30], seenInSequence.Order());
        Assert.Null(((IReadOnlyList<string>)[]).PickRandom());
        Assert.Null(Utilities.EnumerableExtensions.PickRandom(Array.Empty<string>()));
    }

    [Fact]
    public void GetValue_gives_the_stored_value_only_when_it_has_the_requested_type()
    {
        var dictionary = new Dictionary<string, object?> { ["n"] = 3, ["s"] = "x", ["null"] = null };

        Assert.Equal(3, dictionary.GetValue("n", 0));
        // The stored value is an int, and no numeric conversion is made, so asking for a long
        // gives the default.
        Assert.Equal(0L, dictionary.GetValue("n", 0L));
        Assert.Equal("x", dictionary.GetValue("s", "d"));
        Assert.Equal("d", dictionary.GetValue("null", "d"));
        Assert.Equal("d", dictionary.GetValue("missing", "d"));
    }
}
