namespace DunmereServer;

/// <summary>Where the server listens, where it keeps its database and content, and which clock it reads.</summary>
public sealed class ServerOptions
{
    /// <summary>The loopback port that the game's default settings point at.</summary>
    public const int DefaultPort = 5310;

    /// <summary>The path prefix of the game web service's pages.</summary>
    public const string WebPrefix = "/web";

    /// <summary>The port to listen on; 0 lets the system pick a free one (tests).</summary>
    public int Port { get; init; } = DefaultPort;

    public string DatabasePath { get; init; } = DefaultDatabasePath;

    /// <summary>The folder of the price-point texts.</summary>
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// The host names requests may name in their Host header (any port); a request naming another is
    /// refused, so a web page whose own name was made to point at this machine gets no answer.
    /// </summary>
    public IReadOnlyList<string> AllowedHosts { get; init; } = ["localhost", "127.0.0.1", "[::1]"];

    /// <summary>Whether "/dlc/test-mode" may make downloads fail: for the tests and for trying the game's failure paths, never a served game.</summary>
    public bool TestModes { get; init; }

    /// <summary>Redeem attempts one player may make in <see cref="RedeemWindow"/>.</summary>
    public int RedeemAttemptsPerPlayer { get; init; } = 10;

    /// <summary>Redeem attempts one network address may make in <see cref="RedeemWindow"/>, over all players.</summary>
    public int RedeemAttemptsPerAddress { get; init; } = 60;

    public TimeSpan RedeemWindow { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>How many players may redeem one player's friend code.</summary>
    public int FriendCodeLimit { get; init; } = 20;

    /// <summary>Crash reports one network address may send in <see cref="CrashReportWindow"/>; a game sends one now and then.</summary>
    public int CrashReportsPerAddress { get; init; } = 20;

    public TimeSpan CrashReportWindow { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>The most crash reports kept; the oldest go first.</summary>
    public int MaxCrashReportsKept { get; init; } = 1000;

    /// <summary>The most bytes of crash reports kept (a report may have up to 256 KB); the oldest go first.</summary>
    public long MaxCrashReportBytesKept { get; init; } = 32L * 1024 * 1024;

    /// <summary>The path prefix of the player-name service: installs, accounts and the token endpoints under "/login/".</summary>
    public const string AccountsPrefix = "/accounts";

    /// <summary>PBKDF2 rounds for passwords and install secrets.</summary>
    public int HashIterations { get; init; } = 100_000;

    /// <summary>How long an access token is good for.</summary>
    public TimeSpan AccessTokenLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>A refresh token unused for this long is no longer taken; each use hands out its successor.</summary>
    public TimeSpan RefreshTokenLifetime { get; init; } = TimeSpan.FromDays(90);

    /// <summary>
    /// How long a refresh token is still taken once its successor has been used: requests the game sent
    /// with it a moment before are answered (the game's requests time out after ten seconds).
    /// </summary>
    public TimeSpan RefreshTokenGrace { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>The most refresh tokens one account keeps; the longest unused go first.</summary>
    public int MaxRefreshTokensPerAccount { get; init; } = 100;

    /// <summary>Logins one name (a player name, or an install id) may try in <see cref="AccountWindow"/>.</summary>
    public int LoginAttemptsPerName { get; init; } = 20;

    /// <summary>Accounts one install may try to create in <see cref="AccountWindow"/>.</summary>
    public int CreationAttemptsPerInstall { get; init; } = 10;

    /// <summary>Installs one network address may register in <see cref="AccountWindow"/>.</summary>
    public int RegistrationsPerAddress { get; init; } = 30;

    public TimeSpan AccountWindow { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>The path prefix of the leaderboard service.</summary>
    public const string LeaderboardsPrefix = "/leaderboards";

    /// <summary>The path prefix of the visiting-islands store.</summary>
    public const string IslandsPrefix = "/islands";

    /// <summary>The key score records are signed with; the game's default setting is the same (and so it only deters).</summary>
    public string RecordSecret { get; init; } = "local-record-secret";

    /// <summary>The character appended to a record's signed text; the game's default setting is the same.</summary>
    public char RecordSuffix { get; init; } = 'q';

    /// <summary>Records one install may post in <see cref="RecordWindow"/> (the game posts every five minutes).</summary>
    public int RecordPostsPerInstall { get; init; } = 10;

    public TimeSpan RecordWindow { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Likes one install may give in a rolling day.</summary>
    public int LikesPerDay { get; init; } = 10;

    /// <summary>The path prefix of the message service.</summary>
    public const string MessagesPrefix = "/messages";

    /// <summary>Messages one account may send in <see cref="MessageWindow"/>.</summary>
    public int MessageSendsPerAccount { get; init; } = 60;

    public TimeSpan MessageWindow { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>The most messages an inbox holds; sends to a full inbox are refused.</summary>
    public int MaxMessagesPerAccount { get; init; } = 500;

    /// <summary>The largest data of one message, as JSON text.</summary>
    public int MaxMessageDataBytes { get; init; } = 8 * 1024;

    /// <summary>The path prefix of the friends service.</summary>
    public const string FriendsPrefix = "/friends";

    /// <summary>Invitations one account may send in <see cref="FriendWindow"/>.</summary>
    public int FriendInvitesPerAccount { get; init; } = 30;

    public TimeSpan FriendWindow { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>The most invitations of one account that may wait for an answer at once.</summary>
    public int MaxOpenInvites { get; init; } = 100;

    /// <summary>The largest game data a player shows their friends, as JSON text.</summary>
    public int MaxFriendInfoBytes { get; init; } = 4 * 1024;

    /// <summary>"$XDG_DATA_HOME/Dunmere-server/server.db" (or under ~/.local/share).</summary>
    public static string DefaultDatabasePath
    {
        get
        {
            string? data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(data))
                data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(data, "Dunmere-server", "server.db");
        }
    }
}
