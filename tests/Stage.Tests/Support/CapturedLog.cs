/*
 * Subscribes to the static log on construction, gathers entries into a list under a lock, and on
 * disposal unsubscribes and puts back the console flag it found.
 */
namespace Stage.Tests.Support;

/// <summary>Collects log messages while alive and keeps the console quiet; dispose to stop.</summary>
sealed class CapturedLog : IDisposable
{
    readonly bool _console;

    public CapturedLog()
    {
        _console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        Log.MessageLogged += OnMessage;
    }

    public List<LogEntry> Entries { get; } = new();

    /// <summary>
    /// Filters the list anew at each enumeration, so a later read includes entries logged since.
    /// </summary>
    public IEnumerable<string> Errors => Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message);

    public void Dispose()
    {
        Log.MessageLogged -= OnMessage;
        Log.WriteToConsole = _console;
    }

    void OnMessage(LogEntry e)
    {
        lock (Entries)
            Entries.Add(e);
    }
}
