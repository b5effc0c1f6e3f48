using Device.SavedGames;
using DUN;
using Stage;
using Stage.Raylib;

namespace Dunmere.Desktop;

static class Program
{
    /// <summary>Exit codes: 0 done, 1 the game could not run (no window, no screenshot written), 2 a bad command line.</summary>
    static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out DesktopOptions options, out string error))
            return BadCommandLine(error);

        if (options.DataDir != null)
        {
            try
            {
                Directory.CreateDirectory(options.DataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return BadCommandLine($"--data-dir '{options.DataDir}' cannot be used: {e.Message}");
            }
        }

        if (options.CloudDir != null)
        {
            try
            {
                Directory.CreateDirectory(options.CloudDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return BadCommandLine($"--cloud-dir '{options.CloudDir}' cannot be used: {e.Message}");
            }
        }

        GameScenes.RegisterAll();
        string scene = options.Scene ?? GameScenes.FirstScene;
        if (!Scenes.IsInBuild(scene))
            return BadCommandLine($"--scene '{scene}' is not a scene of the game");

        DataFolders.Configure("Dunmere", options.DataDir);
        Log.UseDataFolder();
        SavedGames.UseFolder(options.CloudDir);
        // The desktop answers the device calls itself.
        Device.Android.DeviceBridge.Current = new Device.Android.DesktopDeviceBridge();
        // Every building template of the game, from the catalogue table.
        BuildingCatalogue.Register(BuildingCatalogue.Entries);
        Log.Info($"Dunmere {GameVersion.Version} ({GameVersion.BuildNumber}), data in {DataFolders.PersistentDataPath}, cloud saved game in {SavedGames.Folder}");

        AppWindow.Title = "Dunmere";
        var backend = new RaylibBackend(new RaylibWindow(), options.Screenshot);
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
            // The packages start once the preferences have their folder and the host runs their routines.
            DUN.PackagesStartup.Register();
            VelmoraPackageBootstrapper.PackagesBootstrapper.Initialize();
            DUN.PackagesStartup.StartConsentSteps();
            Scenes.Load(scene);
            host.Run(options.Frames);
        }

        Preferences.Save();
        Log.Info("Dunmere ended.");
        Log.SetLogFile(null);
        return backend.Screenshot is { Saved: false } ? 1 : 0;
    }

    static int BadCommandLine(string error)
    {
        Console.Error.WriteLine($"Dunmere: {error.TrimEnd('.')}.");
        Console.Error.WriteLine(DesktopOptions.Usage);
        return 2;
    }
}
