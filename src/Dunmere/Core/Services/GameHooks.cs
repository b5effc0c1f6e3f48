namespace VARNE.Core;

/// <summary>
/// What the framework's lower folders need of the game above them, set by the game at start-up
/// (<c>GameHooksInstaller</c>): Core and Persistence name no subsystem above them, so a subsystem's
/// answer reaches them only through one of these. Until the game sets them, each answers as a game
/// without that subsystem would.
/// </summary>
public static class GameHooks
{
    /// <summary>The game server's addresses.</summary>
    public static IServerAddresses Server { get; set; } = NoServer.Instance;

    /// <summary>The player's account on the game server.</summary>
    public static IPlayerAccount Account { get; set; } = NoAccount.Instance;

    /// <summary>The running game session: its audio, its play time and its full-screen overlay.</summary>
    public static IGameSession Session { get; set; } = NoSession.Instance;

    /// <summary>What the storage has to tell the player.</summary>
    public static IStorageNotices Notices { get; set; } = NoNotices.Instance;

    /// <summary>The changes of the game's state, statistics and goals, for the developers' watcher.</summary>
    public static IChangeFeeds Changes { get; set; } = NoChanges.Instance;

    sealed class NoServer : IServerAddresses
    {
        public static readonly NoServer Instance = new();

        public string GameWebService => string.Empty;

        public string ErrorUrl => string.Empty;
    }

    sealed class NoAccount : IPlayerAccount
    {
        public static readonly NoAccount Instance = new();

        public bool IsAvailable => false;

        public long UserId => -1;

        public string UserKey => string.Empty;

        public void AddPullRequestCompletedHandler(Action action)
        {
        }

        public void ForcePullRequest()
        {
        }
    }

    sealed class NoSession : IGameSession
    {
        public static readonly NoSession Instance = new();

        public long TotalMinutesPlayed => 0;

        public void MuteAudio()
        {
        }

        public void RestoreAudio()
        {
        }

        public void ShowFullscreenOverlay()
        {
        }

        public void HideFullscreenOverlay()
        {
        }
    }

    sealed class NoNotices : IStorageNotices
    {
        public static readonly NoNotices Instance = new();

        public bool ShowDiskFull(Action quit) => false;

        public void AskWhichGameToKeep(Action keepCloud, Action keepLocal, Func<int> cloudLevel)
        {
        }

        public void TellCloudGameIsNewer()
        {
        }
    }

    sealed class NoChanges : IChangeFeeds
    {
        public static readonly NoChanges Instance = new();

        public IDisposable? WatchGameState(Action<string, object?, object?> changed) => null;

        public IDisposable? WatchGameStats(Action<string, object?, object?> changed) => null;

        public IDisposable? WatchGoals(Action<string, bool> changed) => null;
    }
}
