/*
 * Checks the counting tweens that drive labels, and the sprite fade and sparkle animations beside
 * them. HeadlessRun advances time by a fixed 0.1 s per frame, so a test picks a moment in a tween
 * by its number of steps. The value tests use Recording, which collects what the tween passes to
 * UpdateValue, and Helper, which also collects the finish events. The other tests set up real
 * components and read the label, sprite, scale tween or transform they change.
 */
using DUN;
using DunmereTests.Core;
using Stage;
using Stage.Widgets;
using VARNEEngine;

namespace DunmereTests.UI.Widgets;

public sealed class ValueTweenTests : IDisposable
{
    /// <summary>
    /// At 0.1 s a frame, five steps are half of a one-second tween and ten are all of it.
    /// </summary>
    readonly HeadlessRun _run = new(frameStep: 0.1);

    public void Dispose() => _run.Dispose();

    sealed class Recording : ValueTweenHelper
    {
        public List<decimal> Shown { get; } = new();

        public override void UpdateValue(decimal value) => Shown.Add(value);
    }

    Recording Helper(out List<int> finished)
    {
        Recording r = new SceneObject("count").AddComponent<Recording>();
        // A lambda cannot capture an out parameter, so the handler fills this local list and the
        // caller receives the same list through the parameter.
        var ends = new List<int>();
        r.FinishedEvent += _ => ends.Add(Time.FrameCount);
        finished = ends;
        return r;
    }

    [Fact]
    public void A_tween_starts_from_zero_eases_to_the_goal_and_finishes_once_in_the_frame_it_ends()
    {
        Recording r = Helper(out List<int> finished);
        r.TweenTo(100m, 1f);
        Assert.True(r.Running);
        Assert.Equal(0m, r.CurrentValue);
        _run.Step(5);
        // Half-way on an ease-in-out is half the way.
        Assert.Equal(50m, Math.Round(r.Shown[^1]));
        // A linear count would show 10 after the first 0.1 s of a second, so a value below 10
        // tells the easing apart from it.
        Assert.True(r.Shown[0] < 10m, "an ease-in starts slowly");
        Assert.Empty(finished);
        _run.Step(5);
        Assert.Equal(100m, r.Shown[^1]);
        Assert.Single(finished);
        Assert.False(r.Running);
        int shown = r.Shown.Count;
        // Five more frames after the end must bring neither another value nor a second event.
        _run.Step(5);
        Assert.Equal(shown, r.Shown.Count);
        Assert.Single(finished);
    }

    [Fact]
    public void A_new_goal_while_counting_starts_from_the_value_reached()
    {
        Recording r = Helper(out _);
        r.TweenTo(100m, 1f);
        _run.Step(5);
        decimal reached = r.CurrentValue;
        r.TweenTo(0m, 1f);
        Assert.Equal(reached, r.CurrentValue);
        _run.Step(1);
        // The count stands near 50 when the goal changes. Restarting from 100 or from 0 would fall
        // outside this range of five below the value reached.
        Assert.InRange(r.Shown[^1], reached - 5m, reached);
    }

    [Fact]
    public void A_zero_time_tween_shows_the_goal_at_once_without_an_event_and_the_next_one_starts_from_it()
    {
        Recording r = Helper(out List<int> finished);
        r.TweenTo(250m, 0f);
        // No frame has run yet, so the goal was shown inside TweenTo itself, and exactly once.
        Assert.Equal([250m], r.Shown);
        Assert.False(r.Running);
        Assert.Equal(250m, r.CurrentValue);
        _run.Step(3);
        Assert.Empty(finished);
        r.TweenTo(0m, 1f);
        _run.Step(1);
        Assert.True(r.Shown[^1] > 240m, $"the count-down starts from the shown 250, not from 0: {r.Shown[^1]}");
        // Leaves out the time and so runs on the default one. This goal has to start a tween that
        // takes time, unlike the zero-time call above.
        r.TweenTo(80m);
        Assert.True(r.Running);
    }

    [Fact]
    public void A_preset_curve_stands_finished_until_the_first_goal()
    {
        Recording r = Helper(out List<int> finished);
        r.Preset(new ValueCurve((0f, 5f), (2f, 9f)));
        _run.Step(3);
        Assert.False(r.Running);
        Assert.Empty(r.Shown);
        Assert.Empty(finished);
        // The value is that of the last key, 9, although nothing was shown and no event was
        // raised.
        Assert.Equal(9m, r.CurrentValue);
    }

    [Fact]
    public void The_currency_label_counts_in_grouped_digits_and_the_pulse_restarts_only_on_a_changed_text_when_idle()
    {
        Label label = new SceneObject("label").AddComponent<Label>();
        TweenScale pulse = label.SceneObject.AddComponent<TweenScale>();
        pulse.Duration = 0.5f;
        pulse.Enabled = false;
        CurrencyProgressbarTweenHelper helper = label.SceneObject.AddComponent<CurrencyProgressbarTweenHelper>();
        helper.label = label;
        helper.tweener = pulse;
        // The cents are rounded away before formatting: 1234.4 gives the text for 1234.
        helper.UpdateValue(1234.4m);
        Assert.Equal(Formatter.Instance.GameCurrency(1234m, 0), label.Text);
        Assert.True(pulse.IsRunning);
        // Two frames are 0.2 s of a 0.5 s pulse, so it is still under way when the next value
        // arrives.
        _run.Step(2);
        float factor = pulse.Factor;
        helper.UpdateValue(99m);
        _run.Step(0);
        // The text did change, but a running pulse keeps its place. A restart would have thrown
        // the factor back.
        Assert.Equal(factor, pulse.Factor);
        _run.Step(10);
        Assert.False(pulse.IsRunning);
        // 99.3 gives the same text as 99, so the pulse, now idle, must stay idle.
        helper.UpdateValue(99.3m);
        Assert.False(pulse.IsRunning);

        CurrencyTweenHelper plain = new SceneObject("plain").AddComponent<CurrencyTweenHelper>();
        plain.label = label;
        plain.UpdateValue(1000000m);
        Assert.Equal(Formatter.Instance.GameCurrency(1000000m, 0), label.Text);
        // SetText puts the words on the label as they are, with no number formatting.
        plain.SetText("free");
        Assert.Equal("free", label.Text);
    }

    /// <summary>
    /// Without the clamp the outer rows would give 0.2 - 0.5 * 0.6 = -0.1 and 0.2 + 1.5 * 0.6 = 1.1
    /// in place of the two ends.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0.2f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 0.8f)]
    public void A_sprite_fade_clamps_its_factor(float factor, float alpha)
    {
        var o = new SceneObject("sprite");
        SpriteRenderer sprite = o.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.1f, 0.2f, 0.3f, 1f);
        SpriteTweenAlpha fade = o.AddComponent<SpriteTweenAlpha>();
        fade.sprite = sprite;
        fade.from = 0.2f;
        fade.to = 0.8f;
        fade.Sample(factor, false);
        Assert.Equal(alpha, sprite.Color.A, 4);
        Assert.Equal(0.2f, sprite.Color.G, 4);
    }

    [Fact]
    public void A_finished_fade_can_remove_its_sprite()
    {
        var o = new SceneObject("sprite");
        SpriteTweenAlpha fade = o.AddComponent<SpriteTweenAlpha>();
        fade.sprite = o.AddComponent<SpriteRenderer>();
        fade.destroyOnFinish = true;
        fade.Duration = 0.2f;
        fade.PlayForward();
        _run.Step(5);
        // A destroyed scene object compares equal to null although the reference still points to
        // it, so this operator is the test for destruction.
        Assert.True(o == null);
    }

    [Fact]
    public void A_sparkle_jumps_inside_its_box_and_pops_for_its_random_duration()
    {
        var o = new SceneObject("sparkle");
        TweenScale pop = o.AddComponent<TweenScale>();
        SparkleScalingParticle sparkle = o.AddComponent<SparkleScalingParticle>();
        sparkle.scaleAnimation = pop;
        // A fixed seed gives the same jumps and durations on each run.
        sparkle.Random = new RandomSource(7);
        var places = new HashSet<System.Numerics.Vector3>();
        for (int i = 0; i < 40; i++)
        {
            _run.Step();
            System.Numerics.Vector3 p = o.Transform.LocalPosition;
            Assert.InRange(p.X, -176f, 176f);
            Assert.InRange(p.Y, -115f, 97f);
            Assert.InRange(pop.Duration, 0.357f, 0.714f);
            places.Add(p);
        }
        // Forty frames are 4 s, and pops of at most 0.714 s fit into that about 5.6 times. Six
        // places therefore mean a new jump with nearly each pop even at the slowest.
        Assert.True(places.Count >= 6, $"{places.Count} places in 4 s");
    }
}
