using Device.Notifications;
using DUN;
using Stage;
using Stage.Raylib;

namespace DunmereDesktop;

static class Program
{
    /// <summary>Exit codes: 0 done, 1 the game could not run (no window, no screenshot written), 2 a bad command line.</summary>
    static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out DesktopOptions options, out string error))
            return BadCommandLine(error);
        if (GameStartup.PrepareFolders(options.DataDir, options.CloudDir) is { } folderError)
            return BadCommandLine(folderError);

        if (options.Notifier)
            return RunNotifier(options.DataDir);

        if (DesktopScenes.Choose(options.Scene) is not { } scene)
            return BadCommandLine($"--scene '{options.Scene}' is not a scene of the game");
        if (options.Popup != null)
            DesktopScenes.OpenPopup(options.Popup);
        string? dataDir = ShowcaseFolders.DataFolderFor(scene, options.DataDir);
        if (dataDir != options.DataDir && ShowcaseFolders.StartFresh(dataDir!) is { } showcaseError)
        {
            Console.Error.WriteLine($"Dunmere: {showcaseError}.");
            return 1;
        }

        // The window opens on a thread of its own while the game gets ready, now that the command line is
        // known to be good.
        AppWindow.Title = GameStartup.ApplicationName;
        var window = new RaylibWindow();
        window.BeginOpen();

        DataFolders.Configure(GameStartup.ApplicationName, dataDir);
        GameStartup.CompileAhead(dataDir != options.DataDir ? ShowcaseFolders.CompileAheadFolder : GameStartup.CompileAheadFolder, scene);
        // The fonts and the interface atlas are read while the game starts and its window opens.
        GameStartup.BeginWarmUp();
        GameStartup.Start(dataDir, options.CloudDir);
        GameStartup.PaintAhead(scene);
        VelmoraNotifications.DesktopNotifier.NotifierProgram = DetachedNotifier.ThisExecutable();
        var backend = new RaylibBackend(window, options.Screenshot);
        using (var host = new Host(backend))
        {
            try
            {
                host.Start();
            }
            catch (Exception e)
            {
                Log.Error($"The game cannot start: {e.Message}");
                Log.SetLogFile(null);
                return 1;
            }
            GameStartup.EndWarmUp();
            Scenes.Load(scene);
            host.Run(options.Frames);
        }

        GameStartup.End();
        return backend.Screenshot is { Saved: false } ? 1 : 0;
    }

    /// <summary>The detached notifier: no window, its own log file beside the game's, ends after the last notification.</summary>
    static int RunNotifier(string? dataDir)
    {
        DataFolders.Configure(GameStartup.ApplicationName, dataDir);
        Log.SetLogFile(Path.Combine(DataFolders.PersistentDataPath, "notifier-log.txt"));
        using INotificationDisplay display = NotificationDisplays.Open(GameStartup.ApplicationName, icon: VelmoraNotifications.DesktopNotifier.GameIconFile());
        DetachedNotifier.RunAsync(PendingNotificationsFile.InDataFolder(), display).GetAwaiter().GetResult();
        Log.SetLogFile(null);
        return 0;
    }

    static int BadCommandLine(string error)
    {
        Console.Error.WriteLine($"Dunmere: {error.TrimEnd('.')}.");
        Console.Error.WriteLine(DesktopOptions.Usage);
        return 2;
    }
}
