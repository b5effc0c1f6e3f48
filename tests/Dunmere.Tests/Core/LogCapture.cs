using System.Reflection;
using Stage;

namespace DunmereTests.Core;

/// <summary>Collects what the engine log receives while it lives and detaches itself when disposed.</summary>
public sealed class LogCapture : IDisposable
{
    readonly bool _consoleWas = Log.WriteToConsole;

    // The log hands messages from other threads to the main thread for a later frame. A test thread that
    // is not the engine's main thread would see its own messages only after the capture ended, so the
    // capture makes its thread the main thread, as starting a host does.
    static readonly MethodInfo ClaimMainThread =
        typeof(MainThread).GetMethod("Claim", BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new InvalidOperationException("Stage.MainThread has no Claim method to make the test thread the main thread.");

    public LogCapture()
    {
        ClaimMainThread.Invoke(null, null);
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
