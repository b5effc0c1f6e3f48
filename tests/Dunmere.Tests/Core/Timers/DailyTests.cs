/*
 * Checks Daily, the clock that decides which game day it is, and its Day value. The game day
 * changes at 03:00 local time, is kept in the game's storage root and does not go back when the
 * device clock does. DailyRig supplies a settable wall clock and a timer manager, records day
 * changes as text and detaches its clocks at the end. A test moves the wall clock, then either
 * steps a frame so that the timer notices or calls CheckCurrentDay directly.
 */
using DunmereTests.Core.Scheduling;
using VARNE.Storage;
using VARNEEngine;

namespace DunmereTests.Core.Timers;

public class DailyTests
{
    /// <summary>A daily clock of its own on a fake clock two hours ahead of UTC, with a timer manager.</summary>
    sealed class DailyRig : IDisposable
    {
        readonly List<Daily> _clocks = [];

        public DailyRig(DateTime local)
        {
            Fixture = new ClockFixture(localOffset: TimeSpan.FromHours(2));
            // The time is set before the timer manager and any clock exist, because a Daily
            // settles its day as it is created.
            Fixture.Wall.SetLocal(local);
            Fixture.Add<TimerManager>("Timers");
        }

        public ClockFixture Fixture { get; }

        public List<string> Changes { get; } = [];

        public Daily Create()
        {
            var daily = new Daily();
            // The handler is attached after construction, so the day found while constructing is
            // not in Changes. Clocks made by one rig share this list.
            daily.CurrentDayChanged += (previous, day) => Changes.Add((previous?.ToString() ?? "none") + " -> " + day);
            _clocks.Add(daily);
            return daily;
        }

        public void SetLocal(DateTime local) => Fixture.Wall.SetLocal(local);

        public void Dispose()
        {
            // The clocks let go before the fixture they run on is disposed.
            foreach (Daily daily in _clocks)
                daily.Detach();
            Fixture.Dispose();
        }
    }

    /// <summary>
    /// The day is the date three hours earlier: 02:30 on 7 March less three hours is 23:30 on the
    /// 6th, and 01:00 on 1 January falls on 31 December of the year before.
    /// </summary>
    [Theory]
    [InlineData("2024-03-07T02:30:00", "2024-03-06")]
    [InlineData("2024-03-07T02:59:59", "2024-03-06")]
    [InlineData("2024-03-07T03:00:00", "2024-03-07")]
    [InlineData("2024-03-07T23:59:59", "2024-03-07")]
    [InlineData("2024-01-01T01:00:00", "2023-12-31")]
    public void The_game_day_begins_at_three_in_the_morning_local_time(string local, string day)
    {
        using var rig = new DailyRig(DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture));
        Daily daily = rig.Create();
        Assert.Equal(day, daily.CurrentDay!.ToString());
        Assert.Equal(day, ClockFixture.GameRoot[Daily.PreviousDayStorageKey]!.ToString());
    }

    [Fact]
    public void At_three_oclock_the_timer_changes_the_day_and_stores_it()
    {
        using var rig = new DailyRig(new DateTime(2024, 3, 7, 2, 30, 0));
        Daily daily = rig.Create();
        rig.Fixture.Step();
        // One second before the boundary a frame must change nothing; at exactly 03:00 the next
        // frame must.
        rig.SetLocal(new DateTime(2024, 3, 7, 2, 59, 59));
        rig.Fixture.Step();
        Assert.Empty(rig.Changes);

        rig.SetLocal(new DateTime(2024, 3, 7, 3, 0, 0));
        rig.Fixture.Step();

        Assert.Equal(new[] { "2024-03-06 -> 2024-03-07" }, rig.Changes);
        Assert.Equal(new Daily.Day(2024, 3, 7), ClockFixture.GameRoot[Daily.PreviousDayStorageKey]);
    }

    [Fact]
    public void A_clock_set_back_keeps_the_stored_day_until_the_date_passes_it()
    {
        using var rig = new DailyRig(new DateTime(2024, 3, 9, 12, 0, 0));
        Daily daily = rig.Create();

        // The clock goes back two days, but the stored 9 March is later than 7 March and wins.
        rig.SetLocal(new DateTime(2024, 3, 7, 12, 0, 0));
        daily.CheckCurrentDay();
        Assert.Equal("2024-03-09", daily.CurrentDay!.ToString());
        Assert.Empty(rig.Changes);

        // A new start of the game on the set-back clock also keeps it.
        Daily restarted = rig.Create();
        Assert.Equal("2024-03-09", restarted.CurrentDay!.ToString());

        // No frame is stepped, so the restarted clock's timer does not run and the shared list
        // gets one change, from the clock checked here.
        rig.SetLocal(new DateTime(2024, 3, 10, 3, 0, 0));
        daily.CheckCurrentDay();
        Assert.Equal("2024-03-10", daily.CurrentDay!.ToString());
        Assert.Equal(new[] { "2024-03-09 -> 2024-03-10" }, rig.Changes);
    }

    [Fact]
    public void A_stored_day_read_back_as_a_plain_map_still_holds_the_day_back()
    {
        using var rig = new DailyRig(new DateTime(2024, 3, 7, 12, 0, 0));
        // Stored before the clock is created, as a plain map instead of a Day, so creation has to
        // read the map form and find it later than 7 March.
        ClockFixture.GameRoot[Daily.PreviousDayStorageKey] = new Daily.Day(2024, 3, 9).ToStorage();
        Assert.Equal("2024-03-09", rig.Create().CurrentDay!.ToString());
    }

    [Fact]
    public void A_new_game_checks_the_day_again_without_writing_an_unchanged_day()
    {
        using var rig = new DailyRig(new DateTime(2024, 3, 7, 12, 0, 0));
        rig.Create();
        // A new game empties the root. The day is the same as before, so the check neither writes
        // the key again nor raises a change.
        Storage.NewGame();
        Assert.False(ClockFixture.GameRoot.ContainsKey(Daily.PreviousDayStorageKey));
        Assert.Empty(rig.Changes);
    }

    [Fact]
    public void The_process_day_clock_of_an_earlier_storage_folder_neither_answers_nor_dates_the_next_one()
    {
        using (new DailyRig(new DateTime(2024, 3, 9, 12, 0, 0)))
            Assert.Equal("2024-03-09", Daily.Instance.CurrentDay!.ToString());

        using var rig = new DailyRig(new DateTime(2024, 3, 7, 12, 0, 0));
        Storage.NewGame();
        // Checked before Daily.Instance is read, because creating a clock stores its day and would
        // put the key back.
        Assert.False(ClockFixture.GameRoot.ContainsKey(Daily.PreviousDayStorageKey));
        Assert.Equal("2024-03-07", Daily.Instance.CurrentDay!.ToString());
    }

    /// <summary>
    /// 7 March ends at 03:00 on the 8th: from 23:00 that is four hours, or 14400 seconds, and the
    /// last half second counts as 1.
    /// </summary>
    [Theory]
    [InlineData("2024-03-07T23:00:00", 14400)]
    [InlineData("2024-03-08T02:00:00", 3600)]
    [InlineData("2024-03-08T02:59:59.5", 1)]
    public void The_time_remaining_runs_to_three_oclock_after_the_days_date_rounded_up(string local, int seconds)
    {
        using var rig = new DailyRig(DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(seconds, new Daily.Day(2024, 3, 7).CalculateTimeRemaining());
    }

    [Fact]
    public void A_day_reads_writes_compares_and_prints_as_its_date()
    {
        var day = new Daily.Day(2024, 3, 7);
        Assert.Equal("2024-03-07", day.ToString());
        // The hash is year * 10000 + month * 100 + day.
        Assert.Equal(20240307, day.GetHashCode());
        // The dates are picked so that a later part disagrees with an earlier one: 1 April has the
        // smaller day number, and 31 December 2023 has the larger month and day.
        Assert.True(day.CompareTo(new Daily.Day(2024, 4, 1)) < 0);
        Assert.True(day.CompareTo(new Daily.Day(2023, 12, 31)) > 0);
        Assert.Equal(new DateTime(2024, 3, 7, 0, 0, 0, DateTimeKind.Utc), day.UtcDate);

        var empty = new Daily.Day();
        // The map gives the month alone; the year and day keep their starting values, 1970 and 1.
        empty.FromStorage(new Dictionary<string, object?> { ["Month"] = 5 });
        Assert.Equal("1970-05-01", empty.ToString());
    }

    [Fact]
    public void A_day_survives_the_storage_encoding_as_a_day()
    {
        // Using the nested Day type does not run Daily's static initialiser, so it is run here,
        // whichever test comes first.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Daily).TypeHandle);
        using var stream = new MemoryStream();
        var buffer = new byte[20];
        Storage.SerializeObject(stream, new Dictionary<string, object?> { ["d"] = new Daily.Day(2024, 3, 7) }, buffer, []);
        // Reading starts where writing left off unless the stream is rewound.
        stream.Position = 0;

        var root = Assert.IsType<Dictionary<string, object?>>(Storage.DeserializeObject(stream, buffer, []));
        Assert.Equal(new Daily.Day(2024, 3, 7), root["d"]);
    }
}
