/*
 * Checks the static Time values against a headless clock that advances 0.1 s per frame, so
 * expected values are frame counts times 0.1. Time belongs to the running host, and a new host
 * starts with its settings back at their defaults.
 */
namespace Stage.Tests.Hosting;

public class TimeTests : IDisposable
{
    readonly TestHost _stage = new(frameStep: 0.1);

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void Each_headless_frame_advances_scaled_unscaled_and_real_time_by_the_fixed_step()
    {
        _stage.Step(3);

        Assert.Equal(3, Time.FrameCount);
        // Three steps of 0.1 add up to 0.3 only roughly in floating point, hence the comparison to
        // 4 decimals.
        Assert.Equal(0.3f, Time.Now, 4);
        Assert.Equal(0.1f, Time.DeltaTime, 4);
        Assert.Equal(0.3f, Time.UnscaledTime, 4);
        Assert.Equal(0.3f, Time.RealtimeSinceStartup, 4);
    }

    [Fact]
    public void The_time_scale_changes_scaled_time_only_and_refuses_negative_values()
    {
        Time.TimeScale = 0.5f;
        _stage.Step(2);
        // The refused value raises no exception: an error is logged and 0.5 stays. Scaled time is
        // then 2 x 0.1 x 0.5 = 0.1.
        Time.TimeScale = -1f;

        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(0.1f, Time.Now, 4);
        Assert.Equal(0.05f, Time.DeltaTime, 4);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 4);
        Assert.Equal(0.2f, Time.UnscaledTime, 4);
        Assert.Contains(_stage.Errors, e => e.Message.Contains("Time scale"));
    }

    [Fact]
    public void A_stall_caps_the_frame_delta_but_not_real_time()
    {
        _stage.Step();
        _stage.Backend.AdvanceClock(5);
        _stage.Step();

        Assert.Equal(Time.MaximumDeltaTime, Time.UnscaledDeltaTime, 4);
        // Real time is 0.1 + 5 + 0.1 = 5.2, while the second frame's delta is cut to the maximum.
        Assert.Equal(5.2f, Time.RealtimeSinceStartup, 3);
    }

    [Fact]
    public void The_target_frame_rate_is_30_until_asked_for_60_and_resets_with_the_host()
    {
        Assert.Equal(30, Time.TargetFrameRate);
        Time.TargetFrameRate = 60;
        Assert.Equal(60, Time.TargetFrameRate);
        Time.TimeScale = 3f;

        // Must come before the next Start, which throws while another host runs.
        _stage.Host.Dispose();
        using var next = new Host(new HeadlessBackend());
        next.Start();
        Assert.Equal(30, Time.TargetFrameRate);
        Assert.Equal(1f, Time.TimeScale);
    }
}
