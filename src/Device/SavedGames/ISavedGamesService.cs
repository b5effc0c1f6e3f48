namespace Device.SavedGames;

/// <summary>
/// The platform's saved-games service as the game reaches it: the player signs in, a saved game is opened
/// by name, and its bytes are read or replaced. Answers come through the callbacks, on the main thread;
/// the desktop service answers before the call returns, a phone's service later.
/// </summary>
public interface ISavedGamesService
{
    /// <summary>True once a sign-in has succeeded.</summary>
    bool IsSignedIn { get; }

    /// <summary>Signs the player in; answers whether it worked and, when it did not, the service's message.</summary>
    void SignIn(Action<bool, string> answer);

    /// <summary>Opens the saved game of that name (a new, empty one when there is none yet).</summary>
    /// <exception cref="ArgumentException">The name is empty or could leave the service's own storage.</exception>
    void Open(string name, Action<SavedGameStatus, SavedGame?> answer);

    /// <summary>Reads an opened saved game's bytes; an empty array when nothing was ever committed.</summary>
    void Read(SavedGame game, Action<SavedGameStatus, byte[]?> answer);

    /// <summary>Replaces an opened saved game's bytes as a whole.</summary>
    void Commit(SavedGame game, byte[] data, Action<SavedGameStatus> answer);
}
