namespace VARNE.Cloud;

/// <summary>What a friend published for one game: the game's name and its data.</summary>
public interface IGameInfo
{
    Dictionary<string, object?>? Data { get; }

    string Name { get; }
}
