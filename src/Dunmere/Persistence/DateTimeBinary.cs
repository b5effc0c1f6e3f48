using Stage;

namespace VARNE.Storage;

/// <summary>
/// The 64-bit binary form of a date-time in storage: ticks in bits 0 to 61, the kind in bits 62 and 63
/// (UTC bit 62, local bit 63). A local time travels as the ticks of the same instant in UTC and comes
/// back as local time of the reading device.
/// </summary>
internal static class DateTimeBinary
{
    const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    const long UtcFlag = 0x4000_0000_0000_0000;
    const long LocalFlag = unchecked((long)0x8000_0000_0000_0000);

    public static long ToBinary(DateTime time) => time.Kind switch
    {
        DateTimeKind.Utc => time.Ticks | UtcFlag,
        DateTimeKind.Local => TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(time, DateTimeKind.Unspecified), WallClock.LocalZone).Ticks | LocalFlag,
        _ => time.Ticks,
    };

    /// <exception cref="ArgumentException">The ticks lie outside the range of a date-time.</exception>
    public static DateTime FromBinary(long value)
    {
        long ticks = value & TicksMask;
        if (ticks > DateTime.MaxValue.Ticks)
            throw new ArgumentException("The stored date-time " + value + " is out of range.", nameof(value));
        if ((value & LocalFlag) != 0)
            return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(new DateTime(ticks, DateTimeKind.Utc), WallClock.LocalZone), DateTimeKind.Local);
        return new DateTime(ticks, (value & UtcFlag) != 0 ? DateTimeKind.Utc : DateTimeKind.Unspecified);
    }
}
