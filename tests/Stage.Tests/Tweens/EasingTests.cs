/*
 * Checks Easing.Evaluate against known points of the curves, then checks the end points and
 * clamping for every member of Ease.
 */
namespace Stage.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// Expected values follow from the formulas: QuadInOut at 0.25 is 2 * 0.25² = 0.125, and
    /// SmoothStep is 3 * 0.0625 - 2 * 0.015625 = 0.15625. The Back and Elastic rows show that
    /// results may leave 0 to 1 inside the pass.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.QuadIn, 0.5f, 0.25f)]
    [InlineData(Ease.QuadOut, 0.5f, 0.75f)]
    [InlineData(Ease.QuadInOut, 0.25f, 0.125f)]
    [InlineData(Ease.QuadInOut, 0.75f, 0.875f)]
    [InlineData(Ease.CubicIn, 0.5f, 0.125f)]
    [InlineData(Ease.CubicOut, 0.5f, 0.875f)]
    [InlineData(Ease.CubicInOut, 0.25f, 0.0625f)]
    [InlineData(Ease.SineIn, 0.5f, 0.29289f)]
    [InlineData(Ease.SineOut, 0.5f, 0.70711f)]
    [InlineData(Ease.SineInOut, 0.5f, 0.5f)]
    [InlineData(Ease.SmoothStep, 0.25f, 0.15625f)]
    [InlineData(Ease.BackIn, 0.5f, -0.08770f)]
    [InlineData(Ease.BackOut, 0.5f, 1.08770f)]
    [InlineData(Ease.BounceOut, 0.5f, 0.765625f)]
    [InlineData(Ease.ElasticOut, 0.5f, 1.015625f)]
    public void Each_curve_gives_its_value_at_a_chosen_time(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_curve_starts_at_0_ends_at_1_and_clamps_outside()
    {
        // Enumerating the enum means a newly added curve is held to these rules without editing
        // the test.
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 7f), 5);
            Assert.Equal(0f, Easing.Evaluate(ease, -1f), 5);
        }
    }
}
