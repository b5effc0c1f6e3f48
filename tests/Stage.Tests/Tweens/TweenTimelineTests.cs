/*
 * Drives TweenTimeline by hand, without a scene or host, passing elapsed seconds to Advance.
 * Advance returns true on the call that completes a pass, while Factor gives the eased position
 * and IsFinished keeps the end state.
 */
namespace Stage.Tests.Tweens;

public class TweenTimelineTests
{
    [Fact]
    public void A_once_tween_waits_its_delay_runs_its_duration_and_reports_finishing_once()
    {
        var t = new TweenTimeline { Duration = 2f, Delay = 0.5f };
        Assert.False(t.Advance(0.4f));
        Assert.Equal(0f, t.Factor);
        // 0.4 + 1.1 = 1.5 s in total; less the 0.5 s delay, that is half of the 2 s duration.
        Assert.False(t.Advance(1.1f)); // 1 s into the pass
        Assert.Equal(0.5f, t.Factor, 5);
        Assert.True(t.Advance(5f));
        Assert.Equal(1f, t.Factor);
        // Finishing is reported by one call only, so a caller can raise its event straight from
        // the return value.
        Assert.False(t.Advance(1f));
        Assert.True(t.IsFinished);
    }

    /// <summary>
    /// Loop keeps the fraction of the pass. PingPong has a period of two passes: 1.25 is a quarter
    /// of the way back, giving 0.75, and 2.25 is going forward again at 0.25.
    /// </summary>
    [Theory]
    [InlineData(TweenStyle.Loop, 0.25f, 0.25f)]
    [InlineData(TweenStyle.Loop, 1.25f, 0.25f)]
    [InlineData(TweenStyle.PingPong, 0.25f, 0.25f)]
    [InlineData(TweenStyle.PingPong, 1.25f, 0.75f)]
    [InlineData(TweenStyle.PingPong, 2.25f, 0.25f)]
    public void Repeating_styles_never_finish_and_fold_time_into_the_pass(TweenStyle style, float elapsed, float factor)
    {
        var t = new TweenTimeline { Duration = 1f, Style = style };
        Assert.False(t.Advance(elapsed));
        Assert.False(t.IsFinished);
        Assert.Equal(factor, t.Factor, 4);
    }

    [Fact]
    public void Reverse_runs_from_the_end_and_toggling_midway_turns_back_from_the_current_point()
    {
        var t = new TweenTimeline { Duration = 1f, Ease = Ease.Linear };
        t.Reset(reversed: true);
        t.Advance(0.25f);
        Assert.Equal(0.75f, t.Factor, 5);

        t.Reset();
        t.Advance(0.3f);
        // Toggle changes direction but not position, so 0.3 runs down to 0.1 after 0.2 s and
        // finishes at 0 after another 0.1 s.
        t.Toggle();
        Assert.Equal(0.3f, t.Factor, 4);
        Assert.False(t.Advance(0.2f));
        Assert.Equal(0.1f, t.Factor, 4);
        Assert.True(t.Advance(0.1f));
        Assert.Equal(0f, t.Factor, 4);
    }

    [Fact]
    public void A_zero_duration_tween_ends_at_once_on_its_target()
    {
        var t = new TweenTimeline { Duration = 0f };
        // Even an advance of zero seconds completes the pass, so no time has to go by to reach the
        // target.
        Assert.True(t.Advance(0f));
        Assert.Equal(1f, t.Factor);
    }
}
