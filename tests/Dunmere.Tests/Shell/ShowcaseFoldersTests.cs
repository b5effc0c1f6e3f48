/*
 * Checks how a desktop run picks its data folder and how a showcase's folder is emptied before
 * use. DataFolderFor returns null for the game's own scenes, a folder named after the scene for a
 * showcase, and the chosen folder whenever one is given. StartFresh then empties such a folder,
 * returning null on success and something else when it refuses.
 */
using DunmereShowcasesDesktop;

namespace DunmereTests.Shell;

/// <summary>Which folder a desktop run keeps its game in: the player's for the game, a fresh one under the temporary folder for a showcase.</summary>
public sealed class ShowcaseFoldersTests
{
    [Theory]
    [InlineData("Splash")]
    [InlineData("Game")]
    [InlineData("Snow")]
    public void The_game_s_own_scenes_keep_the_player_s_folders(string scene)
    {
        DUN.GameScenes.RegisterAll();
        Assert.Null(ShowcaseFolders.DataFolderFor(scene, null));
        Assert.Equal("/chosen", ShowcaseFolders.DataFolderFor(scene, "/chosen"));
    }

    [Theory]
    [InlineData("BuildFlow.Placing")]
    [InlineData("MainIsland.Life")]
    [InlineData("WorldMapTour")]
    public void A_showcase_gets_a_folder_of_its_own_under_the_temporary_folder_unless_one_is_chosen(string scene)
    {
        string folder = ShowcaseFolders.DataFolderFor(scene, null)!;
        Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), Path.GetFullPath(folder), StringComparison.Ordinal);
        Assert.Equal(scene, Path.GetFileName(folder));
        // A scene name with a suffix gets another folder, so variants of one showcase do not share
        // data.
        Assert.NotEqual(folder, ShowcaseFolders.DataFolderFor(scene + ".German", null));
        Assert.Equal("/chosen", ShowcaseFolders.DataFolderFor(scene, "/chosen"));
    }

    [Fact]
    public void A_showcase_starts_each_run_from_an_empty_folder_and_nothing_outside_its_own_is_ever_emptied()
    {
        // The random name keeps this test away from folders that other runs use.
        string folder = ShowcaseFolders.DataFolderFor("ShowcaseFoldersTest." + Guid.NewGuid().ToString("N"), null)!;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "data"));
            // A file inside a subfolder shows that emptying reaches below the top level.
            File.WriteAllText(Path.Combine(folder, "data", "prefs.json"), "{\"cash\": 864000}");
            Assert.Null(ShowcaseFolders.StartFresh(folder));
            Assert.True(Directory.Exists(folder));
            Assert.Empty(Directory.EnumerateFileSystemEntries(folder));

            using var elsewhere = new Core.TempFolder();
            File.WriteAllText(Path.Combine(elsewhere.Path, "save"), "kept");
            Assert.NotNull(ShowcaseFolders.StartFresh(elsewhere.Path));
            // The root itself is refused as well, since emptying it would take the folders of
            // other showcases along.
            Assert.NotNull(ShowcaseFolders.StartFresh(ShowcaseFolders.Root));
            Assert.True(File.Exists(Path.Combine(elsewhere.Path, "save")));
        }
        finally
        {
            // The folder still exists after a successful StartFresh, so the test removes it
            // itself.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
