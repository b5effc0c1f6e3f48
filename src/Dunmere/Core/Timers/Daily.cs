using System.Globalization;
using Stage;
using VARNE.Storage;

namespace VARNEEngine;

/// <summary>
/// Which game day it is. A game day begins at 03:00 local time, and the day never goes back: the last day
/// announced is kept in the game's storage, so a clock set back keeps that day until the date passes it.
/// </summary>
public class Daily : Singleton<Daily>
{
    public const int NewDayHourOffset = 3;
    public const string PreviousDayStorageKey = "Daily.PreviousDay";

    public delegate void CurrentDayChangedEventHandler(Day? previousDay, Day newDay);

    /// <summary>Raised when the game day changes, with the day before (null at the first check) and the new one.</summary>
    public event CurrentDayChangedEventHandler? CurrentDayChanged;

    readonly Calendar _calendar;
    Day? _currentDay;
    readonly Timer? _dayTimer;

    /// <summary>Checks the day now and then at every 03:00 local time, and again when a new game begins.</summary>
    internal Daily()
    {
        _calendar = new GregorianCalendar(GregorianCalendarTypes.USEnglish);
        CheckCurrentDay();
        _dayTimer = TimerManager.Instance?.CreateClockTimer(
            DateTimeKind.Local, TimeSpan.FromHours(NewDayHourOffset), TimeSpan.FromDays(1), CheckCurrentDay);
        Storage.NewGameEvent += OnNewGame;
    }

    /// <summary>A calendar date of the game's days; stored as "Year", "Month" and "DayOfMonth".</summary>
    public sealed class Day : IStorable, IComparable<Day>
    {
        int _year;
        int _month;
        int _dayOfMonth;

        public Day()
            : this(1970, 1, 1)
        {
        }

        public Day(int year, int month, int dayOfMonth)
        {
            _year = year;
            _month = month;
            _dayOfMonth = dayOfMonth;
        }

        public int Year => _year;

        public int Month => _month;

        public int DayOfMonth => _dayOfMonth;

        /// <summary>Local midnight at the start of this date.</summary>
        public DateTime Date => new(_year, _month, _dayOfMonth, 0, 0, 0, DateTimeKind.Local);

        /// <summary>UTC midnight at the start of this date.</summary>
        public DateTime UtcDate => new(_year, _month, _dayOfMonth, 0, 0, 0, DateTimeKind.Utc);

        /// <summary>Seconds, rounded up, until this game day ends at 03:00 local time of the next date.</summary>
        public int CalculateTimeRemaining()
        {
            DateTime end = Date.AddDays(1).AddHours(NewDayHourOffset);
            return (int)Math.Ceiling((end - WallClock.Now).TotalSeconds);
        }

        public override bool Equals(object? obj) =>
            obj is Day other && other._year == _year && other._month == _month && other._dayOfMonth == _dayOfMonth;

        public override int GetHashCode() => _year * 10000 + _month * 100 + _dayOfMonth;

        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "{0:D4}-{1:D2}-{2:D2}", _year, _month, _dayOfMonth);

        public void FromStorage(Dictionary<string, object?>? storage)
        {
            _year = Read(storage, "Year", 1970);
            _month = Read(storage, "Month", 1);
            _dayOfMonth = Read(storage, "DayOfMonth", 1);
        }

        public Dictionary<string, object?> ToStorage() => new()
        {
            ["Year"] = _year,
            ["Month"] = _month,
            ["DayOfMonth"] = _dayOfMonth,
        };

        public int CompareTo(Day? other)
        {
            if (other is null)
                return 1;
            if (_year != other._year)
                return _year - other._year;
            if (_month != other._month)
                return _month - other._month;
            return _dayOfMonth - other._dayOfMonth;
        }

        static int Read(Dictionary<string, object?>? storage, string key, int fallback) =>
            storage != null && storage.TryGetValue(key, out object? value) && value is int number ? number : fallback;
    }

    public Day? CurrentDay => _currentDay;

    /// <summary>Works out the game day, keeps the stored day when it is later, and announces a change.</summary>
    public void CheckCurrentDay()
    {
        DateTime now = WallClock.Now;
        DateTime dayStart = now.Hour >= NewDayHourOffset ? now : _calendar.AddHours(now, -NewDayHourOffset);
        var day = new Day(_calendar.GetYear(dayStart), _calendar.GetMonth(dayStart), _calendar.GetDayOfMonth(dayStart));

        Dictionary<string, object?> root = Storage.Get(StorageLifecycle.Game)!.Root;
        if (root.TryGetValue(PreviousDayStorageKey, out object? stored))
        {
            // A save read before this class registered its day holds the day's plain map.
            Day? previous = stored as Day;
            if (previous == null && stored is Dictionary<string, object?> map)
            {
                previous = new Day();
                previous.FromStorage(map);
            }

            if (previous != null)
            {
                if (previous.CompareTo(day) > 0)
                    day = previous;
            }
            else
            {
                Log.Error("\"" + PreviousDayStorageKey + "\" does not hold a day (" + (stored?.GetType().Name ?? "null")
                    + "); the day is taken from the clock.");
            }
        }

        if (day.Equals(_currentDay))
            return;
        Day? previousDay = _currentDay;
        _currentDay = day;
        root[PreviousDayStorageKey] = day;
        FireCurrentDayChangedEvent(previousDay, day);
    }

    protected virtual void FireCurrentDayChangedEvent(Day? previousDay, Day newDay) =>
        CurrentDayChanged?.Invoke(previousDay, newDay);

    void OnNewGame() => CheckCurrentDay();

    /// <summary>Lets go of the timer and the new-game event (for a clock that is not the process's own).</summary>
    internal void Detach()
    {
        _dayTimer?.Cancel();
        Storage.NewGameEvent -= OnNewGame;
    }

    /// <summary>
    /// Retires the process's day clock, if one was made: it lets go of its timer and new-game event, and the
    /// next use makes a fresh one that reads its day from the storage and the clock in use then.
    /// </summary>
    internal static void Retire()
    {
        if (!IsAvailable)
            return;
        Instance.Detach();
        ForgetInstance();
    }
}
