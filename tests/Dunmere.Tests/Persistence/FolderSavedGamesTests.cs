/*
 * Exercises a saved-games service that keeps each saved game as a file in a folder. SignedIn and
 * Open prepare a service and a handle, and the tests then read, commit or break something and
 * compare the statuses passed to the callbacks. A service must be signed in and available before a
 * request can succeed. The last test covers the static choice of folder, which is shared by the
 * whole process and therefore put back at the end.
 */
using Device.SavedGames;
using DunmereTests.Core;
using Stage;

namespace DunmereTests.Persistence;

public class FolderSavedGamesTests
{
    /// <summary>
    /// Returns what the callback received, which works only because the service runs the callback
    /// before Open returns. A status other than Success fails the calling test at once.
    /// </summary>
    static SavedGame Open(ISavedGamesService service, string name = "CloudSave")
    {
        SavedGame? opened = null;
        service.Open(name, (status, game) =>
        {
            Assert.Equal(SavedGameStatus.Success, status);
            opened = game;
        });
        return opened!;
    }

    static FolderSavedGames SignedIn(string folder)
    {
        var service = new FolderSavedGames(folder);
        service.SignIn((ok, _) => Assert.True(ok));
        return service;
    }

    [Fact]
    public void Two_services_over_one_folder_share_the_saved_game_and_leave_no_temporary_files()
    {
        using var folder = new TempFolder();
        string cloud = folder.File("cloud");
        FolderSavedGames first = SignedIn(cloud);
        FolderSavedGames second = SignedIn(cloud);

        byte[]? before = null;
        // Opening and reading a saved game that was never committed succeeds and yields an empty
        // array, not null.
        second.Read(Open(second), (_, data) => before = data);
        first.Commit(Open(first), [1, 2, 3], status => Assert.Equal(SavedGameStatus.Success, status));
        // The second commit is shorter than the first, so a byte left over from [1, 2, 3] would
        // show up in the later read.
        first.Commit(Open(first), [4, 5], status => Assert.Equal(SavedGameStatus.Success, status));
        byte[]? after = null;
        second.Read(Open(second), (_, data) => after = data);

        Assert.Equal([], before!);
        Assert.Equal([4, 5], after!);
        Assert.Equal(["CloudSave"], Directory.GetFiles(cloud).Select(Path.GetFileName));
    }

    [Fact]
    public void Without_a_sign_in_or_with_the_service_out_of_reach_every_request_fails_and_nothing_is_written()
    {
        using var folder = new TempFolder();
        string cloud = folder.File("cloud");
        var service = new FolderSavedGames(cloud);
        var statuses = new List<SavedGameStatus>();

        // The service is available but nobody has signed in, which gives the first NotSignedIn.
        service.Open("CloudSave", (status, game) => statuses.Add(status));
        service.Available = false;
        (bool ok, string message) signIn = (true, "");
        service.SignIn((ok, message) => signIn = (ok, message));
        // Back within reach, but the failed attempt must not have signed it in, so the Read below
        // gives the second NotSignedIn.
        service.Available = true;
        // The handle comes from another, signed-in service, because this one cannot open a saved
        // game.
        SavedGame game = Open(SignedIn(cloud));
        service.Read(game, (status, data) => statuses.Add(status));
        FolderSavedGames signedIn = SignedIn(cloud);
        // Going out of reach after a sign-in leaves IsSignedIn true, yet Open, Read and Commit
        // each report Unavailable.
        signedIn.Available = false;
        signedIn.Open("CloudSave", (status, _) => statuses.Add(status));
        signedIn.Read(game, (status, _) => statuses.Add(status));
        signedIn.Commit(game, [1], statuses.Add);

        Assert.False(signIn.ok);
        Assert.NotEmpty(signIn.message);
        Assert.False(service.IsSignedIn);
        Assert.True(signedIn.IsSignedIn);
        Assert.Equal(
            [SavedGameStatus.NotSignedIn, SavedGameStatus.NotSignedIn, SavedGameStatus.Unavailable, SavedGameStatus.Unavailable, SavedGameStatus.Unavailable],
            statuses);
        // Holds whether the folder is missing or merely empty; opening a saved game alone must not
        // create a file.
        Assert.False(Directory.Exists(cloud) && Directory.EnumerateFileSystemEntries(cloud).Any());
    }

    [Fact]
    public void A_saved_game_that_cannot_be_read_or_written_fails_with_a_warning()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        FolderSavedGames service = SignedIn(folder.Path);
        // A directory with the saved game's name blocks both reading and writing it as a file,
        // while Open still succeeds.
        Directory.CreateDirectory(folder.File("CloudSave"));
        var statuses = new List<SavedGameStatus>();

        service.Read(Open(service), (status, data) => statuses.Add(status));
        service.Commit(Open(service), [1], statuses.Add);

        Assert.Equal([SavedGameStatus.Failed, SavedGameStatus.Failed], statuses);
        Assert.Equal(2, log.Of(LogType.Warning).Count(m => m.Contains("CloudSave", StringComparison.Ordinal)));
        // Directories are listed too, so the blocking one is expected, and a temporary file left
        // by the failed commit would be found.
        Assert.Equal(["CloudSave"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// The refusal is an exception thrown by Open itself, not a status given to the callback. The
    /// backslash is refused even on systems where it is an ordinary character in file names.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../CloudSave")]
    [InlineData("sub/CloudSave")]
    [InlineData("sub\\CloudSave")]
    public void A_name_that_could_leave_the_folder_is_refused(string name)
    {
        using var folder = new TempFolder();
        FolderSavedGames service = SignedIn(folder.File("cloud"));

        Assert.ThrowsAny<ArgumentException>(() => service.Open(name, (_, _) => { }));
    }

    [Fact]
    public void The_default_folder_is_cloud_beside_the_data_folder_and_an_override_replaces_it()
    {
        using var data = new DataFolderScope();
        using var other = new TempFolder();
        try
        {
            SavedGames.UseFolder(null);
            Assert.Equal(Path.Combine(data.Root, "cloud"), SavedGames.Folder);
            // Current is checked after each change of folder, so a service kept from the earlier
            // folder would fail the test.
            Assert.Equal(SavedGames.Folder, ((FolderSavedGames)SavedGames.Current).Folder);

            SavedGames.UseFolder(other.Path);

            Assert.Equal(other.Path, SavedGames.Folder);
            Assert.Equal(other.Path, ((FolderSavedGames)SavedGames.Current).Folder);
        }
        finally
        {
            // Null restores the default, so later tests don't use the deleted temporary folder.
            SavedGames.UseFolder(null);
        }
    }
}
