using Device.Notifications;
using DUN;
using Stage;
using Stage.Raylib;

namespace DunmereDesktop;

/// <summary>
/// A desktop program's whole run: its command line, the folders, the window and the frames, or the detached
/// notifier. The game's program and the showcases' program run the same start; their scenes, the folders those
/// keep their game in and any options of their own come from the <see cref="DesktopScenes"/> each passes.
/// </summary>
static class DesktopGame
{
    /// <summary>Exit codes: 0 done, 1 the game could not run (no window, no screenshot written), 2 a bad command line.</summary>
    public static int Run(IReadOnlyList<string> args, DesktopScenes scenes)
    {
        if (!DesktopOptions.TryParse(args, scenes.ExtraOptions.Select(o => o.Name), out DesktopOptions options, out string error))
            return BadCommandLine(error, scenes);
        if (GameStartup.PrepareFolders(options.DataDir, options.CloudDir) is { } folderError)
            return BadCommandLine(folderError, scenes);

        if (options.Notifier)
            return RunNotifier(options.DataDir);

        if (scenes.Choose(options.Scene) is not { } scene)
            return BadCommandLine($"--scene '{options.Scene}' is not a scene of the game", scenes);
        foreach ((string name, string value) in options.Extra)
            scenes.Apply(name, value);
        if (scenes.PrepareDataFolder(scene, options.DataDir, out string? dataDir) is { } dataError)
        {
            Console.Error.WriteLine($"Dunmere: {dataError}.");
            return 1;
        }

        // The window opens on a thread of its own while the game gets ready, now that the command line is
        // known to be good.
        AppWindow.Title = GameStartup.ApplicationName;
        var window = new RaylibWindow();
        window.BeginOpen();

        DataFolders.Configure(GameStartup.ApplicationName, dataDir);
        GameStartup.CompileAhead(scenes.CompileAheadFolder(dataDir, options.DataDir), scene);
        // The fonts and the interface atlas are read while the game starts and its window opens.
        GameStartup.BeginWarmUp();
        GameStartup.Start(dataDir, options.CloudDir);
        GameStartup.PaintAhead(scene);
        // A showcase's folder of its own is emptied at its next start: its reminders would be for nobody,
        // and no notifier is left behind for them.
        if (dataDir == options.DataDir)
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
            scenes.BeforeLoad(scene);
            Scenes.Load(scene);
            // A logout or a kill quits as the window's close button does, saving the game.
            using (QuitSignals.Listen(host))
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
        DetachedNotifier.RunAsync(NotifierRegistry.ForUser(), display).GetAwaiter().GetResult();
        Log.SetLogFile(null);
        return 0;
    }

    static int BadCommandLine(string error, DesktopScenes scenes)
    {
        Console.Error.WriteLine($"Dunmere: {error.TrimEnd('.')}.");
        Console.Error.WriteLine(DesktopOptions.Usage(scenes));
        return 2;
    }
}
