namespace ACDT;

/// <summary>Where the trusted clock's last confirmed time came from.</summary>
public enum TimestampSource
{
    /// <summary>The device clock, which the player can set.</summary>
    Guess = 0,

    /// <summary>The time since the device booted, counted on from an earlier confirmation.</summary>
    Device = 1,

    /// <summary>The "Date" header of the game server's time page.</summary>
    Server = 2,
}
