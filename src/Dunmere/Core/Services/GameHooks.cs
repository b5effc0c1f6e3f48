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

/// <summary>The game server's addresses, from the online settings.</summary>
public interface IServerAddresses
{
    /// <summary>The scheme and host of the game web service (its time page is asked by the trusted clock).</summary>
    string GameWebService { get; }

    /// <summary>The page error reports are posted to.</summary>
    string ErrorUrl { get; }
}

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

/// <summary>The running session as the framework's facade sees it.</summary>
public interface IGameSession
{
    /// <summary>The minutes the player has played; 0 without a game state.</summary>
    long TotalMinutesPlayed { get; }

    void MuteAudio();

    void RestoreAudio();

    /// <summary>Shows the overlay of every loading screen and popup manager.</summary>
    void ShowFullscreenOverlay();

    /// <summary>Hides the overlay of every loading screen and popup manager.</summary>
    void HideFullscreenOverlay();
}

/// <summary>What the storage tells or asks the player, in the game's popups.</summary>
public interface IStorageNotices
{
    /// <summary>Shows that the disk is full, with quitting as the only way out; false when nothing can show it now.</summary>
    bool ShowDiskFull(Action quit);

    /// <summary>
    /// Asks, first in the popup queue, which game to keep; the local level is the game's own, the cloud's
    /// is read when the question opens.
    /// </summary>
    void AskWhichGameToKeep(Action keepCloud, Action keepLocal, Func<int> cloudLevel);

    /// <summary>Tells, first in the popup queue, that the cloud game comes from a newer version of the game.</summary>
    void TellCloudGameIsNewer();
}

/// <summary>
/// The game's change feeds: each watch subscribes to the source that exists now, and ends when the
/// returned subscription is disposed; null when there is no such source.
/// </summary>
public interface IChangeFeeds
{
    /// <summary>The game state's value changes (key, old value, new value).</summary>
    IDisposable? WatchGameState(Action<string, object?, object?> changed);

    /// <summary>The statistics' value changes (key, old value, new value).</summary>
    IDisposable? WatchGameStats(Action<string, object?, object?> changed);

    /// <summary>The goals' achieved changes (the goal's title, else its text form; achieved).</summary>
    IDisposable? WatchGoals(Action<string, bool> changed);
}
