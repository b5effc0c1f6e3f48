namespace VARNE.Core;

/// <summary>The player's account on the game server, while the game web service exists.</summary>
public interface IPlayerAccount
{
    /// <summary>True while the game web service exists.</summary>
    bool IsAvailable { get; }

    /// <summary>The player's id on the server; meaningful only while <see cref="IsAvailable"/>.</summary>
    long UserId { get; }

    /// <summary>The player's key on the server; meaningful only while <see cref="IsAvailable"/>.</summary>
    string UserKey { get; }

    /// <summary>Adds a handler for each completed pull of the web service; nothing without one.</summary>
    void AddPullRequestCompletedHandler(Action action);

    /// <summary>Asks the web service for a pull now; nothing without one.</summary>
    void ForcePullRequest();
}
