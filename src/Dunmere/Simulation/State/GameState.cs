using Stage;

namespace VARNEEngine;

/// <summary>The framework's game state: the play-time counters every game shares.</summary>
public abstract class GameState<T> : DailyAbstractState<T>
    where T : GameState<T>
{
    public const string TotalMinutesPlayedKey = "TotalMinutesPlayed";
    public const int MAGIC_ELEVEN_SECONDS = 11;

    float _secondsTimer;
    float _minuteTimerInSeconds;

    public int MinutesPlayedInThisSession;
    public int SecondsPlayedInThisSession;

    /// <summary>Fired each time 11 more seconds of play have been counted.</summary>
    public event Action? SecondsPlayedChangedEvent;

    public long TotalMinutesPlayed
    {
        get => GetValue(TotalMinutesPlayedKey, 0L);
        set => SetValue(TotalMinutesPlayedKey, value);
    }

    /// <summary>Adds 11 seconds and fires the event, as the per-frame step does.</summary>
    public void SecondPlayed11()
    {
        SecondsPlayedInThisSession += MAGIC_ELEVEN_SECONDS;
        FireSecondsPlayedChangedEvent();
    }

    public void FireSecondsPlayedChangedEvent() => SecondsPlayedChangedEvent?.Invoke();

    protected override void OnStarted()
    {
        base.OnStarted();
        MinutesPlayedInThisSession = 0;
        SecondsPlayedInThisSession = 0;
    }

    protected override void OnNewGameState() => SetValue(TotalMinutesPlayedKey, 0L);

    protected override void OnUpdate() => CountPlayTime(Time.UnscaledDeltaTime);

    /// <summary>
    /// One frame of play time. A long frame (after a stall) counts at most one 11-second step and one
    /// minute; the rest of it is dropped, so a stalled game does not pile up play time.
    /// </summary>
    internal void CountPlayTime(float seconds)
    {
        _secondsTimer += seconds;
        _minuteTimerInSeconds += seconds;
        if (_secondsTimer > MAGIC_ELEVEN_SECONDS)
        {
            SecondPlayed11();
            _secondsTimer %= MAGIC_ELEVEN_SECONDS;
        }
        if (_minuteTimerInSeconds > 60)
        {
            MinutePlayed();
            _minuteTimerInSeconds %= 60;
        }
    }

    internal float SecondsTimer => _secondsTimer;

    void MinutePlayed()
    {
        int old = MinutesPlayedInThisSession;
        TotalMinutesPlayed = TotalMinutesPlayed + 1;
        MinutesPlayedInThisSession = old + 1;
        int now = MinutesPlayedInThisSession;

        foreach (long length in DUN.Analytics.SessionLengthsInMinutes)
        {
            if (length > old)
            {
                if (length <= now)
                    DUN.Analytics.SessionLength(length);
                break;
            }
        }

        int sessions = DUNWebService.InstanceIfAvailable?.SessionsPlayed ?? 0;
        if (sessions == 1)
            DUN.Analytics.LogEventsWhenPassingThreshold(DUN.Analytics.ConversionEventSession1SessionLength, old, now);
        else if (sessions == 2)
            DUN.Analytics.LogEventsWhenPassingThreshold(DUN.Analytics.ConversionEventSession2SessionLength, old, now);
    }
}
