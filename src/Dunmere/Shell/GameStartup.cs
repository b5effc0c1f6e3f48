using Device.SavedGames;
using Stage;

namespace DUN;

/// <summary>
/// The game's start-up before its first scene, the same for the desktop, tests and benchmarks: the data
/// folders (all under one root when asked), the log file in the data folder, the cloud folder of the
/// saved games, the device services, the player's language and the maker's packages, and every building template of the
/// catalogue. <see cref="End"/> saves the preferences
/// and closes the log.
/// </summary>
public static class GameStartup
{
    public const string ApplicationName = "Dunmere";

    /// <summary>
    /// Makes the folders given on the command line, so a bad one is found before anything is written;
    /// null when both can be used, otherwise the reason.
    /// </summary>
    public static string? PrepareFolders(string? dataDir, string? cloudDir)
    {
        return Prepare(dataDir, "--data-dir") ?? Prepare(cloudDir, "--cloud-dir");

        static string? Prepare(string? folder, string option)
        {
            if (folder == null)
                return null;
            try
            {
                Directory.CreateDirectory(folder);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return $"{option} '{folder}' cannot be used: {e.Message}";
            }
        }
    }

    /// <summary>Points the game at its folders (under <paramref name="dataDir"/> when given), starts the log and registers the catalogue.</summary>
    public static void Start(string? dataDir, string? cloudDir)
    {
        DataFolders.Configure(ApplicationName, dataDir);
        Log.UseDataFolder();
        SavedGames.UseFolder(cloudDir);
        // The desktop answers the device calls itself (unless a test put its own in); the packages start
        // once the preferences have their folder.
        Device.Android.DeviceBridge.Current ??= new Device.Android.DesktopDeviceBridge();
        // The language first, as the splash picks it before the packages start: texts and numbers follow
        // the player's choice, or the desktop's preferences, from the first frame.
        GameLocalization.Install();
        SplashVelmora.SetInitialLanguage();
        PackagesStartup.Register();
        VelmoraPackageBootstrapper.PackagesBootstrapper.Initialize();
        RegisterTemplates();
        Log.Info($"Dunmere {GameVersion.Version} ({GameVersion.BuildNumber}), data in {DataFolders.PersistentDataPath}, cloud saved game in {SavedGames.Folder}");
    }

    /// <summary>
    /// Every template a saved or downloaded island may name: the buildings of the catalogue table and the
    /// ways. A downloaded island is checked against these, so a way left out would refuse every island.
    /// </summary>
    public static void RegisterTemplates()
    {
        BuildingCatalogue.Register(BuildingCatalogue.Entries);
        DUN.RoadTemplates.Register();
    }

    /// <summary>
    /// Records which methods this start compiles, in a profile under <paramref name="folder"/> named
    /// after <paramref name="startName"/> (the scene the start opens). From the next start of the same
    /// scene on, the runtime compiles those methods on worker threads ahead of their first call, so the
    /// main thread does not wait for them. Call it before anything else of the game runs. A folder that
    /// cannot be made only loses the head start.
    /// </summary>
    public static void CompileAhead(string folder, string startName)
    {
        // Compiling took over half of the main island's first frame; the rest of start-up is spread
        // over worker threads already, and players start the same scene again and again.
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Start-up compiles are not recorded: '{folder}' cannot be used ({e.Message}).");
            return;
        }
        System.Runtime.ProfileOptimization.SetProfileRoot(folder);
        System.Runtime.ProfileOptimization.StartProfile(CompileProfileName(startName));
    }

    /// <summary>The profile's file name: the start's name kept to plain characters, so it names a file in the folder and nothing else.</summary>
    internal static string CompileProfileName(string startName)
    {
        var name = new System.Text.StringBuilder();
        foreach (char c in startName)
        {
            if (name.Length < 64)
                name.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' || (c == '.' && name.Length > 0) ? c : '_');
        }
        return (name.Length > 0 ? name.ToString() : "start") + ".jitprofile";
    }

    /// <summary>Where <see cref="CompileAhead"/> keeps its profiles: a cache, rebuilt by the next start when deleted.</summary>
    public static string CompileAheadFolder => Path.Combine(DataFolders.CachePath, "start-up");

    sealed class RunState
    {
        public Task? _warmUp;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref Task? _warmUp => ref InScope._warmUp;

    /// <summary>
    /// Starts reading what the first screens draw with (the interface atlas on one worker thread, the
    /// fonts and the splash's glyphs on another), so it overlaps the window's opening; <see cref="EndWarmUp"/>
    /// waits for both before the first scene is built. Nothing else touches them before that wait.
    /// </summary>
    public static void BeginWarmUp() => _warmUp ??= Task.WhenAll(
        // Side by side, as neither needs the other: decoding the atlas takes about as long as reading
        // the fonts and shaping the splash's texts, and the first frame waits for both.
        Task.Run(static () => _ = DUN.Art.UI.UIAtlas.Atlas),
        Task.Run(static () =>
        {
            if (DUN.Art.UI.UITheme.Fonts is { } fonts)
                SplashScene.LayOutTexts(fonts);
        }));

    /// <summary>
    /// Starts, on worker threads, the drawing the first screens of a start at <paramref name="startScene"/>
    /// will wait for: for the game's own start, the loading screen's (the world map's pictures and the
    /// ground of the island the session opens on); for a start on an island's scene (or a scene built on
    /// one, named after it), that island's ground. Call it once the folders are set (<see cref="Start"/>).
    /// </summary>
    public static void PaintAhead(string startScene)
    {
        if (startScene == GameScenes.FirstScene)
            GameScene.PaintAhead();
        else if (StartIsland(startScene) is { } island)
            IslandScene.PaintGroundAhead(IslandOptions.ForIsland(island));
    }

    /// <summary>The island whose scene <paramref name="startScene"/> is, or is built on ("MainIsland.Life"); null for any other.</summary>
    internal static Island? StartIsland(string startScene)
    {
        foreach (Island island in IslandExtensions.GetIslands())
        {
            string name = island.GetSceneName()!;
            if (startScene == name || (startScene.StartsWith(name, StringComparison.Ordinal) && startScene.Length > name.Length && startScene[name.Length] == '.'))
                return island;
        }
        return null;
    }

    /// <summary>Waits for the warm-up; one that failed is logged, and the screens then read what they need themselves.</summary>
    public static void EndWarmUp()
    {
        Task? warmUp = _warmUp;
        _warmUp = null;
        try
        {
            warmUp?.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Error("Reading the fonts and the interface atlas ahead failed: " + e.Message);
        }
    }

    /// <summary>Saves the preferences and closes the log file.</summary>
    public static void End()
    {
        Preferences.Save();
        Log.Info("Dunmere ended.");
        Log.SetLogFile(null);
    }
}
