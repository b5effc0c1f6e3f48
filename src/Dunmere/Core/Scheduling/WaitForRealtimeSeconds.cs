using Stage;

/// <summary>An engine wait for a number of seconds of real time, whatever the time scale.</summary>
public class WaitForRealtimeSeconds : CustomWait
{
    readonly float _secondsToWait;
    readonly float _startTime;

    public WaitForRealtimeSeconds(float seconds)
    {
        _secondsToWait = seconds;
        _startTime = Time.RealtimeSinceStartup;
    }

    public override bool KeepWaiting => _secondsToWait > Time.RealtimeSinceStartup - _startTime;
}
