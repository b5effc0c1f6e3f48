namespace Device.SavedGames;

/// <summary>An opened saved game: the handle a read or a commit names.</summary>
public sealed class SavedGame
{
    internal SavedGame(string name) => Name = name;

    public string Name { get; }
}
