using System.Globalization;
using Stage;

namespace Device.Notifications;

/// <summary>
/// The one detached notifier of this user and the pending-notification files it serves, kept in a small
/// folder of the user's session: every game that quits with reminders pending adds its data folder's file
/// here and starts the notifier only when none runs, so there is at most one however many data folders
/// (installs, showcases, tests) have reminders; it ends once no file holds any. Each change is made under
/// a lock file, so a game that registers while the notifier decides to end never goes unserved.
/// </summary>
public sealed class NotifierRegistry
{
    /// <summary>The environment variable naming the registry's folder, which the game passes to the notifier it starts (and tests set).</summary>
    public const string FolderVariable = "DUNMERE_NOTIFIER_DIR";

    const string FilesName = "files";
    const string ProcessName = "notifier";
    const string LockName = "lock";

    // A registry longer than this was not written by the game; past it new files are refused.
    const int MaxFiles = 256;

    public NotifierRegistry(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>The folder of the registry.</summary>
    public string Folder { get; }

    /// <summary>
    /// This user's registry: the folder the environment names, else one in the session's runtime folder
    /// (gone at logout, as the notifier is), else one in the temporary folder named after the user.
    /// </summary>
    public static NotifierRegistry ForUser()
    {
        string? named = Environment.GetEnvironmentVariable(FolderVariable);
        if (!string.IsNullOrWhiteSpace(named))
            return new NotifierRegistry(named);
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrWhiteSpace(runtime) && Directory.Exists(runtime))
            return new NotifierRegistry(Path.Combine(runtime, "dunmere-notifier"));
        return new NotifierRegistry(Path.Combine(Path.GetTempPath(), "dunmere-notifier-" + Environment.UserName));
    }

    /// <summary>The files served and the notifier's process id (0 for none), as they stand.</summary>
    public (List<string> Files, int Notifier) Read() => Locked(() => (ReadFiles(), ReadProcess()));

    /// <summary>
    /// Adds the pending file and makes sure a notifier runs: the one that runs already, else one that
    /// <paramref name="startNotifier"/> starts. Its process id, 0 when none could start.
    /// </summary>
    public int Register(string pendingFile, Func<int> startNotifier)
    {
        ArgumentException.ThrowIfNullOrEmpty(pendingFile);
        ArgumentNullException.ThrowIfNull(startNotifier);
        string path = Path.GetFullPath(pendingFile);
        return Locked(() =>
        {
            List<string> files = ReadFiles();
            if (!files.Contains(path, StringComparer.Ordinal))
            {
                if (files.Count >= MaxFiles)
                {
                    Log.Error($"The notifier already serves {files.Count} data folders; the reminders of {path} wait for the game's next start.");
                    return 0;
                }
                files.Add(path);
                WriteFiles(files);
            }
            int running = ReadProcess();
            if (running != 0 && DetachedNotifier.IsRunningNotifier(running))
                return running;
            int started = startNotifier();
            WriteProcess(started);
            return started;
        });
    }

    /// <summary>
    /// Takes the pending file off the list, after <paramref name="underLock"/> (which empties it) has run
    /// under the lock, so the notifier never writes back what was cancelled; the notifier is ended when no
    /// file is left for it.
    /// </summary>
    public void Unregister(string pendingFile, Action? underLock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(pendingFile);
        string path = Path.GetFullPath(pendingFile);
        Locked(() =>
        {
            underLock?.Invoke();
            List<string> files = ReadFiles();
            if (files.Remove(path))
                WriteFiles(files);
            int running = ReadProcess();
            if (files.Count == 0 && running != 0)
            {
                DetachedNotifier.Stop(running);
                WriteProcess(0);
            }
            return 0;
        });
    }

    /// <summary>
    /// For the notifier <paramref name="self"/>: the files that still hold a notification (the others are
    /// dropped from the list), or none when it is not the registered notifier or nothing is left; it is
    /// then no longer registered and ends.
    /// </summary>
    public List<string> FilesToServe(int self) => Locked(() =>
    {
        int running = ReadProcess();
        if (running != 0 && running != self && DetachedNotifier.IsRunningNotifier(running))
            return [];
        List<string> files = ReadFiles();
        List<string> serving = files.Where(f => new PendingNotificationsFile(f).Read().Notifications.Count > 0).ToList();
        if (serving.Count != files.Count)
            WriteFiles(serving);
        WriteProcess(serving.Count == 0 ? 0 : self);
        return serving;
    });

    /// <summary>Runs <paramref name="action"/> under the registry's lock, as every change of a served file is made.</summary>
    public T Locked<T>(Func<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The notifier's registry {Folder} cannot be made: {e.Message}");
            return action();
        }
        FileStream? held = null;
        var spin = new SpinWait();
        for (int attempt = 0; held == null && attempt < 2000; attempt++)
        {
            try
            {
                held = new FileStream(Path.Combine(Folder, LockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException)
            {
                spin.SpinOnce();
            }
            catch (UnauthorizedAccessException e)
            {
                Log.Error($"The notifier's registry {Folder} cannot be locked: {e.Message}");
                break;
            }
        }
        if (held == null)
            Log.Warning($"The notifier's registry {Folder} stayed locked; it is changed without the lock.");
        try
        {
            return action();
        }
        finally
        {
            held?.Dispose();
        }
    }

    List<string> ReadFiles()
    {
        string path = Path.Combine(Folder, FilesName);
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > MaxFiles * 4096L)
                return [];
            return File.ReadAllLines(path).Select(l => l.Trim()).Where(l => l.Length > 0 && Path.IsPathFullyQualified(l)).Distinct(StringComparer.Ordinal).Take(MaxFiles).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The notifier's registry {path} cannot be read: {e.Message}");
            return [];
        }
    }

    void WriteFiles(List<string> files) => Write(FilesName, string.Concat(files.Select(f => f + "\n")));

    int ReadProcess()
    {
        string path = Path.Combine(Folder, ProcessName);
        try
        {
            return File.Exists(path) && int.TryParse(File.ReadAllText(path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The notifier's registry {path} cannot be read: {e.Message}");
            return 0;
        }
    }

    void WriteProcess(int processId) => Write(ProcessName, processId == 0 ? string.Empty : processId.ToString(CultureInfo.InvariantCulture));

    void Write(string name, string text)
    {
        string path = Path.Combine(Folder, name);
        try
        {
            File.WriteAllText(path + ".tmp", text);
            File.Move(path + ".tmp", path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The notifier's registry {path} cannot be written: {e.Message}");
        }
    }
}
