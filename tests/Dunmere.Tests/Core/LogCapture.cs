using Stage;

namespace Dunmere.Tests.Core;

/// <summary>Collects what the engine log receives while it lives and detaches itself when disposed.</summary>
public sealed class LogCapture : IDisposable
{
    readonly bool _consoleWas = Log.WriteToConsole;

    public LogCapture()
    {
        Log.WriteToConsole = false;
        Log.MessageLogged += OnLogged;
    }

    public List<LogEntry> Entries { get; } = [];

    public IEnumerable<string> Of(LogType type) => Entries.Where(e => e.Type == type).Select(e => e.Message);

    public void Dispose()
    {
        Log.MessageLogged -= OnLogged;
        Log.WriteToConsole = _consoleWas;
    }

    void OnLogged(LogEntry entry) => Entries.Add(entry);
}
