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
/// The engine's log. Messages go to the console and the log file at once, on the thread that logs
/// them, and to <see cref="MessageLogged"/> listeners (the crash reporter relies on them) on the main
/// thread.
/// </summary>
public static class Log
{
    /// <summary>The log file's name in <see cref="DataFolders.PersistentDataPath"/>.</summary>
    public const string FileName = "log.txt";

    static readonly object _sinkLock = new();
    static TextWriter? _file;

    /// <summary>
    /// Raised for every message, always on the main thread: a message logged on another thread is
    /// handed over through <see cref="MainThread.Post"/> and raised at the start of a later frame.
    /// Listeners must not throw; an exception from a listener is written to the console and swallowed
    /// so that logging can never break the caller.
    /// </summary>
    public static event Action<LogEntry>? MessageLogged;

    /// <summary>The log file in use, or null.</summary>
    public static string? LogFilePath { get; private set; }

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

    /// <summary>Starts the log file "log.txt" in the persistent data folder; the host does this when it starts.</summary>
    public static void UseDataFolder() => SetLogFile(Path.Combine(DataFolders.PersistentDataPath, FileName));

    /// <summary>Directs log output to a file as well as the console; null closes the file.</summary>
    public static void SetLogFile(string? path)
    {
        lock (_sinkLock)
        {
            CloseFile();
            if (path == null)
                return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _file = new StreamWriter(path, append: false) { AutoFlush = true };
                LogFilePath = Path.GetFullPath(path);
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

    /// <summary>
    /// The text with every character that is no printable text (control characters other than line
    /// feeds and tabs, and halves of surrogate pairs standing alone) written as a \uXXXX escape.
    /// </summary>
    public static string Printable(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int first = FirstUnprintable(text, 0);
        if (first < 0)
            return text;
        var printable = new System.Text.StringBuilder(text.Length + 16).Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                printable.Append(c).Append(text[++i]);
                continue;
            }
            if (IsUnprintable(c))
                printable.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else
                printable.Append(c);
        }
        return printable.ToString();
    }

    static int FirstUnprintable(string text, int start)
    {
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (IsUnprintable(c))
                return i;
        }
        return -1;
    }

    static bool IsUnprintable(char c) => (char.IsControl(c) && c is not ('\n' or '\t')) || char.IsSurrogate(c);

    static void Write(LogType type, string message, string? stackTrace)
    {
        stackTrace ??= type is LogType.Error or LogType.Assert or LogType.Exception
            ? new StackTrace(2, false).ToString()
            : string.Empty;
        // Messages quote what came from outside (a save's bytes, a reply); a NUL or an escape sequence
        // must not reach the log file or the terminal as it is.
        string line = $"[{type}] {Printable(message)}";
        lock (_sinkLock)
        {
            if (WriteToConsole)
            {
                if (type == LogType.Log)
                    System.Console.Out.WriteLine(line);
                else
                    System.Console.Error.WriteLine(line);
            }
            WriteFile(line, type == LogType.Exception ? stackTrace : string.Empty);
        }

        var entry = new LogEntry(type, message, stackTrace);
        if (MainThread.IsMainThread)
            Raise(entry);
        else if (MessageLogged != null)
            MainThread.Post(() => Raise(entry));
    }

    static void WriteFile(string line, string stackTrace)
    {
        if (_file == null)
            return;
        try
        {
            _file.WriteLine(line);
            if (stackTrace.Length > 0)
                _file.WriteLine(stackTrace);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A full disk must not turn every log call into a crash; the console still has the messages.
            System.Console.Error.WriteLine($"[log] writing the log file failed, it is closed: {e.Message}");
            CloseFile();
        }
    }

    static void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // Whatever could not be flushed is lost either way.
        }
        _file = null;
        LogFilePath = null;
    }

    static void Raise(LogEntry entry)
    {
        var handlers = MessageLogged;
        if (handlers == null)
            return;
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
