namespace ACDT;

/// <summary>The trusted clock's last confirmation, as it is kept between runs.</summary>
/// <param name="LastConfirmedDateTime">The confirmed UTC time; <see cref="DateTime.MinValue"/> when never confirmed.</param>
/// <param name="LastConfirmedSystemDateTime">The device clock's UTC time at that confirmation.</param>
/// <param name="LastConfirmedDeviceUptime">Whole seconds since boot at that confirmation.</param>
/// <param name="LastConfirmedPlayTime">Seconds of play time counted at that confirmation.</param>
public readonly record struct ProgressRecord(
    DateTime LastConfirmedDateTime,
    DateTime LastConfirmedSystemDateTime,
    long LastConfirmedDeviceUptime,
    float LastConfirmedPlayTime)
{
    /// <summary>What a missing or unreadable record reads as: never confirmed.</summary>
    public static ProgressRecord Empty => new(DateTime.MinValue, DateTime.MinValue, 0, 0f);
}
