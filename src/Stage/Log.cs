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
/// <remarks>
/// A line written less than <see cref="FoldSeconds"/> ago is counted instead of written again, and the
/// count is told once the line comes back after that or the file closes, so a message logged every frame
/// costs a line a minute. The file holds at most <see cref="MaxFileBytes"/>; past that it is moved aside
/// to one earlier part (log.1.txt beside log.txt) and a new one begins, so the log takes at most twice
/// that on disk. Listeners still hear every message.
/// </remarks>
public static class Log
{
    /// <summary>The log file's name in <see cref="DataFolders.PersistentDataPath"/>.</summary>
    public const string FileName = "log.txt";

    /// <summary>Seconds within which a repeat of a line is counted rather than written.</summary>
    public const double FoldSeconds = 60;

    // Distinct lines remembered for folding; a flood is a few lines over and over, not thousands.
    const int FoldMemory = 64;

    static readonly object _sinkLock = new();
    static readonly Dictionary<string, Fold> _folds = new(StringComparer.Ordinal);
    static readonly LinkedList<string> _foldOrder = new();
    static TextWriter? _file;
    static long _fileBytes;

    sealed class Fold(string line, DateTime written, LinkedListNode<string> node)
    {
        public string Line { get; } = line;

        public DateTime Written { get; set; } = written;

        public int Repeats { get; set; }

        public LinkedListNode<string> Node { get; } = node;
    }

    /// <summary>The most bytes one log file holds before it is moved aside: 4 MiB.</summary>
    public static long MaxFileBytes { get; internal set; } = 4L * 1024 * 1024;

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
            WriteFoldCounts();
            CloseFile();
            if (path == null)
                return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // The earlier part belongs to the session before; this one starts afresh.
                File.Delete(EarlierPart(path));
                _file = new StreamWriter(path, append: false) { AutoFlush = true };
                _fileBytes = 0;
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
            if (ShouldWrite(line, out string? repeated))
            {
                if (repeated != null)
                    WriteLine(LogType.Log, repeated, string.Empty);
                WriteLine(type, line, type == LogType.Exception ? stackTrace : string.Empty);
            }
        }

        var entry = new LogEntry(type, message, stackTrace);
        if (MainThread.IsMainThread)
            Raise(entry);
        else if (MessageLogged != null)
            MainThread.Post(() => Raise(entry));
    }

    static void WriteLine(LogType type, string line, string stackTrace)
    {
        if (WriteToConsole)
        {
            if (type == LogType.Log)
                System.Console.Out.WriteLine(line);
            else
                System.Console.Error.WriteLine(line);
        }
        WriteFile(line, stackTrace);
    }

    /// <summary>
    /// False when the same line was written less than <see cref="FoldSeconds"/> ago: it is counted instead.
    /// Otherwise true, with a line telling the repeats left unwritten before, if any.
    /// </summary>
    static bool ShouldWrite(string line, out string? repeated)
    {
        repeated = null;
        DateTime now = WallClock.UtcNow;
        if (_folds.TryGetValue(line, out Fold? fold))
        {
            double since = (now - fold.Written).TotalSeconds;
            if (since >= 0 && since < FoldSeconds)
            {
                fold.Repeats++;
                return false;
            }
            if (fold.Repeats > 0)
                repeated = RepeatCount(fold, "The next line");
            fold.Written = now;
            fold.Repeats = 0;
            _foldOrder.Remove(fold.Node);
            _foldOrder.AddLast(fold.Node);
            return true;
        }
        if (_folds.Count >= FoldMemory && _foldOrder.First is { } oldest)
        {
            Fold dropped = _folds[oldest.Value];
            _folds.Remove(oldest.Value);
            _foldOrder.RemoveFirst();
            if (dropped.Repeats > 0)
                repeated = RepeatCount(dropped, "The line '" + FirstLine(dropped.Line) + "'");
        }
        _folds[line] = new Fold(line, now, _foldOrder.AddLast(line));
        return true;
    }

    static string RepeatCount(Fold fold, string what) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"[Log] {what} was logged {fold.Repeats} more times from {fold.Written:HH:mm:ss} on.");

    static string FirstLine(string line)
    {
        int end = line.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? line : line[..end] + " ...";
    }

    /// <summary>Tells the repeats still uncounted and forgets every line, as the file closes or changes.</summary>
    static void WriteFoldCounts()
    {
        foreach (string line in _foldOrder)
        {
            Fold fold = _folds[line];
            if (fold.Repeats > 0)
                WriteLine(LogType.Log, RepeatCount(fold, "The line '" + FirstLine(fold.Line) + "'"), string.Empty);
        }
        _folds.Clear();
        _foldOrder.Clear();
    }

    static string EarlierPart(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    // The file in use is moved aside whole, replacing the part before it, and a new one begins.
    static void StartNextPart()
    {
        string path = LogFilePath!;
        string earlier = EarlierPart(path);
        CloseFile();
        try
        {
            File.Move(path, earlier, overwrite: true);
            _file = new StreamWriter(path, append: false) { AutoFlush = true };
            _fileBytes = 0;
            LogFilePath = path;
            WriteFile($"[Log] The log goes on from {Path.GetFileName(earlier)}, which holds the lines before.", string.Empty);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            System.Console.Error.WriteLine($"[log] the log file could not go on in a new part, it is closed: {e.Message}");
            CloseFile();
        }
    }

    static void WriteFile(string line, string stackTrace)
    {
        if (_file == null)
            return;
        long bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1 + (stackTrace.Length > 0 ? System.Text.Encoding.UTF8.GetByteCount(stackTrace) + 1 : 0);
        if (_fileBytes > 0 && _fileBytes + bytes > MaxFileBytes)
        {
            StartNextPart();
            if (_file == null)
                return;
        }
        try
        {
            _fileBytes += bytes;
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
