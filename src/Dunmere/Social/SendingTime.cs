using System.Globalization;
using Stage;

namespace VARNE.Cloud;

/// <summary>
/// The texts under which gift sends are recorded: the local time of the send in the 24-hour form with its
/// offset from UTC, invariant whatever the device's language, so an afternoon send and one on a device in
/// another zone read back as the moment they were. Texts of the older 12-hour form (month first, no
/// morning or afternoon marker) are still read, as that form always read them: as a morning hour.
/// </summary>
public static class SendingTime
{
    public const string Format = "yyyy-MM-dd'T'HH:mm:ss.fffzzz";
    public const string OldFormat = "MM/dd/yyyy hh:mm:ss.fff";

    public static string Write(DateTimeOffset local) => local.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>Now, as the wall clock's local time with its offset.</summary>
    public static DateTimeOffset Now
    {
        get
        {
            DateTime utc = WallClock.UtcNow;
            TimeSpan offset = WallClock.LocalZone.GetUtcOffset(utc);
            return new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Unspecified) + offset, offset);
        }
    }

    public static bool TryRead(string? text, out DateTimeOffset when)
    {
        when = default;
        if (string.IsNullOrEmpty(text))
            return false;
        if (DateTimeOffset.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out when))
            return true;
        if (!DateTime.TryParseExact(text, OldFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime old))
            return false;
        when = new DateTimeOffset(old, WallClock.LocalZone.GetUtcOffset(old));
        return true;
    }
}
