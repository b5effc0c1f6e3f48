/*
 * Exercises the program's start from the outside: the folders it makes or refuses, the services it
 * leaves standing, the name of a compile profile, and which assemblies each desktop program loads
 * and ships. The start test prepares the folders, starts and ends the game in that order, then
 * reads the log they left. The state it touches is static and shared with other tests, so its
 * finally block puts it back by hand. The program test runs in a load context of its own,
 * ProbeContext, and then reads the program's dependency file as JSON.
 */
using System.Reflection;
using System.Runtime.Loader;
using System.Text.Json;
using Device.SavedGames;
using DUN;
using DunmereTests.Core;
using Stage;

namespace DunmereTests.Shell;

public class GameStartupTests
{
    [Fact]
    public void The_start_up_puts_the_log_and_the_saved_games_under_the_data_folder_and_registers_the_catalogue()
    {
        using var texts = new LocalizationScope();
        using var folder = new TempFolder();
        // Kept so that the finally block can restore what the process had instead of assuming a
        // value.
        bool console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        VelmoraNativeBindings.INativeBindings? bindingsBefore = VelmoraNativeBindings.NativeBindings.Instance;
        try
        {
            // Null means that no folder was refused; a refusal comes back as text, as the next
            // test shows.
            Assert.Null(GameStartup.PrepareFolders(Path.Combine(folder.Path, "game"), null));
            GameStartup.Start(Path.Combine(folder.Path, "game"), null);
            Assert.Equal(Path.Combine(folder.Path, "game", "data"), DataFolders.PersistentDataPath);
            Assert.Equal(Path.Combine(folder.Path, "game", SavedGames.DefaultFolderName), SavedGames.Folder);
            Assert.All(BuildingCatalogue.Entries, e => Assert.True(Templates.Exists(e.Name), e.Name));
            Assert.IsType<Device.Android.DesktopDeviceBridge>(Device.Android.DeviceBridge.Current);
            Assert.True(VelmoraPackageBootstrapper.PackagesBootstrapper.IsInitialized);
            Assert.Same(Language.Get(Localization.Language), DUNSettings.Instance.Language);
            Assert.True(Localization.Has("play"));
            // The end has to come before the log is read, because its closing line is one of the
            // two looked for.
            GameStartup.End();

            string log = File.ReadAllText(Path.Combine(folder.Path, "game", "data", Log.FileName));
            Assert.Contains("Dunmere " + GameVersion.Version, log, StringComparison.Ordinal);
            Assert.Contains("Dunmere ended.", log, StringComparison.Ordinal);
        }
        finally
        {
            // The log lets go of its file while the temporary folder still exists: the using
            // variables above are disposed only after this block.
            Log.SetLogFile(null);
            Log.WriteToConsole = console;
            Device.Android.DeviceBridge.Current = null;
            // The start made bindings over the desktop's bridge; later tests must not inherit them.
            VelmoraNativeBindings.NativeBindings.Instance = bindingsBefore;
            FennickAnalyticsPackage.FennickAnalytics.Release();
            InstallId.ResetCache();
            VelmoraPackageBootstrapper.PackagesBootstrapper.Reset();
            SavedGames.UseFolder(null);
            DataFolders.Reset();
            BuildingCatalogue.Unregister(BuildingCatalogue.Entries);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_named_with_its_option()
    {
        using var folder = new TempFolder();
        // A plain file stands where a folder is wanted, so the folder cannot be made.
        string file = Path.Combine(folder.Path, "a file");
        File.WriteAllText(file, "not a folder");

        Assert.StartsWith("--cloud-dir '" + file, GameStartup.PrepareFolders(null, file), StringComparison.Ordinal);
        // With the same bad path given for both folders the data folder is the one named, so it is
        // reported ahead of the cloud folder.
        Assert.StartsWith("--data-dir '" + file, GameStartup.PrepareFolders(file, file), StringComparison.Ordinal);
    }

    /// <summary>
    /// Slashes become underscores and so does a leading dot, while an inner dot stays:
    /// "../../home/x" gives "_._.._home_x", but "MainIsland.Life" is unchanged. An empty scene name
    /// falls back to "start".
    /// </summary>
    [Theory]
    [InlineData("Game", "Game.jitprofile")]
    [InlineData("MainIsland.Life", "MainIsland.Life.jitprofile")]
    [InlineData("../../home/x", "_._.._home_x.jitprofile")]
    [InlineData("/etc/passwd", "_etc_passwd.jitprofile")]
    [InlineData("", "start.jitprofile")]
    public void A_start_up_compile_profile_is_named_after_its_scene_and_stays_in_its_folder(string scene, string expected)
    {
        string name = GameStartup.CompileProfileName(scene);
        Assert.Equal(expected, name);
        // GetFileName cuts off any directory part, so an unchanged result proves that the name has
        // none.
        Assert.Equal(name, Path.GetFileName(name));
    }

    [Fact]
    public void A_start_up_compile_folder_that_cannot_be_made_is_only_warned_about()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string file = Path.Combine(folder.Path, "a file");
        File.WriteAllText(file, "not a folder");

        // The parent of the wanted folder is a file, so making it must fail; the call has to
        // return all the same and leave the file's text alone.
        GameStartup.CompileAhead(Path.Combine(file, "start-up"), "Game");

        Assert.Contains(log.Of(LogType.Warning), m => m.Contains("Start-up compiles are not recorded", StringComparison.Ordinal));
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("Dunmere.Desktop", "DunmereDesktop.DesktopScenes", false)]
    [InlineData("Dunmere.Showcases.Desktop", "DunmereShowcasesDesktop.ShowcaseDesktopScenes", true)]
    public void The_game_s_scenes_start_without_the_showcases_and_only_the_showcases_program_ships_and_opens_them(string program, string scenesType, bool opensShowcases)
    {
        // The program and what it loads, in a context of their own: the tests' own process has every
        // assembly loaded already.
        string folder = Path.GetDirectoryName(typeof(GameStartupTests).Assembly.Location)!;
        var context = new ProbeContext(folder);
        try
        {
            Assembly assembly = context.LoadFromAssemblyPath(Path.Combine(folder, program + ".dll"));
            // The type belongs to the probe's own copy of the assembly, so it is reached by
            // reflection, with a constructor and a method that may be non-public.
            object scenes = Activator.CreateInstance(assembly.GetType(scenesType, throwOnError: true)!, nonPublic: true)!;
            MethodInfo choose = scenes.GetType().GetMethod("Choose", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;
            string? Choose(string? requested) => (string?)choose.Invoke(scenes, [requested]);
            // Looks only in the probe's list, so a copy loaded by the tests' own process does not
            // count.
            bool ShowcasesLoaded() => context.Assemblies.Any(a => a.GetName().Name == "Dunmere.Showcases");

            Assert.Equal("Splash", Choose(null));
            Assert.Equal("Snow", Choose("Snow"));
            Assert.Contains(context.Assemblies, a => a.GetName().Name == "Dunmere");
            // This has to be checked before a showcase scene is asked for, since that request is
            // what may load the showcases.
            Assert.False(ShowcasesLoaded());

            Assert.Equal(opensShowcases ? RoadShowcaseScene.SceneName : null, Choose(RoadShowcaseScene.SceneName));
            Assert.Equal(opensShowcases, ShowcasesLoaded());
            Assert.Null(Choose("NoSuchScene"));
        }
        finally
        {
            // Unloading only begins here: a collectible context goes once nothing refers to its
            // assemblies any more.
            context.Unload();
        }

        // What the program's build puts beside it: the game's program holds the game and not the showcases.
        using JsonDocument deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, program + ".deps.json")));
        // Each key has the form name/version, so the part before the slash is the library's name.
        List<string> libraries = [.. deps.RootElement.GetProperty("libraries").EnumerateObject().Select(l => l.Name.Split('/')[0])];
        Assert.Contains("Dunmere", libraries);
        Assert.Equal(opensShowcases, libraries.Contains("Dunmere.Showcases"));
    }

    /// <summary>Loads the game's assemblies from the tests' folder afresh; the framework's come from the process.</summary>
    sealed class ProbeContext(string folder) : AssemblyLoadContext("desktop probe", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            // Null hands the name on to the default context. Framework types are therefore the
            // same on both sides, which lets strings pass in and out of Choose.
            if (name.Name is null || name.Name.StartsWith("System", StringComparison.Ordinal) || name.Name.StartsWith("Microsoft", StringComparison.Ordinal))
                return null;
            string path = Path.Combine(folder, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
