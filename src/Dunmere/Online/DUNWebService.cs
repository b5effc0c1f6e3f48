using VARNE.Core;

/// <summary>The game web service's client: the player's identity on the game server.</summary>
public class DUNWebService : SingletonComponent<DUNWebService>
{
    /// <summary>The player's id on the game server; -1 until the server has given one.</summary>
    public long UserId { get; set; } = -1;

    /// <summary>The player's key on the game server; empty until the server has given one.</summary>
    public string UserKey { get; set; } = string.Empty;

    /// <summary>Sessions started on this install including the present one; 1 during the first session.</summary>
    public int SessionsPlayed { get; set; }
}
