using System.Diagnostics;
using Stage;

namespace Device.Notifications;

/// <summary>
/// The notifier that runs after the game has quit, as the phone's system would: the desktop executable
/// started in its notifier mode, one for the user (<see cref="NotifierRegistry"/>) whatever the number of
/// data folders with reminders. It shows each pending notification at its time and ends after the last,
/// or as soon as no file it serves holds one (the games cancelled theirs, or started again).
/// </summary>
public static class DetachedNotifier
{
    /// <summary>The option that starts the desktop executable as the notifier.</summary>
    public const string Option = "--notifier";

    /// <summary>
    /// The longest single wait: the reminders lie days apart, and a cancelling game ends the notifier by its
    /// process id, so the file is only read now and then for a change the game made without it.
    /// </summary>
    static readonly TimeSpan _poll = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Starts <paramref name="program"/> with the notifier option (after <paramref name="leadingArguments"/>,
    /// such as the assembly that the dotnet host runs) as a process of its own; its process id, or 0.
    /// </summary>
    public static int Start(string program, IEnumerable<string> leadingArguments, IEnumerable<string> trailingArguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            // Its own pipes, closed at once: the notifier writes only to its log, and must not keep the
            // game's terminal or a test runner's output open after the game has gone.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string argument in leadingArguments)
            start.ArgumentList.Add(argument);
        start.ArgumentList.Add(Option);
        foreach (string argument in trailingArguments)
            start.ArgumentList.Add(argument);
        if (environment != null)
        {
            foreach ((string name, string value) in environment)
                start.Environment[name] = value;
        }
        try
        {
            using Process? process = Process.Start(start);
            if (process == null)
                return 0;
            process.StandardInput.Close();
            return process.Id;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Cannot start the notifier {program}: {e.Message}");
            return 0;
        }
    }

    /// <summary>The program and the arguments before the option that run this executable again.</summary>
    public static (string Program, string[] LeadingArguments) ThisExecutable()
    {
        string program = Environment.ProcessPath ?? "dotnet";
        string name = Path.GetFileNameWithoutExtension(program);
        // Under "dotnet Program.dll" the process is the host, which needs the assembly again.
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) && System.Reflection.Assembly.GetEntryAssembly()?.Location is { Length: > 0 } assembly)
            return (program, [assembly]);
        return (program, []);
    }

    /// <summary>Ends the notifier with that process id, if it still runs and is a notifier (a reused id is left alone).</summary>
    public static void Stop(int processId)
    {
        if (processId <= 0 || processId == Environment.ProcessId)
            return;
        try
        {
            if (!IsNotifier(processId))
                return;
            using Process process = Process.GetProcessById(processId);
            process.Kill();
            Log.Info($"The notifier (process {processId}) was ended.");
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // It ended by itself meanwhile.
        }
    }

    /// <summary>Whether that process runs and is a notifier (not another program under a reused id).</summary>
    public static bool IsRunningNotifier(int processId)
    {
        if (processId <= 0)
            return false;
        try
        {
            using Process process = Process.GetProcessById(processId);
            return !process.HasExited && IsNotifier(processId);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    static bool IsNotifier(int processId)
    {
        string cmdline = $"/proc/{processId}/cmdline";
        if (!OperatingSystem.IsLinux())
            return true;
        try
        {
            return File.Exists(cmdline) && File.ReadAllText(cmdline).Split('\0').Contains(Option, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The notifier's run: shows each notification of every file the registry lists at its time, dropping
    /// it from its file, and returns when no file holds one any more or another notifier serves them.
    /// </summary>
    public static async Task RunAsync(NotifierRegistry registry, INotificationDisplay display, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(display);
        int self = Environment.ProcessId;
        while (!cancel.IsCancellationRequested)
        {
            List<string> files = registry.FilesToServe(self);
            if (files.Count == 0)
                break;
            DateTime now = WallClock.UtcNow;
            DateTime next = DateTime.MaxValue;
            foreach (string path in files)
            {
                // Taken under the lock: a game that cancels its reminders meanwhile is never written over.
                (List<PendingNotification> due, DateTime later) = registry.Locked(() =>
                {
                    var file = new PendingNotificationsFile(path);
                    List<PendingNotification> pending = file.Read().Notifications;
                    List<PendingNotification> dueNow = pending.Where(n => n.DueUtc <= now).ToList();
                    // A file left with nothing is removed, as the game leaves none behind.
                    List<PendingNotification> rest = [.. pending.Except(dueNow)];
                    if (dueNow.Count > 0)
                        file.Write(rest, rest.Count == 0 ? 0 : self);
                    return (dueNow, rest.Select(n => n.DueUtc).DefaultIfEmpty(DateTime.MaxValue).Min());
                });
                foreach (PendingNotification notification in due)
                    await display.ShowAsync(notification).ConfigureAwait(false);
                if (later < next)
                    next = later;
            }
            if (next == DateTime.MaxValue)
                continue;
            TimeSpan wait = next - WallClock.UtcNow;
            if (wait > TimeSpan.Zero)
                await Task.Delay(wait < _poll ? wait : _poll, cancel).ConfigureAwait(false);
        }
        Log.Info("The notifier has shown every pending notification and ends.");
    }
}
