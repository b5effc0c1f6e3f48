namespace Stage;

/// <summary>The source of wall-clock time. Tests replace it to move time at will.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }

    TimeZoneInfo LocalZone { get; }
}

/// <summary>The process-wide wall clock. Game code reads time here, never from <see cref="DateTime"/>.</summary>
public static class WallClock
{
    sealed class SystemClock : IWallClock
    {
        public DateTime UtcNow => DateTime.UtcNow;

        public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
    }

    static readonly IWallClock _system = new SystemClock();

    /// <summary>The operating system's clock.</summary>
    public static IWallClock System => _system;

    sealed class RunState
    {
        public IWallClock Current = _system;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>The clock in use; set it to a fake in tests and back to <see cref="System"/> after.</summary>
    public static IWallClock Current
    {
        get => InScope.Current;
        set => InScope.Current = value;
    }

    public static DateTime UtcNow => Current.UtcNow;

    /// <summary>Local time in the clock's zone, with <see cref="DateTimeKind.Local"/>.</summary>
    public static DateTime Now => DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(Current.UtcNow, Current.LocalZone), DateTimeKind.Local);

    public static TimeZoneInfo LocalZone => Current.LocalZone;
}
