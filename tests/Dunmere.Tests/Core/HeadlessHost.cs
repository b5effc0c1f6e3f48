using Stage;

namespace DunmereTests.Core;

/// <summary>A running headless host for one test with the log captured; disposing quits it and restores the log.</summary>
public sealed class HeadlessHost : IDisposable
{
    readonly LogCapture _log = new();

    public HeadlessHost()
    {
        Backend = new HeadlessBackend();
        Host = new Host(Backend);
        Host.Start();
    }

    public HeadlessBackend Backend { get; }

    public Host Host { get; }

    public List<LogEntry> Logged => _log.Entries;

    public IEnumerable<string> Of(LogType type) => _log.Of(type);

    public void Step(int frames = 1) => Backend.Step(frames);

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
