using System.Collections;
using DUN;
using Stage;
using VARNE.Cloud;
using VARNE.Core;
using VelmoraNativeBindings;

/// <summary>
/// The game's one way to the player-name accounts and the leaderboards: it makes both controllers on
/// first use, runs the board refresh loop, signs and posts the player's scores, and hands screens boards
/// sorted, capped and merged with the player's own current row, so nothing else holds a controller.
/// </summary>
public partial class DUNVelmoServices : SingletonComponent<DUNVelmoServices>
{
    public const int LevelCap = 150;
    public const int PersonalPadding = 4;
    public const string MissingSettingsWarning = "DUN velmo services was loaded with missing editor variables! (Game not loaded from loading screen?)";

    /// <summary>The country of a device that names none, as the leaderboard service takes it.</summary>
    public const string NoCountry = "xx";

    IPlayernameController? _playernames;
    ILeaderboardController? _leaderboards;
    IEnumerator? _refreshLoop;
    bool _checkedSettings;
    bool _failedToLoad;

    public bool LeaderboardsStarted { get; private set; }

    /// <summary>The last scores handed in: level, population, unlocked islands, level progress in percent.</summary>
    public (int, int, int, int)? LastScores { get; private set; }

    /// <summary>The game's cloud id, sent to both services.</summary>
    public string VelmoGameId { get; set; } = OnlineSettings.Get(OnlineSettings.CloudIdKey);

    public string LeaderboardName { get; set; } = "boards";

    public int LeaderboardSize { get; set; } = 100;

    public int LeaderboardSyncInterval { get; set; } = 600;

    /// <summary>The signing key of score records; it ships with every client, so it only deters casual forgery.</summary>
    public string LeaderboardSecret { get; set; } = OnlineSettings.Get(OnlineSettings.RecordSecretKey);

    /// <summary>The device's country code, read when the services are first used.</summary>
    public string CountryCode { get; set; } = string.Empty;

    /// <summary>The player-name controller, made on first use with the game's cloud id, build number and vendor id; a test may set its own.</summary>
    public IPlayernameController Playernames
    {
        get => _playernames ??= new PlayernameController(VelmoGameId, GameVersion.BuildNumber, NativeBindings.Instance?.VendorID ?? string.Empty);
        set => _playernames = value;
    }

    /// <summary>The leaderboard controller, made on first use; a test may set its own.</summary>
    public ILeaderboardController Leaderboards
    {
        get
        {
            CheckSettings();
            return _leaderboards ??= new LeaderboardController(Playernames, LeaderboardName, CountryCode, LeaderboardSize, LeaderboardSyncInterval, VelmoGameId,
                GameVersion.BuildNumber);
        }
        set => _leaderboards = value;
    }

    /// <summary>A setting was missing at start: no refreshes and no posts, the pass-through operations still work.</summary>
    public bool FailedToLoad
    {
        get
        {
            CheckSettings();
            return _failedToLoad;
        }
    }

    void CheckSettings()
    {
        if (_checkedSettings)
            return;
        _checkedSettings = true;
        if (CountryCode.Length == 0)
            CountryCode = NativeBindings.Instance?.CountryCode ?? string.Empty;
        if (CountryCode.Length == 0)
        {
            // A desktop locale such as "C.UTF-8" names no country; the boards are played all the same, the
            // country board being that of the players who name none either.
            CountryCode = NoCountry;
            Log.Info($"The device names no country: the country board is that of \"{NoCountry}\".");
        }
        var missing = new List<string>();
        if (string.IsNullOrEmpty(VelmoGameId))
            missing.Add(OnlineSettings.CloudIdKey);
        if (string.IsNullOrEmpty(LeaderboardSecret))
            missing.Add(OnlineSettings.RecordSecretKey);
        if (missing.Count > 0)
        {
            _failedToLoad = true;
            Log.Warning(MissingSettingsWarning + " Missing: " + string.Join(", ", missing) + "; the leaderboards are neither refreshed nor posted.");
        }
    }

    /// <summary>Registers the install when needed and refreshes the boards now and every sync interval.</summary>
    public void StartLeaderboards()
    {
        LeaderboardsStarted = true;
        if (FailedToLoad || _refreshLoop != null)
            return;
        if (!Playernames.IsInstallRegistered)
            Playernames.RegisterInstall();
        _refreshLoop = RefreshLoop();
        StartRoutine(_refreshLoop);
    }

    IEnumerator RefreshLoop()
    {
        while (true)
        {
            Leaderboards.UpdateLeaderboards();
            yield return new WaitForSeconds(LeaderboardSyncInterval);
        }
    }

    /// <summary>Signs and posts the player's four scores when the player is linked, registered and logged in; the outcome is only logged.</summary>
    public void PostNewHighScores(int score1, int score2, int score3, int score4)
    {
        LastScores = (score1, score2, score3, score4);
        DUNVisitingIslandsManager? visiting = DUNVisitingIslandsManager.InstanceIfAvailable;
        if (FailedToLoad || visiting == null || !Playernames.IsLinkedToPlayerName || !Playernames.IsInstallRegistered || !Playernames.IsPlayerLoggedIn)
            return;
        ScoreRecord record = OwnRecord(score1, score2, score3, score4, visiting.IslandIsSent);
        record.Signature = Leaderboards.SignRecord(record, LeaderboardSecret);
        Leaderboards.UpdateScore(record);
    }

    /// <summary>The player's unsigned record with these scores.</summary>
    public ScoreRecord OwnRecord(int score1, int score2, int score3, int score4, bool islandReady) => new()
    {
        Username = Playernames.PlayerName,
        Veuid = Playernames.PlayerUuid,
        Vegid = Playernames.InstallUuid,
        GameUuid = VelmoGameId,
        CountryCode = CountryCode,
        Data = string.Empty,
        PrimaryScore = score1,
        SecondaryScore = score2,
        TertiaryScore = score3,
        QuaternaryScore = score4,
        IslandReady = islandReady,
        IsCheater = false,
    };

    public string GetInstallUuid() => Playernames.InstallUuid;

    public string GetPlayerUuid() => Playernames.PlayerUuid;

    public string GetPlayerName() => Playernames.PlayerName;

    public bool IsRegisteredInstall() => Playernames.IsInstallRegistered;

    public bool IsLinkedToPlayername() => Playernames.IsLinkedToPlayerName && Playernames.IsPlayerLoggedIn;

    public bool IsLogedInAndLinked() => IsLinkedToPlayername();

    public bool IsTopPlayer() => Leaderboards.InGlobalTop || Leaderboards.InCountryTop;

    public int GetMyGlobalServerRank() => Leaderboards.GlobalRank;

    /// <summary>True when the leaderboard service could not be reached the last time a page was asked for.</summary>
    public bool BoardsUnreachable => (_leaderboards as LeaderboardController)?.Unreachable ?? false;

    /// <summary>Sends a like for that player without waiting for it.</summary>
    public CloudRequest<LeaderboardErrors?> VoteForPlayer(string installUuid) => Leaderboards.Vote(installUuid, true);

    public bool IsValidUsernameAndPassword(string name, string password) => Playernames.IsValidPassword(password) && Playernames.IsValidPlayername(name);

    public CloudRequest<PlayernameErrors?> CreateVelmoPlayer(string name, string password) => Playernames.CreatePlayerName(name, password);

    public CloudRequest<PlayernameErrors?> LoginVelmoPlayer(string name, string password) => Playernames.LinkToPlayerName(name, password);

    public void LogoutVelmoPlayer() => Playernames.LogOutPlayer();

    /// <summary>An install token for the visiting-islands store.</summary>
    public CloudRequest<IAccessToken, PlayernameErrors?> GetVisitingIslandsAccessToken() => Playernames.RequestInstallAccessToken("gamestates");

    /// <summary>The key of the message for a player-name error.</summary>
    public static string ServerErrorKey(PlayernameErrors? error) => error switch
    {
        PlayernameErrors.DuplicatePlayername => "VMP_DUPLICATE_USER",
        PlayernameErrors.ProfanePlayername or PlayernameErrors.PlayernameNotFound or PlayernameErrors.IncorrectPassword => "VMP_INVALID_USERNAME_OR_PASSWORD",
        _ => "VMP_ERROR",
    };

    /// <summary>The player's message for a player-name error.</summary>
    public string LocalizeServerErrorCode(PlayernameErrors? error) => global::Localization.GetText(ServerErrorKey(error));

    public void Run(IEnumerator routine) => VARNE.Scheduling.Scheduler.Instance?.StartRoutine(routine);

    public void Run(string name, IEnumerator routine) => throw new NotImplementedException("Use Run(routine) instead of Run(name, routine).");

    public void Stop(string name) => throw new NotImplementedException("Not supported by DUNVelmoService");
}
