using DUN;
using Stage;

namespace DunmereTests.SceneContent;

/// <summary>
/// One showcase scene loaded on a started headless host at a given screen size, with the log captured
/// off the console; disposing quits the host, then gives back the screen size and the log.
/// </summary>
public sealed class ShowcaseRun : IDisposable
{
    readonly bool _console;
    readonly int _width;
    readonly int _height;
    readonly Host? _host;

    public ShowcaseRun(string sceneName, int width = 1280, int height = 720)
    {
        _console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        Log.MessageLogged += Capture;
        Backend = new HeadlessBackend();
        _width = Screen.Width;
        _height = Screen.Height;
        Screen.SetSize(width, height);
        try
        {
            _host = new Host(Backend);
            _host.Start();
            // Showcases are not among the game's own scenes.
            ShowcaseScenes.RegisterAll();
            Scenes.Load(sceneName);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public HeadlessBackend Backend { get; }

    public List<LogEntry> Logged { get; } = [];

    void Capture(LogEntry e) => Logged.Add(e);

    public void Dispose()
    {
        try
        {
            _host?.Dispose();
        }
        finally
        {
            Screen.SetSize(_width, _height);
            Log.MessageLogged -= Capture;
            Log.WriteToConsole = _console;
        }
    }
}
