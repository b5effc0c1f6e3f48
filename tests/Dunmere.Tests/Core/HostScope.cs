using Stage;

namespace DunmereTests.Core;

/// <summary>A running headless host for one test, with a quiet console; disposing quits it and restores the engine.</summary>
public sealed class HostScope : IDisposable
{
    readonly bool _consoleWas = Log.WriteToConsole;

    public HostScope(double frameStep = 1.0 / 30.0)
    {
        Log.WriteToConsole = false;
        Backend = new HeadlessBackend(frameStep);
        Host = new Host(Backend);
        Host.Start();
    }

    public HeadlessBackend Backend { get; }

    public Host Host { get; }

    public void Step(int frames = 1) => Backend.Step(frames);

    /// <summary>
    /// Steps frames until the condition holds, waiting a little real time between frames for the network. The
    /// limit only ends a run that would never get there: a busy machine (tests beside each other, other
    /// builds) may take many times the quiet figure.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double timeoutSeconds = 60)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
                return false;
            Backend.Step();
            if (!condition())
                System.Threading.Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.WriteToConsole = _consoleWas;
    }
}
