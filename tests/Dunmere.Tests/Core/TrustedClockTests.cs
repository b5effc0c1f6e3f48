/*
 * Checks AntiCheatDateTime, a static clock that builds the current time from a stored
 * confirmation, the device's uptime, the device clock, play time and a time server's Date header.
 * A test picks the stored ProgressRecord and the device state, calls Start, and reads UtcNow and
 * the source of the last confirmation: Device when uptime carried on, Guess when the device clock
 * had to be used, Server after an accepted answer. ClockScope replaces the static surroundings and
 * restores them, and must be disposed since the clock's state is shared by the process. Tests
 * without a host start it as not playing and hand in server answers directly.
 */
using System.Net;
using ACDT;
using Stage;

namespace DunmereTests.Core;

public class TrustedClockTests
{
    /// <summary>
    /// The fake device clock starts here, and Confirmed uses it as the last confirmation, so
    /// expected times read as offsets from it.
    /// </summary>
    static readonly DateTime _t0 = new(2026, 12, 20, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Uptime is in seconds. The restart answer is the flag a test sets; the uptime passed in is
    /// ignored.
    /// </summary>
    sealed class FakeDeviceTime : IDeviceTime
    {
        public long Uptime { get; set; } = 5000;

        public bool Restarted { get; set; }

        public bool SupportsRestartCheck() => true;

        public long GetTimeSinceBoot() => Uptime;

        public bool HasRestartedSinceLastCheck(long lastDeviceUptime) => Restarted;
    }

    /// <summary>
    /// Holds the record in memory, so a test can choose what Start loads and see what it saves.
    /// </summary>
    sealed class MemoryStore(ProgressRecord stored) : IProgressStore
    {
        public string FilePath => "memory/progress.dat";

        public ProgressRecord Stored { get; private set; } = stored;

        public int Saves { get; private set; }

        public ProgressRecord Load() => Stored;

        public void Save(ProgressRecord record)
        {
            Stored = record;
            Saves++;
        }
    }

    /// <summary>A fake device clock and device time, a log capture, and a running host unless told otherwise; restores it all.</summary>
    sealed class ClockScope : IDisposable
    {
        /// <summary>
        /// The field initialiser runs before the constructor body, so this reads the address before
        /// it is replaced.
        /// </summary>
        readonly string _addressBefore = AntiCheatDateTime.TimeServerAddress;

        public ClockScope(bool withHost = true, string? timeServer = null)
        {
            Clock = new SettableWallClock(_t0);
            Log = new LogCapture();
            // Without a host no frames run, so no play time is added and a test can compare times
            // exactly.
            Host = withHost ? new HostScope() : null;
            // Nothing listens on this port, so an unexpected request fails fast.
            AntiCheatDateTime.TimeServerAddress = timeServer ?? "http://127.0.0.1:" + LoopbackHttpServer.FreePort();
        }

        public SettableWallClock Clock { get; }

        public LogCapture Log { get; }

        public HostScope? Host { get; }

        public FakeDeviceTime Device { get; } = new();

        public void Start(IProgressStore store) => AntiCheatDateTime.Start(store, Device, Host != null);

        /// <summary>
        /// Steps frames until the request has ended, whether it succeeded or not, and fails the
        /// test if it does not end. It needs a scope with a host.
        /// </summary>
        public void FinishRequest() => Assert.True(Host!.StepUntil(() => !AntiCheatDateTime.IsRequestUnderWay));

        public void Dispose()
        {
            // The clock is shut down first, while the host, log and fake time it uses are still
            // there.
            AntiCheatDateTime.Shutdown();
            AntiCheatDateTime.TimeServerAddress = _addressBefore;
            Host?.Dispose();
            Log.Dispose();
            Clock.Dispose();
        }
    }

    /// <summary>
    /// A confirmation where server time and device clock agreed at _t0, with the given uptime in
    /// seconds and no play time.
    /// </summary>
    static ProgressRecord Confirmed(long uptime) => new(_t0, _t0, uptime, 0f);

    [Fact]
    public void The_first_start_ever_trusts_the_device_clock_and_adds_the_play_time()
    {
        using var scope = new ClockScope();
        var store = new MemoryStore(ProgressRecord.Empty);

        scope.Start(store);
        // Thirty frames make one second of play time, the second expected on top of _t0 below.
        scope.Host!.Step(30);

        Assert.Equal(TimestampSource.Guess, AntiCheatDateTime.LastConfirmedTimestampSource);
        Assert.Equal(_t0.AddSeconds(1).Ticks, AntiCheatDateTime.UtcNow.Ticks, TimeSpan.FromMilliseconds(5).Ticks);
        // The record is the one saved at the start; the second played since then is not in it.
        Assert.Equal(new ProgressRecord(_t0, _t0, 5000, 0f), store.Stored);
    }

    [Fact]
    public void Without_a_reboot_the_clock_follows_the_uptime_and_not_a_device_clock_moved_on_by_a_day()
    {
        using var scope = new ClockScope(withHost: false);
        // The device clock claims a whole day has passed, but uptime went from 1000 to 1600, so
        // 600 seconds count.
        scope.Clock.UtcNow = _t0.AddDays(1);
        scope.Device.Uptime = 1600;

        scope.Start(new MemoryStore(Confirmed(1000)));

        Assert.Equal(TimestampSource.Device, AntiCheatDateTime.LastConfirmedTimestampSource);
        Assert.Equal(_t0.AddSeconds(600), AntiCheatDateTime.UtcNow);
    }

    [Fact]
    public void Without_a_reboot_a_device_clock_turned_back_changes_nothing()
    {
        using var scope = new ClockScope(withHost: false);
        // Three days back on the device clock, while uptime grew from 1000 to 1060: the clock
        // moves on by 60 seconds.
        scope.Clock.UtcNow = _t0.AddDays(-3);
        scope.Device.Uptime = 1060;

        scope.Start(new MemoryStore(Confirmed(1000)));

        Assert.Equal(_t0.AddSeconds(60), AntiCheatDateTime.UtcNow);
    }

    [Theory]
    [InlineData(true, 5000)] // the reboot checker says so
    [InlineData(false, 60)] // only just booted
    [InlineData(false, 500)] // uptime below the stored one
    public void After_a_reboot_the_clock_adds_the_device_clock_change_since_the_last_confirmation(bool checkerSaysRebooted, long uptime)
    {
        using var scope = new ClockScope(withHost: false);
        var checker = new FakeRebootCheckerForClock(checkerSaysRebooted);
        // After a reboot uptime cannot bridge the gap, so the five hours between the stored and
        // the present device clock are added to the confirmed time.
        scope.Clock.UtcNow = _t0.AddHours(5);
        var store = new MemoryStore(Confirmed(1000));

        // Started directly because scope.Start would pass the fake device. The delegate gives
        // milliseconds, which AndroidDeviceTime turns into the seconds found in the stored record.
        AntiCheatDateTime.Start(store, new AndroidDeviceTime(checker, () => uptime * 1000), playing: false);

        Assert.Equal(TimestampSource.Guess, AntiCheatDateTime.LastConfirmedTimestampSource);
        Assert.Equal(_t0.AddHours(5), AntiCheatDateTime.UtcNow);
        Assert.Equal(uptime, store.Stored.LastConfirmedDeviceUptime);
    }

    sealed class FakeRebootCheckerForClock(bool rebooted) : Device.Android.IRebootChecker
    {
        public bool SupportsRebootCheck() => true;

        public bool GetHasRebootedSinceLastCheck() => rebooted;
    }

    [Fact]
    public void A_fallback_device_time_reports_a_restart_once_per_process()
    {
        double realtime = 42.9;
        var fallback = new FallbackDeviceTime(() => realtime);

        // Fractions of a second are dropped, not rounded: 42.9 gives 42.
        Assert.Equal(42, fallback.GetTimeSinceBoot());
        // Both calls pass the same uptime, so the differing answers come from having been asked
        // before.
        Assert.True(fallback.HasRestartedSinceLastCheck(0));
        Assert.False(fallback.HasRestartedSinceLastCheck(0));
    }

    [Fact]
    public void The_confirmation_survives_a_restart_through_its_file()
    {
        // Declared before the scope, so it is disposed after it, once the clock has shut down.
        using var folder = new TempFolder();
        using var scope = new ClockScope(withHost: false);
        string path = folder.File("progress.dat");

        scope.Start(new ProgressFile(path));
        // Shutting down and starting again on the same path stands for a new run of the game: what
        // is known then comes from the file.
        AntiCheatDateTime.Shutdown();
        scope.Clock.UtcNow = _t0.AddYears(1);
        // Uptime goes from 5000 to 5300, so 300 seconds are added, while the year on the device
        // clock is stored as the system time but not used.
        scope.Device.Uptime = 5300;
        scope.Start(new ProgressFile(path));

        Assert.Equal(_t0.AddSeconds(300), AntiCheatDateTime.UtcNow);
        Assert.Equal(new ProgressRecord(_t0.AddSeconds(300), _t0.AddYears(1), 5300, 0f), new ProgressFile(path).Load());
    }

    [Fact]
    public void A_server_answer_replaces_the_confirmed_time_whatever_the_device_clock_says()
    {
        var serverTime = new DateTime(2027, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        // The R format writes the English GMT form that the HTTP Date header uses.
        using var server = new LoopbackHttpServer((_, response) => response.Headers[HttpResponseHeader.Date] = serverTime.ToString("R"));
        using var scope = new ClockScope(timeServer: server.Address);
        var sources = new List<TimestampSource>();
        // Subscribed before Start, because the device confirmation is raised during it and must be
        // the first entry in the list.
        AntiCheatDateTime.LastConfirmedTimestampUpdateEvent += sources.Add;

        scope.Start(new MemoryStore(Confirmed(1000)));
        scope.FinishRequest();

        Assert.Equal(TimestampSource.Server, AntiCheatDateTime.LastConfirmedTimestampSource);
        Assert.Equal([TimestampSource.Device, TimestampSource.Server], sources);
        // A second of tolerance covers the play time of the frames stepped around the answer.
        Assert.Equal(serverTime.Ticks, AntiCheatDateTime.UtcNow.Ticks, TimeSpan.FromSeconds(1).Ticks);
        Assert.Equal(new LoopbackHttpServer.Received("HEAD", "/time.html", ""), Assert.Single(server.Requests));
    }

    [Fact]
    public void With_the_network_down_the_device_confirmation_stays()
    {
        using var scope = new ClockScope(); // nothing listens at the time server's address
        // 100 seconds more than the stored uptime, which the clock must keep to after the request
        // has failed.
        scope.Device.Uptime = 1100;

        scope.Start(new MemoryStore(Confirmed(1000)));
        scope.FinishRequest();

        Assert.Equal(TimestampSource.Device, AntiCheatDateTime.LastConfirmedTimestampSource);
        Assert.Equal(_t0.AddSeconds(100).Ticks, AntiCheatDateTime.UtcNow.Ticks, TimeSpan.FromSeconds(1).Ticks);
        // Being offline is an ordinary state and is not logged as a warning.
        Assert.Empty(scope.Log.Of(LogType.Warning));
    }

    [Fact]
    public void A_garbled_date_header_is_a_tagged_warning_and_changes_nothing()
    {
        using var server = new LoopbackHttpServer((_, response) => response.Headers[HttpResponseHeader.Date] = "half past nine");
        using var scope = new ClockScope(timeServer: server.Address);

        scope.Start(new MemoryStore(Confirmed(1000)));
        scope.FinishRequest();

        Assert.Equal(TimestampSource.Device, AntiCheatDateTime.LastConfirmedTimestampSource);
        // The clock must log this and no other warning.
        Assert.Equal("[AntiCheatDateTime] Could not parse 'half past nine' to a 'DateTime'.", Assert.Single(scope.Log.Of(LogType.Warning)));
    }

    [Fact]
    public void A_successful_answer_without_a_date_header_is_a_tagged_warning_and_changes_nothing()
    {
        // The loopback server always sends a Date header of its own, so the answer is handed in directly.
        using var scope = new ClockScope(withHost: false);
        scope.Start(new MemoryStore(Confirmed(1000)));

        // A success flag with a null header takes the same path as unreadable text, and the null
        // shows as an empty string in the message.
        AntiCheatDateTime.HandleTimePageAnswer(true, null);

        Assert.Equal(TimestampSource.Device, AntiCheatDateTime.LastConfirmedTimestampSource);
        Assert.Equal("[AntiCheatDateTime] Could not parse '' to a 'DateTime'.", Assert.Single(scope.Log.Of(LogType.Warning)));
    }

    /// <summary>
    /// Two dates too far ahead and one too early. They parse well, so the refusal comes from a
    /// range check and not from the parser.
    /// </summary>
    [Theory]
    [InlineData("Fri, 31 Dec 9999 23:59:59 GMT")]
    [InlineData("Thu, 01 Jan 9001 00:00:00 GMT")]
    [InlineData("Thu, 01 Jan 1970 00:00:00 GMT")]
    public void A_server_time_the_clock_cannot_carry_or_from_before_the_game_is_refused(string header)
    {
        using var folder = new TempFolder();
        using var scope = new ClockScope(withHost: false);
        string path = folder.File("progress.dat");
        scope.Start(new ProgressFile(path));
        // Raised after the start, so the refresh below has 100 seconds to confirm from the device.
        scope.Device.Uptime = 5100;

        AntiCheatDateTime.HandleTimePageAnswer(true, header);
        AntiCheatDateTime.RefreshTimestamp();

        Assert.NotEqual(TimestampSource.Server, AntiCheatDateTime.LastConfirmedTimestampSource);
        Assert.Equal(_t0.AddSeconds(100).Ticks, AntiCheatDateTime.UtcNow.Ticks, TimeSpan.FromSeconds(1).Ticks);
        Assert.Contains(scope.Log.Of(LogType.Warning), m => m.StartsWith("[AntiCheatDateTime] Refusing the server time '" + header + "'", StringComparison.Ordinal));
        // Starting again from the file shows that the refused time was not saved either.
        AntiCheatDateTime.Shutdown();
        scope.Start(new ProgressFile(path));
        Assert.Equal(_t0.AddSeconds(100).Ticks, AntiCheatDateTime.UtcNow.Ticks, TimeSpan.FromSeconds(1).Ticks);
    }

    /// <summary>
    /// Each row spoils one field of a usable record: the confirmed time too late or too early, the
    /// system time too late, the uptime extremely negative, the play time not a finite number.
    /// </summary>
    public static TheoryData<DateTime, DateTime, long, float> UnusableRecords => new()
    {
        { DateTime.MaxValue, _t0, 1000, 0f },
        { new DateTime(1999, 1, 1, 0, 0, 0, DateTimeKind.Utc), _t0, 1000, 0f },
        { _t0, DateTime.MaxValue, 1000, 0f },
        { _t0, _t0, long.MinValue, 0f },
        { _t0, _t0, 1000, float.NaN },
        { _t0, _t0, 1000, float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(UnusableRecords))]
    public void A_stored_record_the_clock_cannot_carry_starts_unconfirmed_with_a_warning(DateTime confirmed, DateTime system, long uptime, float playTime)
    {
        using var scope = new ClockScope(withHost: false);
        // With a restart reported, an accepted record would be carried on from its confirmed and
        // system times, which is where such values would do harm.
        scope.Device.Restarted = true;

        scope.Start(new MemoryStore(new ProgressRecord(confirmed, system, uptime, playTime)));
        AntiCheatDateTime.RefreshTimestamp();

        Assert.Equal(TimestampSource.Guess, AntiCheatDateTime.LastConfirmedTimestampSource);
        // The clock begins again at the device clock, as on a first start.
        Assert.Equal(_t0.Ticks, AntiCheatDateTime.UtcNow.Ticks, TimeSpan.FromSeconds(1).Ticks);
        Assert.Contains(scope.Log.Of(LogType.Warning), m => m.Contains("holds values the clock cannot use", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_error_page_changes_nothing()
    {
        using var server = new LoopbackHttpServer((_, response) =>
        {
            response.StatusCode = 503;
            // The Date header is valid and in range, so the 503 status alone must keep it from
            // being used.
            response.Headers[HttpResponseHeader.Date] = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToString("R");
        });
        using var scope = new ClockScope(timeServer: server.Address);

        scope.Start(new MemoryStore(Confirmed(1000)));
        scope.FinishRequest();

        Assert.Equal(TimestampSource.Device, AntiCheatDateTime.LastConfirmedTimestampSource);
    }

    [Theory]
    [InlineData("Sat, 26 Dec 2026 03:01:14 GMT", 2026, 12, 26, 3, 1, 14)]
    [InlineData("Thu, 01 Jan 2026 23:59:59 GMT", 2026, 1, 1, 23, 59, 59)]
    public void Http_dates_read_as_utc_in_any_culture(string header, int year, int month, int day, int hour, int minute, int second)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // The header has English day and month names, so parsing that followed the current
            // culture would depend on the device's language.
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("ja-JP");
            Assert.True(AntiCheatDateTime.TryParseDateHeader(header, out DateTime utc));
            Assert.Equal(new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc), utc);
            // DateTime equality ignores the kind, so it needs a check of its own.
            Assert.Equal(DateTimeKind.Utc, utc.Kind);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_focus_gain_while_a_request_runs_starts_no_second_one_and_a_focus_loss_stops_it()
    {
        var release = new ManualResetEventSlim();
        // Holds back answers so that a request stays under way while the test changes focus; the
        // time limit ends the wait if it is never released.
        using var server = new LoopbackHttpServer((_, _) => release.Wait(TimeSpan.FromSeconds(5)));
        using var scope = new ClockScope(timeServer: server.Address);
        try
        {
            scope.Start(new MemoryStore(Confirmed(1000)));
            scope.Host!.Step();
            // The request begun by Start is dropped here, which leaves the way free for a second
            // one on the focus gain.
            scope.Host.Backend.SimulateFocus(false);
            scope.Host.Step();
            Assert.False(AntiCheatDateTime.IsRequestUnderWay);

            scope.Host.Backend.SimulateFocus(true);
            scope.Host.Step();
            Assert.True(AntiCheatDateTime.IsRequestUnderWay);
            // A request is under way, so this call must not start another: the count stays at the
            // one from Start and the one from the focus gain.
            AntiCheatDateTime.RefreshTimestamp();
            Assert.Equal(2, AntiCheatDateTime.RequestsThisSession);
        }
        finally
        {
            // Frees waiting handlers before the server is disposed, also when an assertion failed.
            release.Set();
        }
    }

    [Fact]
    public void After_a_hundred_requests_no_further_one_is_made_in_this_process()
    {
        using var scope = new ClockScope();

        scope.Start(new MemoryStore(Confirmed(1000)));
        // Start made the first request, so 99 refreshes bring the count to 100. Each request has
        // to end before the next refresh, which would otherwise start none.
        for (int i = 1; i < 100; i++)
        {
            scope.FinishRequest();
            AntiCheatDateTime.RefreshTimestamp();
        }
        scope.FinishRequest();
        Assert.Equal(100, AntiCheatDateTime.RequestsThisSession);

        // The hundred and first attempt: no request starts, but the refresh still confirms from
        // the device.
        AntiCheatDateTime.RefreshTimestamp();

        Assert.False(AntiCheatDateTime.IsRequestUnderWay);
        Assert.Equal(100, AntiCheatDateTime.RequestsThisSession);
        Assert.Equal(TimestampSource.Device, AntiCheatDateTime.LastConfirmedTimestampSource); // the device still confirms
    }

    [Fact]
    public void The_frame_after_a_focus_gain_adds_nothing_to_the_play_time()
    {
        using var scope = new ClockScope();
        scope.Start(new MemoryStore(Confirmed(1000)));
        // Start created this component in the running host; it gathers the play time.
        var component = SceneObject.FindObjectOfType<AntiCheatDateTimeComponent>()!;

        scope.Host!.Step(3);
        float before = component.CurrentPlayTime;
        scope.Host.Backend.SimulateFocus(false);
        scope.Host.Step();
        // Ten minutes pass on the engine clock while the focus is away, and they must not show up
        // as play time.
        scope.Host.Backend.AdvanceClock(600);
        scope.Host.Backend.SimulateFocus(true);
        scope.Host.Step();
        float afterReturn = component.CurrentPlayTime;
        scope.Host.Step();

        // Two frames ran since the first reading: the one without focus adds its 1/30 second and
        // the one after the return adds nothing.
        Assert.Equal(before + 1 / 30f, afterReturn, 4);
        // From the next frame on, play time grows by the normal frame length again.
        Assert.Equal(afterReturn + 1 / 30f, component.CurrentPlayTime, 4);
        Assert.Equal("AntiCheatDateTime", component.SceneObject.Name);
    }
}
