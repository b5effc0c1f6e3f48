/*
 * Runs one sequence of assignments against three bar widgets through their common
 * ClampedValueHandler type, recording the value seen at each callback.
 */
using Stage.Widgets;

namespace Stage.Tests.Widgets;

/// <summary>The bars' shared value: clamped to 0 to 1, a non-number as 0, and a change callback only on a change.</summary>
public class ClampedValueTests
{
    public static TheoryData<string, float> Bars => new() { { nameof(ProgressBar), 1f }, { nameof(Slider), 1f }, { nameof(ScrollBar), 0f } };

    /// <summary>
    /// Anything other than the two named kinds becomes a ScrollBar, so a new entry in Bars needs
    /// its own arm here.
    /// </summary>
    static ClampedValueHandler Add(SceneObject o, string kind) => kind switch
    {
        nameof(ProgressBar) => o.AddComponent<ProgressBar>(),
        nameof(Slider) => o.AddComponent<Slider>(),
        _ => o.AddComponent<ScrollBar>(),
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void A_bar_starts_at_its_own_value_clamps_what_it_is_given_and_calls_back_once_per_change(string kind, float initial)
    {
        using var ui = new UiScene();
        ClampedValueHandler bar = Add(ui.AddBox("bar", null, 0, 0, 100, 10, Color.White).SceneObject, kind);
        var seen = new List<float>();
        bar.Changed.Add(() => seen.Add(bar.Value));
        Assert.Equal(initial, bar.Value);

        bar.Value = initial;
        bar.Value = 0.25f;
        bar.Value = 0.25f;
        bar.Value = 7f;
        bar.Value = float.PositiveInfinity;
        bar.Value = -3f;
        // Moves the value off 0 first; otherwise NaN, which is stored as 0, would be no change and
        // go unrecorded.
        bar.Value = 0.5f;
        bar.Value = float.NaN;

        // Eight assignments give five callbacks: the initial value, the second 0.25 and infinity
        // (already clamped to 1 by the 7) change nothing.
        Assert.Equal([0.25f, 1f, 0f, 0.5f, 0f], seen);
    }
}
