using VARNE.Scheduling;

namespace Dunmere.Tests.Core.Scheduling;

/// <summary>A game-clock scheduler on a fake wall clock, driven pass by pass.</summary>
public sealed class SchedulerRig : IDisposable
{
    public SchedulerRig()
    {
        Clocks = new ClockFixture();
        Clocks.StartClock();
        Scheduler = new Scheduler();
    }

    public ClockFixture Clocks { get; }

    public Scheduler Scheduler { get; }

    public List<string> Trace { get; } = [];

    public LogCapture Log => Clocks.Log;

    public double Now => Timing.time;

    /// <summary>Runs one pass of the scheduler, as one frame does.</summary>
    public void Pass() => Scheduler.RunPass();

    public void Passes(int count)
    {
        for (int i = 0; i < count; i++)
            Pass();
    }

    public void AdvanceSeconds(double seconds) => Clocks.Wall.AdvanceSeconds(seconds);

    public void Dispose() => Clocks.Dispose();
}
