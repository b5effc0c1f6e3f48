/*
 * Checks LabelLayout.Separate, which takes label rectangles and returns one downward shift for
 * each. The test applies the shifts itself and then compares the labels pair by pair.
 */
using System.Numerics;
using DUN;

namespace DunmereTests.Art;

public class LabelLayoutTests
{
    /// <summary>
    /// Each label is given as left, bottom, right, top, with y growing upwards.
    /// </summary>
    public static TheoryData<float[][]> Crowds => new()
    {
        // Two labels on one spot, a row of three overlapping side by side, a stack of four, and two apart.
        new[] { new[] { 0f, 0f, 100f, 20f }, new[] { 0f, 0f, 100f, 20f } },
        new[] { new[] { 0f, 0f, 100f, 20f }, new[] { 50f, 5f, 150f, 25f }, new[] { 120f, -5f, 220f, 15f } },
        new[] { new[] { 0f, 0f, 80f, 20f }, new[] { 10f, 10f, 90f, 30f }, new[] { 20f, -10f, 100f, 10f }, new[] { 5f, 2f, 60f, 22f } },
        new[] { new[] { 0f, 0f, 80f, 20f }, new[] { 200f, 0f, 280f, 20f } },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Crowded_labels_move_down_until_none_overlaps_and_labels_apart_stay_put(float[][] crowd)
    {
        List<(Vector2 Min, Vector2 Max)> rects = crowd.Select(r => (new Vector2(r[0], r[1]), new Vector2(r[2], r[3]))).ToList();
        float[] shifts = LabelLayout.Separate(rects);
        Assert.All(shifts, s => Assert.True(s >= 0f));
        var moved = rects.Select((r, i) => (Min: r.Min - new Vector2(0f, shifts[i]), Max: r.Max - new Vector2(0f, shifts[i]))).ToList();
        for (int i = 0; i < moved.Count; i++)
        {
            // The comparisons are strict, so labels that merely touch count as separate.
            for (int j = i + 1; j < moved.Count; j++)
                Assert.False(moved[i].Min.X < moved[j].Max.X && moved[j].Min.X < moved[i].Max.X && moved[i].Min.Y < moved[j].Max.Y && moved[j].Min.Y < moved[i].Max.Y, i + " overlaps " + j);
        }
        // The highest label never moves.
        int highest = Enumerable.Range(0, rects.Count).MaxBy(i => rects[i].Max.Y);
        // On a tie MaxBy returns the first, so of two labels on one spot the first stays and the
        // second moves.
        Assert.Equal(0f, shifts[highest]);
        // Picks out the crowd whose labels are already apart, 80 against 200 in x.
        if (crowd.Length == 2 && crowd[1][0] >= 200f)
            Assert.All(shifts, s => Assert.Equal(0f, s));
    }
}
