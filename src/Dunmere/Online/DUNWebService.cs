using System.Collections;
using VARNE.Core;
using VARNEEngine;

/// <summary>
/// The game web service's client: the player's identity on the game server (friend code and user id), what
/// the server tells it on each pull (sale, undelivered currencies, flags, tuning and the server properties),
/// the action requests, and the session count. Its state is kept through its <see cref="Serializing"/>
/// component; reading it back starts the pull loop.
/// </summary>
public partial class DUNWebService : SingletonComponent<DUNWebService>
{
    public const long TimeBetweenPullRequests = 900;
    public const long MinimumWaitTime = 10;
    public const long MinimumExtraWaitTime = 60;
    public const long MaximumExtraWaitTime = 600;
    public const int CheaterTypeNotSet = -1;

    /// <summary>The time-out callers give to action requests they send themselves, such as the price points.</summary>
    public const int DefaultWebTimeoutSeconds = 5;

    /// <summary>The largest pull reply read: a few hundred properties fit many times over.</summary>
    public const long MaxPullReplyBytes = 256 * 1024;

    /// <summary>The largest action reply read (the price-point table is the longest).</summary>
    public const long MaxActionReplyBytes = 1024 * 1024;

    /// <summary>The last pull time of an install that never pulled: its first pull waits only the minimum.</summary>
    public const long NeverPulled = -3600;

    /// <summary>The component that keeps this service's state; set with the scene.</summary>
    public Serializing? serializing;

    Dictionary<string, string> _properties = [];
    long _lastPullTime = NeverPulled;
    long _extraWait;
    int _lastCheaterValue = CheaterTypeNotSet;
    IEnumerator? _pullLoop;
    IEnumerator? _waitRoutine;
    bool _requestInFlight;
    string _userKeySentToFirebase = string.Empty;

    /// <summary>The player's key on the game server (the friend code); empty until the server has given one.</summary>
    public string UserKey { get; set; } = string.Empty;

    /// <summary>The player's id on the game server; -1 until the server has given one.</summary>
    public long UserId { get; set; } = -1;

    public bool UpdateAvailable { get; private set; }

    /// <summary>Currencies the server delivered that the island controller has not handed to the player yet.</summary>
    public Currencies Undelivered { get; private set; } = new();

    public Currencies FriendRewards { get; private set; } = new();

    public string Sale { get; private set; } = string.Empty;

    public DateTime SaleExpiry { get; private set; } = DateTime.MaxValue;

    public string Offerwall { get; private set; } = string.Empty;

    public HashSet<string> Specials { get; } = [];

    public HashSet<string> NewBuildings { get; } = [];

    public string PricepointPrefix { get; private set; } = string.Empty;

    public string Currency { get; private set; } = string.Empty;

    public int DaysPlayed { get; private set; }

    public bool IsCheater { get; private set; }

    public bool UseBadge { get; private set; }

    public bool VideoSpeedupEnabled { get; private set; }

    public int VideoSpeedupMaxCurrency { get; private set; } = 2;

    public int VideoSpeedupMinSeconds { get; private set; } = 60;

    /// <summary>Sessions started on this install including the present one; 1 during the first session.</summary>
    public int SessionsPlayed { get; set; }

    /// <summary>True from the first successful pull of this run on.</summary>
    public bool HasPulled { get; private set; }

    /// <summary>True once the stored state has been read.</summary>
    public bool Deserialized { get; private set; }

    /// <summary>The server properties of the last good pull reply (or, before the first pull, of the last session's).</summary>
    public IReadOnlyDictionary<string, string> Properties => _properties;

    /// <summary>The raw text of the last good pull reply.</summary>
    public string LastResponse { get; private set; } = string.Empty;

    /// <summary>Whole UTC seconds (since year 1) of the last good pull; <see cref="NeverPulled"/> before any.</summary>
    public long LastPullTime => _lastPullTime;

    /// <summary>The back-off added to the wait after failed pulls, in seconds.</summary>
    public long ExtraWait => _extraWait;

    /// <summary>True while the pull loop waits for its next pull.</summary>
    public bool IsWaiting => _waitRoutine != null;

    /// <summary>True while a pull request is under way.</summary>
    public bool IsRequesting => _requestInFlight;

    /// <summary>True from <see cref="ForcePullRequest"/> until the pull loop has started the next pull.</summary>
    public bool IsPullForced { get; private set; }

    /// <summary>True after a pull that got no answer at all (no connection), until a pull succeeds.</summary>
    public bool IsUnreachable { get; private set; }

    /// <summary>Raised after every failed pull; screens waiting for the server tell the player.</summary>
    public event Action? PullFailed;

    /// <summary>Raised after every successful pull, once every field is set and the state is saved.</summary>
    public event PullRequestCompletedHandler? PullRequestCompleted;

    public string GetApiProperty(string key) => _properties.TryGetValue(key, out string? value) ? value : string.Empty;

    public bool HasApiProperty(string key) => _properties.ContainsKey(key);

    /// <summary>Ends the wait between pulls so that the next pull goes out at the scheduler's next update; nothing while a pull is under way.</summary>
    public void ForcePullRequest()
    {
        if (_requestInFlight)
            return;
        IsPullForced = true;
        if (_waitRoutine != null)
        {
            VARNE.Scheduling.Scheduler.InstanceIfAvailable?.StopRoutine(_waitRoutine);
            _waitRoutine = null;
        }
    }

    /// <summary>Empties the undelivered currencies (the island controller has given them) and saves at once.</summary>
    public void ClearUndelivered()
    {
        Undelivered = new Currencies();
        SaveState();
    }

    /// <summary>Marks the run as pulled and raises <see cref="PullRequestCompleted"/>.</summary>
    internal void OnPullRequestCompleted()
    {
        IsPullForced = false;
        HasPulled = true;
        PullRequestCompleted?.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (_pullLoop != null && VARNE.Scheduling.Scheduler.InstanceIfAvailable is { } scheduler)
        {
            if (_waitRoutine != null)
                scheduler.StopRoutine(_waitRoutine);
            if (scheduler.IsRunning(_pullLoop))
                scheduler.StopRoutine(_pullLoop);
        }
        _pullRequest?.Dispose();
        _pullRequest = null;
        _requestInFlight = false;
        _pullLoop = null;
        _waitRoutine = null;
        base.OnDestroyed();
    }
}
