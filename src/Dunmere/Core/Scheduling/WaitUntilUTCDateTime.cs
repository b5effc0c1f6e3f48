using Stage;

/// <summary>An engine wait until a UTC date-time has come.</summary>
public class WaitUntilUTCDateTime : CustomWait
{
    readonly DateTime _endDateTime;

    public WaitUntilUTCDateTime(DateTime endDateTime)
    {
        _endDateTime = endDateTime;
    }

    public override bool KeepWaiting => _endDateTime > WallClock.UtcNow;
}
