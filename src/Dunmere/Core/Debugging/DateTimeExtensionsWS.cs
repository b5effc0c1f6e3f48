using System.Globalization;

namespace VARNE.Core.Utilities;

/// <summary>Date helpers that behave the same on every platform the framework targets.</summary>
public static class DateTimeExtensionsWS
{
    /// <summary>The date and time made of these parts in the given calendar and of the given kind.</summary>
    public static DateTime NewDateTime(
        int year, int month, int day, int hour, int minute, int second, int millisecond, Calendar calendar, DateTimeKind kind) =>
        new(year, month, day, hour, minute, second, millisecond, calendar, kind);
}
