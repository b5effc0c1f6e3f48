namespace Stage.Tests.Services;

/// <summary>
/// Points the data folders at a fresh temporary root for one test, keeps the log quiet and records what
/// is logged; puts everything back and deletes the folder when disposed.
/// </summary>
sealed class TemporaryFolders : IDisposable
{
    readonly bool _consoleWas = Log.WriteToConsole;
    readonly string _nameWas = DataFolders.ApplicationName;
    readonly string? _rootWas = DataFolders.RootOverride;
    readonly List<LogEntry> _logged = [];

    public TemporaryFolders()
    {
        Root = Path.Combine(Path.GetTempPath(), "stage-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        MainThread.Claim();
        Log.WriteToConsole = false;
        Log.MessageLogged += Record;
        DataFolders.Configure("StageTests", Root);
    }

    public string Root { get; }

    public IReadOnlyList<LogEntry> Logged
    {
        get
        {
            lock (_logged)
                return _logged.ToList();
        }
    }

    public IEnumerable<string> Errors => Logged.Where(e => e.Type == LogType.Error).Select(e => e.Message);

    public void Dispose()
    {
        Log.MessageLogged -= Record;
        Log.WriteToConsole = _consoleWas;
        Log.SetLogFile(null);
        DataFolders.Configure(_nameWas, _rootWas);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A left-over temporary folder is harmless.
        }
    }

    void Record(LogEntry entry)
    {
        lock (_logged)
            _logged.Add(entry);
    }
}
