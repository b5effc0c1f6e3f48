using System.Runtime.InteropServices;

namespace Stage;

/// <summary>
/// Makes SIGTERM (a desktop's logout, a window manager's kill) and SIGINT (Ctrl+C) quit the host at the
/// end of its frame, as closing the window does, so every component hears of the quit and the game is
/// saved. Without it the runtime ends the process on the spot and the session since the last save is
/// lost. A second signal is left to end the process at once, for a quit that hangs.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly Host _host;
    readonly PosixSignalRegistration[] _registrations;
    int _received;

    QuitSignals(Host host)
    {
        _host = host;
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal)];
    }

    /// <summary>Starts listening for the signals on behalf of <paramref name="host"/>; dispose to stop.</summary>
    public static QuitSignals Listen(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return new QuitSignals(host);
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
            registration.Dispose();
    }

    // Runs on a thread of the runtime's own; the host reads the quit at the end of its frame.
    void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
            return;
        context.Cancel = true;
        Log.Info($"{context.Signal} received: the game quits as when its window is closed.");
        _host.Quit();
    }
}
