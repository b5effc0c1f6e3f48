using VARNE.Scheduling;

namespace DunmereTests.Core.Scheduling;

/// <summary>A game-clock scheduler on a fake wall clock and a headless host; one frame is one pass.</summary>
public sealed class SchedulerRig : IDisposable
{
    public SchedulerRig()
    {
        Clocks = new ClockFixture();
        Clocks.StartClock();
        Scheduler = Clocks.Add<Scheduler>("Scheduler");
    }

    public ClockFixture Clocks { get; }

    public Scheduler Scheduler { get; }

    public List<string> Trace { get; } = [];

    public LogCapture Log => Clocks.Log;

    public double Now => Timing.time;

    /// <summary>Runs one frame, in which the scheduler makes one pass.</summary>
    public void Pass() => Clocks.Step();

    public void Passes(int count) => Clocks.Step(count);

    public void AdvanceSeconds(double seconds) => Clocks.Wall.AdvanceSeconds(seconds);

    public void Dispose() => Clocks.Dispose();
}
