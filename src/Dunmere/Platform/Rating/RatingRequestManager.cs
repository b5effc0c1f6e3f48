using System.Collections;
using Stage;
using VARNE.Core;
using VelmoraNativeBindings;

namespace VARNEEngine;

/// <summary>
/// Decides whether and when the player is asked for a store rating: only a player the game server has
/// marked as interesting, at most once a week, never in the first minute of a run and never again once
/// they went to the store from the popup; then it waits a few seconds and up to thirty more for a calm
/// screen before it shows the popup.
/// </summary>
public abstract partial class RatingRequestManager : IRatingRequestManager
{
    public const int MinimalUserSessionLengthForPopupMinutes = 1;
    public const int MinimumWaitTimeForPopupAfterInteresingEventSeconds = 2;
    public const int MaximumWaitTimeForPopupAfterInteresingEventSeconds = 8;
    public const int TryShowPopupDurationSeconds = 30;
    public const int DaysAfterRatingDismissalToShowNewPopup = 7;

    protected readonly INativeBindings? _nativeBindings;
    protected readonly Messenger _messenger;
    protected readonly string _appID;
    protected readonly int _buildVersion;

    IEnumerator? _tryRoutine;

    sealed class RunState
    {
        public DUN.RoutineRunner? _processRunner;
    }

    static RunState InScope => Scoped<RunState>.Value;

    // The routine runs on a runner kept for the whole process: the component the manager is built with
    // belongs to the loading screen, which goes when the game scene opens, and a routine started on it
    // would stay pending for good, so that no rating request could come for the rest of the run.
    static ref DUN.RoutineRunner? _processRunner => ref InScope._processRunner;

    protected RatingRequestManager(Component component, INativeBindings? nativeBindings, Messenger messenger, string appID, int buildVersion)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(messenger);
        RoutineRunner = component;
        _nativeBindings = nativeBindings;
        _messenger = messenger;
        _appID = appID;
        _buildVersion = buildVersion;
        ZedrinServerEventHandler.RecievedNewNonRegisteredEventToken += HandleNewEventToken;
    }

    ~RatingRequestManager()
    {
        ZedrinServerEventHandler.RecievedNewNonRegisteredEventToken -= HandleNewEventToken;
    }

    /// <summary>The component the manager was built with (the loading screen's).</summary>
    public Component RoutineRunner { get; }

    public INativeBindings? NativeBindings => _nativeBindings;

    public Messenger Messenger => _messenger;

    /// <summary>Seconds of real time since the application started; tests put in their own clock.</summary>
    public Func<double> SessionSeconds { get; set; } = () => Time.RealtimeSinceStartupAsDouble;

    /// <summary>True while a try routine waits or checks for a calm screen.</summary>
    public bool TryPending => _tryRoutine != null;

    /// <summary>All the gates hold: interesting, not shown within a week, a minute into the run, never rated from here.</summary>
    public bool MayShowReviewPopup =>
        UserInterestingForReview
        && WallClock.UtcNow >= LastShown.AddDays(DaysAfterRatingDismissalToShowNewPopup)
        && SessionSeconds() >= MinimalUserSessionLengthForPopupMinutes * 60
        && LastVersionReviewed == 0;

    public void NotifyInterestingEvent()
    {
        if (_tryRoutine != null || !MayShowReviewPopup)
            return;
        _tryRoutine = TryShowRatingRequest();
        ProcessRunner().StartRoutine(_tryRoutine);
    }

    protected abstract bool IsRatingRequestPopupConvenient();

    protected abstract void ShowRatingRequestPopup(Action<bool> answer);

    /// <summary>The handler of a new attribution event token from the game server.</summary>
    public void HandleNewEventToken(string token)
    {
        Log.Info("Recieved new event token! Token: " + token);
        UserInterestingForReview = true;
    }

    static DUN.RoutineRunner ProcessRunner() => _processRunner is { } runner && runner.IsUsable ? runner : _processRunner = new DUN.RoutineRunner("RatingRequestManager");

    IEnumerator TryShowRatingRequest()
    {
        int wait = RandomSource.Shared.Range(MinimumWaitTimeForPopupAfterInteresingEventSeconds, MaximumWaitTimeForPopupAfterInteresingEventSeconds);
        yield return new WaitForSeconds(wait);
        Log.Info("Trying to show get rated popup.");
        for (int attempt = 0; attempt < TryShowPopupDurationSeconds; attempt++)
        {
            if (IsRatingRequestPopupConvenient())
            {
                ShowRatingRequest();
                break;
            }
            yield return new WaitForSeconds(1);
        }
        _tryRoutine = null;
    }

    void ShowRatingRequest()
    {
        ShowRatingRequestPopup(HandleAnswer);
        LastShown = WallClock.UtcNow;
    }

    void HandleAnswer(bool wantsToRate)
    {
        if (!wantsToRate)
        {
            UserInterestingForReview = false;
            return;
        }
        DUN.Analytics.ScreenView("rating_rate_game");
        if (_nativeBindings != null)
            _nativeBindings.RateThisApp(_appID);
        else
            Log.Error("RatingRequestManager: no native bindings; the store page cannot be opened.");
        LastVersionReviewed = _buildVersion;
    }
}
