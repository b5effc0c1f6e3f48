using System.Diagnostics;

namespace Stage;

/// <summary>Severity of a logged message, in the engine's own terms.</summary>
public enum LogType
{
    Log,
    Warning,
    Error,
    Exception,
    Assert,
}

/// <summary>One logged message as handed to <see cref="Log.MessageLogged"/> listeners.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string StackTrace);

/// <summary>
/// The engine's log. Messages go to the console, to the log file (once a host has set one) and to
/// <see cref="MessageLogged"/> listeners, which the crash reporter relies on.
/// </summary>
public static class Log
{
    static readonly object _sinkLock = new();
    static TextWriter? _file;

    /// <summary>
    /// Raised for every message. Listeners must not throw; an exception from a listener is written
    /// to the console and swallowed so that logging can never break the caller.
    /// </summary>
    public static event Action<LogEntry>? MessageLogged;

    /// <summary>When false nothing is written to the console (tests keep their output quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogType.Log, message, null);

    public static void Warning(string message) => Write(LogType.Warning, message, null);

    public static void Error(string message) => Write(LogType.Error, message, null);

    public static void Exception(Exception exception) =>
        Write(LogType.Exception, exception.GetType().FullName + ": " + exception.Message, exception.StackTrace);

    public static void Assert(bool condition, string message)
    {
        if (!condition)
            Write(LogType.Assert, message, null);
    }

    /// <summary>Directs log output to a file as well as the console; null closes the file.</summary>
    public static void SetLogFile(string? path)
    {
        lock (_sinkLock)
        {
            _file?.Dispose();
            _file = null;
            if (path == null)
                return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(path, append: false) { AutoFlush = true };
            }
            catch (IOException e)
            {
                System.Console.Error.WriteLine($"[log] cannot open log file {path}: {e.Message}");
            }
            catch (UnauthorizedAccessException e)
            {
                System.Console.Error.WriteLine($"[log] cannot open log file {path}: {e.Message}");
            }
        }
    }

    static void Write(LogType type, string message, string? stackTrace)
    {
        stackTrace ??= type is LogType.Error or LogType.Assert or LogType.Exception
            ? new StackTrace(2, false).ToString()
            : string.Empty;
        string line = $"[{type}] {message}";
        lock (_sinkLock)
        {
            if (WriteToConsole)
            {
                if (type == LogType.Log)
                    System.Console.Out.WriteLine(line);
                else
                    System.Console.Error.WriteLine(line);
            }
            _file?.WriteLine(line);
            if (type == LogType.Exception && stackTrace.Length > 0)
                _file?.WriteLine(stackTrace);
        }

        var handlers = MessageLogged;
        if (handlers == null)
            return;
        var entry = new LogEntry(type, message, stackTrace);
        foreach (Action<LogEntry> handler in handlers.GetInvocationList().Cast<Action<LogEntry>>())
        {
            try
            {
                handler(entry);
            }
            catch (Exception e)
            {
                System.Console.Error.WriteLine($"[log] a log listener threw: {e}");
            }
        }
    }
}
