using Stage;

namespace Device.SavedGames;

/// <summary>
/// The desktop's saved-games service: every saved game is one file in a folder, named after the saved
/// game. Two installs that are given the same folder share their saved games, as two phones of one
/// player share them through the service. Sign-in succeeds whenever the service is available; with
/// <see cref="Available"/> false it behaves as a service that cannot be reached.
/// </summary>
public sealed class FolderSavedGames : ISavedGamesService
{
    bool _signedIn;

    public FolderSavedGames(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>The folder that holds the saved games.</summary>
    public string Folder { get; }

    /// <summary>False makes every request fail as a service out of reach does; true by default.</summary>
    public bool Available { get; set; } = true;

    public bool IsSignedIn => _signedIn;

    public void SignIn(Action<bool, string> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (!Available)
        {
            answer(false, "The saved-games service cannot be reached.");
            return;
        }
        _signedIn = true;
        answer(true, string.Empty);
    }

    public void Open(string name, Action<SavedGameStatus, SavedGame?> answer)
    {
        CheckName(name);
        ArgumentNullException.ThrowIfNull(answer);
        SavedGameStatus status = Ready();
        answer(status, status == SavedGameStatus.Success ? new SavedGame(name) : null);
    }

    public void Read(SavedGame game, Action<SavedGameStatus, byte[]?> answer)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(answer);
        SavedGameStatus status = Ready();
        if (status != SavedGameStatus.Success)
        {
            answer(status, null);
            return;
        }
        byte[] data;
        try
        {
            data = File.ReadAllBytes(PathOf(game));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Nothing was ever committed.
            data = [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The saved game '{game.Name}' cannot be read from {Folder}: {e.Message}");
            answer(SavedGameStatus.Failed, null);
            return;
        }
        answer(SavedGameStatus.Success, data);
    }

    public void Commit(SavedGame game, byte[] data, Action<SavedGameStatus> answer)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(answer);
        SavedGameStatus status = Ready();
        if (status != SavedGameStatus.Success)
        {
            answer(status);
            return;
        }
        string path = PathOf(game);
        // Another install may read the folder at any moment: the bytes go into a file of this commit's
        // own and replace the saved game in one rename, so a reader sees the old game or the new one, whole.
        string temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The saved game '{game.Name}' cannot be written to {Folder}: {e.Message}");
            TryDelete(temporary);
            answer(SavedGameStatus.Failed);
            return;
        }
        answer(SavedGameStatus.Success);
    }

    SavedGameStatus Ready()
    {
        if (!_signedIn)
            return SavedGameStatus.NotSignedIn;
        return Available ? SavedGameStatus.Success : SavedGameStatus.Unavailable;
    }

    string PathOf(SavedGame game) => Path.Combine(Folder, game.Name);

    // The name becomes a file name in the folder, so it must stay a plain name inside it.
    static void CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('\\'))
            throw new ArgumentException($"'{name}' cannot name a saved game.", nameof(name));
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
