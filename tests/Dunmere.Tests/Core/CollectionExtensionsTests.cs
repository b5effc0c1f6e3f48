/*
 * Checks the collection, dictionary and enum helpers of several utility classes on small data
 * built inside each test. Many helpers share a name with a LINQ or framework method, so those are
 * called through their class name to make sure the helper itself runs. Tests of failed reads
 * capture the log to tell a logged failure from a quiet default, and the culture test changes the
 * current culture and puts it back.
 */
using System.ComponentModel;
using Stage;
using VARNE.Core;
using VelmLinq;
using Utilities = VARNE.Core.Utilities;

namespace DunmereTests.Core;

public class CollectionExtensionsTests
{
    /// <summary>
    /// The indexes are one below the first, exactly the count, and far beyond the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void Pop_outside_the_list_returns_the_default_and_leaves_the_list_unchanged(int index)
    {
        var list = new List<string> { "a", "b", "c" };

        Assert.Null(list.Pop(index));
        Assert.Equal(["a", "b", "c"], list);
    }

    [Fact]
    public void Pop_and_PopLast_remove_and_return_the_element()
    {
        var list = new List<int> { 1, 2, 3 };

        Assert.Equal(2, list.Pop(1));
        // The list is [1, 3] by now, so the calls take 3, then 1, and the last one meets an empty
        // list and returns 0, the default of int, instead of throwing.
        Assert.Equal(3, list.PopLast());
        Assert.Equal(1, list.PopLast());
        Assert.Equal(0, list.PopLast());
        Assert.Empty(list);
    }

    [Fact]
    public void WhereNonAlloc_keeps_matching_entries_in_the_same_dictionary()
    {
        var dictionary = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };

        // The filter removes entries from the dictionary it is given and returns that same object,
        // so a caller loses the entries that do not match.
        Assert.Same(dictionary, dictionary.WhereNonAlloc((k, v) => v != 2));
        Assert.Equal(["a", "c"], dictionary.Keys.Order());

        // A null predicate removes nothing.
        Assert.Same(dictionary, dictionary.WhereNonAlloc(null));
        Assert.Equal(2, dictionary.Count);

        Assert.Same(dictionary, dictionary.WhereNonAlloc((k, v) => false));
        Assert.Empty(dictionary);
    }

    [Fact]
    public void FindKey_gives_the_first_matching_key_or_the_default()
    {
        // Friday and Saturday share the value 7, so the result shows which match wins.
        var dictionary = new Dictionary<DayOfWeek, int> { [DayOfWeek.Monday] = 5, [DayOfWeek.Friday] = 7, [DayOfWeek.Saturday] = 7 };

        Assert.Equal(DayOfWeek.Friday, dictionary.FindKey((k, v) => v == 7));
        // The default of DayOfWeek is Sunday, so a caller cannot tell "not found" from a real
        // Sunday key by the result alone.
        Assert.Equal(default, dictionary.FindKey((k, v) => v == 9));
    }

    [Fact]
    public void ToDictionary_builds_one_entry_per_element_and_refuses_a_repeated_key()
    {
        ICollection<string> words = ["one", "three"];

        Assert.Equal(new Dictionary<char, int> { ['o'] = 3, ['t'] = 5 }, ICollectionExtensions.ToDictionary(words, w => w[0], w => w.Length));
        // "ab" and "cd" both have the length 2 as their key; the second is refused instead of
        // replacing the first.
        Assert.Throws<ArgumentException>(() => ICollectionExtensions.ToDictionary<string, int, string>(["ab", "cd"], w => w.Length, w => w));
    }

    [Fact]
    public void Sequence_and_list_queries_keep_order_and_leave_their_input_alone()
    {
        IReadOnlyList<int> numbers = [4, 7, 1, 7];

        Assert.True(IEnumerableExtensions.Any(numbers, n => n > 6));
        Assert.False(IEnumerableExtensions.Any(numbers, n => n > 7));
        // 7 stands at indexes 1 and 3; the first one counts.
        Assert.Equal(1, numbers.FindIndex(n => n == 7));
        Assert.Equal(-1, numbers.FindIndex(n => n == 9));
        Assert.Equal(["4", "7", "1", "7"], numbers.ConvertAll(n => n.ToString()));
        Assert.Equal(19f, IReadOnlyListExtensions.Sum(numbers, n => n * 1f));
        Assert.Equal([4, 7, 1, 7], IEnumerableExtensions.ToList(numbers));
        Assert.Equal([4, 7, 1, 7], numbers);
    }

    [Fact]
    public void Cast_converts_every_element_and_fails_on_a_wrong_one()
    {
        Assert.Equal(["a", "b"], IListExtensions.Cast<string>(new System.Collections.ArrayList { "a", "b" }));
        // The exception must come out of the call itself, since nothing enumerates the result. A
        // lazy conversion would fail this test.
        Assert.Throws<InvalidCastException>(() => IListExtensions.Cast<string>(new System.Collections.ArrayList { "a", 1 }));
    }

    /// <summary>
    /// The name tells apart elements whose keys are equal.
    /// </summary>
    sealed record Keyed(string Name, int Key);

    /// <summary>
    /// The keys are 3, 1, 1, 3. The smallest appears first at "second" and the largest at "first";
    /// a helper that let later ties win would give "third" and "fourth".
    /// </summary>
    [Theory]
    [InlineData(true, "second")]
    [InlineData(false, "first")]
    public void MinOrMaxObject_keeps_the_earlier_of_equal_keys(bool findMin, string expected)
    {
        Keyed[] source = [new("first", 3), new("second", 1), new("third", 1), new("fourth", 3)];

        Assert.Equal(expected, Utilities.EnumerableExtensions.MinOrMaxObject(source, k => k.Key, findMin).Name);
    }

    [Fact]
    public void MinOrMaxObject_of_nothing_fails()
    {
        // An empty source and a null source fail with different exceptions, and neither yields a
        // default value.
        var empty = Assert.Throws<InvalidOperationException>(() => Utilities.EnumerableExtensions.MinOrMaxObject(Array.Empty<int>(), x => x, true));
        Assert.Equal("Sequence is empty.", empty.Message);
        var absent = Assert.Throws<ArgumentNullException>(() => Utilities.EnumerableExtensions.MinOrMaxObject<int, int>(null!, x => x, true));
        Assert.Equal("source", absent.ParamName);
    }

    /// <summary>
    /// A mutable element, so that a change made through a copied list would show in the source if
    /// the two shared their elements.
    /// </summary>
    sealed class Box(int value) : ICloneable
    {
        public int Value { get; set; } = value;

        public object Clone() => new Box(Value);
    }

    [Fact]
    public void Framework_list_helpers_build_new_lists()
    {
        IList<int> list = [1, 2, 3, 4];

        Assert.Equal([2, 4, 6, 8], Utilities.EnumerableExtensions.Select(list, x => x * 2));
        Assert.Equal([2, 4], Utilities.EnumerableExtensions.Where(list, x => x % 2 == 0));
        Assert.Equal(3, Utilities.EnumerableExtensions.First(list, x => x > 2));
        // With no match this First returns the default, where LINQ's First would throw.
        Assert.Equal(0, Utilities.EnumerableExtensions.First(list, x => x > 9));
        // The 5 is not in the list and has no effect.
        Assert.Equal([1, 3], Utilities.EnumerableExtensions.Except(list, [2, 4, 5]));
        Assert.Equal([1, 2, 3, 4], Utilities.EnumerableExtensions.ToList(list));
        Assert.Equal([1, 2, 3, 4], Utilities.PlatformWorkarounds.UtilConvertAll(list, x => x));

        var boxes = new List<Box> { new(1), new(2) };
        var copies = Utilities.EnumerableExtensions.Clone(boxes);
        // The change must stay in the copy: Clone has to copy the elements as well as the list.
        copies[0].Value = 10;
        Assert.Equal(1, boxes[0].Value);
        Assert.NotSame(boxes[1], copies[1]);
    }

    [Fact]
    public void RemoveAll_removes_the_matching_entries_of_a_dictionary()
    {
        var dictionary = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };

        // Both RemoveAll helpers change the dictionary in place; the second continues with the one
        // entry the first left.
        IDictionaryExtensions.RemoveAll(dictionary, e => e.Value >= 2);
        Assert.Equal(["a"], dictionary.Keys);

        Utilities.EnumerableExtensions.RemoveAll(dictionary, e => e.Key == "a");
        Assert.Empty(dictionary);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4 and -2.5 gives -2. Booleans read
    /// as 1 and 0.
    /// </summary>
    public static TheoryData<object?, int> IntReads => new()
    {
        { 42, 42 },
        { "42", 42 },
        { "-7", -7 },
        { 42L, 42 },
        { (byte)9, 9 },
        { 2.5, 2 },
        { 3.5, 4 },
        { -2.5f, -2 },
        { 7.4m, 7 },
        { true, 1 },
        { false, 0 },
    };

    [Theory]
    [MemberData(nameof(IntReads))]
    public void GetInt_converts_numbers_texts_and_booleans_culture_independently(object? stored, int expected)
    {
        var dictionary = new Dictionary<string, object?> { ["k"] = stored };

        // The fallback -1 is not among the expected values, so a failed conversion cannot pass as
        // a good one.
        Assert.Equal(expected, dictionary.GetInt("k", -1));
    }

    /// <summary>
    /// 5,000,000,000 is above the int limit of 2,147,483,647. Texts with a fraction, a leading
    /// space or a thousands separator are refused, and a stored null counts as a failure although
    /// its key exists.
    /// </summary>
    public static TheoryData<object?> UnreadableInts => new()
    {
        { 5_000_000_000L },
        { "4.2" },
        { " 42" },
        { "1,000" },
        { "x" },
        { null },
        { new object() },
        { double.NaN },
    };

    [Theory]
    [MemberData(nameof(UnreadableInts))]
    public void GetInt_of_a_value_that_does_not_convert_logs_the_error_and_gives_the_default(object? stored)
    {
        using var log = new LogCapture();
        var dictionary = new Dictionary<string, object?> { ["k"] = stored };

        Assert.Equal(-1, dictionary.GetInt("k", -1));
        // Exactly one exception entry is expected for each failed read.
        Assert.Single(log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void A_missing_key_gives_the_default_without_a_log()
    {
        using var log = new LogCapture();
        var dictionary = new Dictionary<string, string>();

        // An absent key is an ordinary case and leaves the log empty, unlike a stored value that
        // cannot be converted.
        Assert.Equal(3, dictionary.GetInt("k", 3));
        Assert.Equal("d", dictionary.GetString("k", "d"));
        Assert.True(dictionary.GetBoolean("k", true));
        Assert.Equal("d", dictionary.Get("k", "d"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Typed_reads_ignore_the_current_culture()
    {
        // Kept for the finally block, so that a failing assertion does not leave the German
        // culture to later tests on this thread.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German uses a comma for decimals and a dot for thousands. Reading by the current
            // culture could take "1.5" for 15, and writing 2.5 would give "2,5".
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var dictionary = new Dictionary<string, object> { ["f"] = "1.5", ["d"] = 0.25, ["s"] = 2.5, ["b"] = "TRUE", ["l"] = "-9000000000", ["m"] = "3.25" };

            Assert.Equal(1.5f, dictionary.GetFloat("f", 0f));
            Assert.Equal(0.25, dictionary.GetDouble("d", 0));
            Assert.Equal("2.5", dictionary.GetString("s", null));
            Assert.True(dictionary.GetBoolean("b", false));
            // This number lies below the int range, so the read must not pass through int.
            Assert.Equal(-9_000_000_000L, dictionary.GetLong("l", 0));
            Assert.Equal(3.25m, dictionary.GetDecimal("m", 0m));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// One value with an annotation and one without; 3 is left undeclared for the last check.
    /// </summary>
    enum Annotated
    {
        [Description("first")]
        One = 1,
        Two = 2,
    }

    [Fact]
    public void GetEnumProp_reads_the_annotation_of_a_declared_value()
    {
        Assert.Equal("first", Annotated.One.GetEnumProp<DescriptionAttribute>()?.Description);
        Assert.Null(Annotated.Two.GetEnumProp<DescriptionAttribute>());
        // An undeclared number has no member to read an annotation from, and the answer is null
        // rather than an exception.
        Assert.Null(((Annotated)3).GetEnumProp<DescriptionAttribute>());
    }

    [Fact]
    public void Apply_maps_in_order_and_can_leave_out_absent_results()
    {
        string[] input = ["a", "", "c"];

        // With false the null keeps its place, so results still line up with the input; with true
        // it is dropped and later results move up.
        Assert.Equal(["A", null, "C"], input.Apply(s => s.Length == 0 ? null : s.ToUpperInvariant(), false));
        Assert.Equal(["A", "C"], input.Apply(s => s.Length == 0 ? null : s.ToUpperInvariant(), true));
    }

    /// <summary>
    /// The pairs cover less, greater and equal.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(3, 3)]
    public void Reverse_negates_the_comparison(int a, int b)
    {
        Comparison<int> reversed = DUNUtilities.reverse<int>((x, y) => x.CompareTo(y));

        // Only signs are compared, because a comparison promises no particular size. For 1 and 2
        // the inner result is negative and the reversed one must be positive.
        Assert.Equal(Math.Sign(b.CompareTo(a)), Math.Sign(reversed(a, b)));
        // Negating int.MinValue overflows back to int.MinValue in unchecked arithmetic, so a plain
        // minus sign would stay negative; the result must be positive even then.
        Assert.True(DUNUtilities.reverse<int>((x, y) => int.MinValue)(a, b) > 0);
    }
}
