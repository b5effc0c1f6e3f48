using DUN;
using VARNE.Cloud;
using VARNE.Core;
using VelmoraNativeBindings;

/// <summary>
/// The game's one way to the player-name accounts (and, as they land, the leaderboards): it makes the
/// player-name controller on first use and passes its operations through, so popups and the web
/// service never hold the controller themselves.
/// </summary>
public class DUNVelmoServices : SingletonComponent<DUNVelmoServices>
{
    IPlayernameController? _playernames;

    public bool LeaderboardsStarted { get; private set; }

    /// <summary>The last scores handed in: level, population, unlocked islands, level progress in percent.</summary>
    public (int, int, int, int)? LastScores { get; private set; }

    /// <summary>The player-name controller, made on first use with the game's cloud id, build number and vendor id; a test may set its own.</summary>
    public IPlayernameController Playernames
    {
        get => _playernames ??= new PlayernameController(OnlineSettings.Get(OnlineSettings.CloudIdKey), GameVersion.BuildNumber,
            NativeBindings.Instance?.VendorID ?? string.Empty);
        set => _playernames = value;
    }

    public void StartLeaderboards() => LeaderboardsStarted = true;

    public string GetInstallUuid() => Playernames.InstallUuid;

    public string GetPlayerUuid() => Playernames.PlayerUuid;

    public string GetPlayerName() => Playernames.PlayerName;

    public bool IsRegisteredInstall() => Playernames.IsInstallRegistered;

    public bool IsLinkedToPlayername() => Playernames.IsLinkedToPlayerName && Playernames.IsPlayerLoggedIn;

    public bool IsLogedInAndLinked() => IsLinkedToPlayername();

    public bool IsValidUsernameAndPassword(string name, string password) => Playernames.IsValidPassword(password) && Playernames.IsValidPlayername(name);

    public CloudRequest<PlayernameErrors?> CreateVelmoPlayer(string name, string password) => Playernames.CreatePlayerName(name, password);

    public CloudRequest<PlayernameErrors?> LoginVelmoPlayer(string name, string password) => Playernames.LinkToPlayerName(name, password);

    public void LogoutVelmoPlayer() => Playernames.LogOutPlayer();

    /// <summary>The key of the message for a player-name error.</summary>
    public static string ServerErrorKey(PlayernameErrors? error) => error switch
    {
        PlayernameErrors.DuplicatePlayername => "VMP_DUPLICATE_USER",
        PlayernameErrors.ProfanePlayername or PlayernameErrors.PlayernameNotFound or PlayernameErrors.IncorrectPassword => "VMP_INVALID_USERNAME_OR_PASSWORD",
        _ => "VMP_ERROR",
    };

    /// <summary>The player's message for a player-name error.</summary>
    public string LocalizeServerErrorCode(PlayernameErrors? error) => global::Localization.GetText(ServerErrorKey(error));

    public void PostNewHighScores(int score1, int score2, int score3, int score4) => LastScores = (score1, score2, score3, score4);
}
