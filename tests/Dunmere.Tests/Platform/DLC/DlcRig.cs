using System.Collections;
using System.Globalization;
using System.Text;
using DUN;
using DunmereTests.Core;
using DunmereTests.Core.Scheduling;
using DunmereTests.Online;
using Pell.DLC;
using Stage;

namespace DunmereTests.Platform.DLC;

/// <summary>
/// Fresh data folders, a running headless frame with the scheduler, and the content server in this process
/// serving the files the test puts in its "dlc" folder; the online settings point the content address at it.
/// </summary>
public sealed class DlcRig : IDisposable
{
    readonly DataFolderScope _folders = new();
    readonly TempFolder _content = new();
    readonly int _timeoutBefore = DLCDownloadTask.TimeoutSeconds;
    InProcessGameServer? _server;

    public DlcRig()
    {
        Directory.CreateDirectory(ServedFolder);
        Directory.CreateDirectory(DataFolders.ConfigPath);
        Scheduler = new SchedulerRig();
    }

    public SchedulerRig Scheduler { get; }

    public LogCapture Log => Scheduler.Log;

    public string ServedFolder => Path.Combine(_content.Path, "dlc");

    public InProcessGameServer Server => _server ?? throw new InvalidOperationException("Call Serve first.");

    /// <summary>Starts the server over the served folder and points the game's content address at it.</summary>
    public InProcessGameServer Serve()
    {
        _server ??= new InProcessGameServer(_content.Path);
        File.WriteAllText(Path.Combine(DataFolders.ConfigPath, OnlineSettings.OverrideFileName), $"dlc_service = {_server.Address}/dlc\n");
        OnlineSettings.Reload();
        return _server;
    }

    /// <summary>Puts a file on the server and returns its lines for the properties.</summary>
    public string ServeFile(string group, string file, string name, byte[] bytes, string? type)
    {
        File.WriteAllBytes(Path.Combine(ServedFolder, name), bytes);
        return Lines(group, file, name, name, DLCChecksum.Of(bytes), bytes.Length, type);
    }

    public static string Lines(string group, string file, string name, string url, long checksum, long bytes, string? type)
    {
        var text = new StringBuilder();
        string key = group + "." + file + ".";
        text.Append(CultureInfo.InvariantCulture, $"{key}Name = {name}\n{key}URL = {url}\n{key}Checksum = {checksum}\n{key}Bytes = {bytes}\n");
        if (type != null)
            text.Append(CultureInfo.InvariantCulture, $"{key}Type = {type}\n");
        return text.ToString();
    }

    /// <summary>Sets the server's answer to the next downloads.</summary>
    public void Mode(string mode, int? count = null)
    {
        using var client = new HttpClient();
        string query = count is int n ? $"?mode={mode}&count={n}" : $"?mode={mode}";
        HttpResponseMessage reply = client.PostAsync(Server.Address + "/dlc/test-mode" + query, null).GetAwaiter().GetResult();
        Assert.True(reply.IsSuccessStatusCode);
    }

    /// <summary>Runs a routine frame by frame, giving the network real time, until it ends.</summary>
    public void RunToEnd(IEnumerator routine, double timeoutSeconds = 20)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (routine.MoveNext())
        {
            Assert.True(watch.Elapsed.TotalSeconds < timeoutSeconds, "the routine did not end");
            Scheduler.Pass();
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps frames until the condition holds, giving the network real time.</summary>
    public bool StepUntil(Func<bool> condition, double timeoutSeconds = 20)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds)
                return false;
            Scheduler.Pass();
            Thread.Sleep(2);
        }
        return true;
    }

    public void Dispose()
    {
        DLCDownloadTask.TimeoutSeconds = _timeoutBefore;
        _server?.Dispose();
        Scheduler.Dispose();
        OnlineSettings.Reload();
        _folders.Dispose();
        _content.Dispose();
        OnlineSettings.Reload();
    }
}
