namespace DUN;

/// <summary>
/// A self-checking scene that may play on where another left off: opened on the data folder that scene played
/// on, in a new process, as the game started again. Its test plays the two one after the other.
/// </summary>
public interface IContinuesScene
{
    /// <summary>The scene whose game this one continues; null when it starts a game of its own.</summary>
    string? Continues { get; }
}
