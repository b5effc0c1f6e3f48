using VARNE.Core;

/// <summary>The game web service's client: the player's identity on the game server and its periodic pull.</summary>
public class DUNWebService : SingletonComponent<DUNWebService>
{
    /// <summary>The player's id on the game server; -1 until the server has given one.</summary>
    public long UserId { get; set; } = -1;

    /// <summary>The player's key on the game server; empty until the server has given one.</summary>
    public string UserKey { get; set; } = string.Empty;

    /// <summary>Sessions started on this install including the present one; 1 during the first session.</summary>
    public int SessionsPlayed { get; set; }

    /// <summary>Raised after each pull of the server's user properties.</summary>
    public event Action? PullRequestCompleted;

    /// <summary>True from <see cref="ForcePullRequest"/> until the pull loop has started the next pull.</summary>
    public bool IsPullForced { get; private set; }

    /// <summary>Ends the current wait between pulls so that the next pull runs at once.</summary>
    public void ForcePullRequest() => IsPullForced = true;

    /// <summary>Announces a finished pull; the pull loop calls it.</summary>
    internal void OnPullRequestCompleted()
    {
        IsPullForced = false;
        PullRequestCompleted?.Invoke();
    }
}
