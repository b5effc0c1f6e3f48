using Stage;

namespace DunmereTests.Core;

/// <summary>
/// A headless host started for one test, with the log captured; disposing quits the host and detaches
/// the capture.
/// </summary>
public sealed class HeadlessRun : IDisposable
{
    readonly LogCapture _log = new();

    public HeadlessRun(double frameStep = 1.0 / 30.0)
    {
        Backend = new HeadlessBackend(frameStep);
        Host = new Host(Backend);
        Host.Start();
    }

    public HeadlessBackend Backend { get; }

    public Host Host { get; }

    public LogCapture Log => _log;

    public void Step(int frames = 1) => Backend.Step(frames);

    /// <summary>Steps until the condition holds; fails the test when it does not within the frames.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 300) =>
        Assert.True(Backend.StepUntil(condition, maxFrames), "the condition did not hold within " + maxFrames + " frames");

    /// <summary>
    /// Steps, giving real time between frames, until the condition holds; fails the test when it does not within
    /// the seconds. For what waits on work off the main thread (pictures painted ahead), which a busy machine
    /// may finish only after many frames.
    /// </summary>
    public void StepUntilInTime(Func<bool> condition, double seconds = 60)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < seconds, "the condition did not hold within " + seconds + " s");
            Backend.Step();
            if (!condition())
                Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            _log.Dispose();
        }
    }
}
