/*
 * Runs a real ExceptionReporter in a running host and checks what it posts to a loopback web
 * server. ReporterScope replaces the server address, the storage root and the device description,
 * all static, and puts them back on Dispose. A test logs something or lets a component throw,
 * steps the host until the expected posts have arrived, and then compares the parsed forms. Where
 * nothing more may come, Settle gives a stray post the chance to show up. Logged errors must leave
 * the game running, while uncaught exceptions must end it.
 */
using Stage;

namespace DunmereTests.Core;

public class ExceptionReporterTests
{
    /// <summary>A running host with a reporter posting to a loopback error page; restores everything.</summary>
    sealed class ReporterScope : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so these three hold the values from
        /// before the scope replaced them.
        /// </summary>
        readonly string _serverBefore = DUN.ZedrinServerUrl.ServerAddress;
        readonly Func<IDictionary<string, object?>?> _rootBefore = ExceptionReporter.ForeverRoot;
        readonly Func<CrashReportDevice> _deviceBefore = ExceptionReporter.DescribeDevice;

        /// <summary>
        /// A test passes its own handler to delay the answer; without one the handler leaves the
        /// response untouched.
        /// </summary>
        public ReporterScope(Action<System.Net.HttpListenerRequest, System.Net.HttpListenerResponse>? answer = null)
        {
            Server = new LoopbackHttpServer(answer ?? ((_, _) => { }));
            DUN.ZedrinServerUrl.ServerAddress = Server.Address;
            ExceptionReporter.DescribeDevice = () => Device;
            // Reads the property at each call, so a test can still swap the root, or set it to
            // null in an object initializer, after the constructor has run.
            ExceptionReporter.ForeverRoot = () => ForeverRoot;
            Log = new LogCapture();
            Host = new HostScope();
            // Created last, so that the address, both delegates and the log capture are in place
            // before the component can report anything.
            Reporter = new SceneObject("Reporter").AddComponent<ExceptionReporter>();
        }

        public LoopbackHttpServer Server { get; }

        public LogCapture Log { get; }

        public HostScope Host { get; }

        public ExceptionReporter Reporter { get; }

        /// <summary>
        /// Made by an initializer, so the fake is already installed when the constructor body
        /// creates the reporter.
        /// </summary>
        public FakeNativeBindings Bindings { get; } = new() { UniqueID = "uid-7", DeviceOSVersion = "14", Referrer = "utm_source=shop" };

        /// <summary>
        /// Starts empty; the reporter writes the referrer into this dictionary, where a test can
        /// look it up.
        /// </summary>
        public Dictionary<string, object?>? ForeverRoot { get; set; } = [];

        /// <summary>
        /// Fixed values let the posted form be compared exactly, whatever machine runs the tests.
        /// </summary>
        public CrashReportDevice Device { get; } = new()
        {
            Brand = "Stage",
            Manufacturer = "Acme",
            Model = "Desk 1",
            GraphicsDeviceName = "Acme GL",
            Product = "Desktop",
            ScreenWidth = 800,
            ScreenHeight = 600,
            ScreenDpi = 96,
        };

        /// <summary>The posted forms, in the order they arrived.</summary>
        public List<Dictionary<string, string>> Posts => [.. Server.Requests.Select(r => LoopbackHttpServer.ParseForm(r.Body).ToDictionary(f => f.Key, f => f.Value))];

        /// <summary>
        /// Returns as soon as the count is reached, so more posts may follow. A test that needs an
        /// exact number calls Settle next and then counts.
        /// </summary>
        public void WaitForPosts(int count) => Assert.True(Host.StepUntil(() => Server.Requests.Count >= count), $"waiting for {count} posts");

        /// <summary>Steps a few frames with a little real time between them, for posts that should not come.</summary>
        public void Settle()
        {
            // Twenty rounds with 5 ms of sleep give stray posts at least 100 ms to arrive; there
            // is no event to wait for when nothing should happen.
            for (int i = 0; i < 20; i++)
            {
                Host.Step();
                Thread.Sleep(5);
            }
        }

        public void Dispose()
        {
            // The host goes first, so that no further frame runs while the bindings and the server
            // are taken away. The static values are restored last.
            Host.Dispose();
            Log.Dispose();
            // One test has already disposed the bindings by now; a second call merely assigns the
            // same earlier instance again.
            Bindings.Dispose();
            Server.Dispose();
            DUN.ZedrinServerUrl.ServerAddress = _serverBefore;
            ExceptionReporter.ForeverRoot = _rootBefore;
            ExceptionReporter.DescribeDevice = _deviceBefore;
        }
    }

    sealed class Thrower : Component
    {
        /// <summary>
        /// Static, so a value set by one test stays for later ones; a test that compares the text
        /// sets it first.
        /// </summary>
        public static string Message { get; set; } = "boom";

        protected override void OnUpdate() => throw new InvalidOperationException(Message);
    }

    sealed class CatchingLogger : Component
    {
        protected override void OnUpdate()
        {
            try
            {
                // Really thrown rather than just created, because an exception gets its stack
                // trace only when it is thrown.
                throw new FormatException("bad number in a server reply");
            }
            catch (FormatException e)
            {
                Log.Exception(e);
            }
            // Switches itself off after one round, so the component causes a single report and
            // later posts must have another source.
            Enabled = false;
        }
    }

    [Fact]
    public void An_error_posts_every_field_to_the_error_page()
    {
        using var scope = new ReporterScope();

        Log.Error("Something failed");
        scope.WaitForPosts(1);

        Assert.Equal("/rova-loc/error.php", scope.Server.Requests[0].Path);
        Assert.Equal("POST", scope.Server.Requests[0].Method);
        Dictionary<string, string> form = scope.Posts[0];
        // Checks order as well as names, since the dictionary is filled in the order of the form.
        // A field sent twice would already have thrown in ToDictionary.
        Assert.Equal(
            [
                "uid", "userId", "userKey", "game_version", "version_release", "referer", "brand", "manufacturer", "model",
                "opengl_details", "product", "screen_width", "screen_height", "screen_dpi", "stacktrace", "log",
            ],
            form.Keys);
        Assert.Equal("uid-7", form["uid"]);
        // No web service exists in this scene, so the user id and key show their fallback values.
        Assert.Equal("0", form["userId"]);
        Assert.Equal("not-available", form["userKey"]);
        Assert.Equal("1.8.2", form["game_version"]);
        Assert.Equal("14", form["version_release"]);
        Assert.Equal("utm_source=shop", form["referer"]);
        Assert.Equal("Stage", form["brand"]);
        Assert.Equal("Acme", form["manufacturer"]);
        Assert.Equal("Desk 1", form["model"]);
        Assert.Equal(scope.Device.OpenGlDetails, form["opengl_details"]);
        Assert.Equal("Desktop", form["product"]);
        Assert.Equal("800", form["screen_width"]);
        Assert.Equal("600", form["screen_height"]);
        Assert.Equal(scope.Device.ScreenDpiText, form["screen_dpi"]);
        // The message comes first, then a line feed, then the trace.
        Assert.StartsWith("Something failed\n", form["stacktrace"]);
        Assert.Contains(nameof(An_error_posts_every_field_to_the_error_page), form["stacktrace"]); // the program's own stack
        Assert.Equal("error", form["log"]);
        Assert.Equal("utm_source=shop", scope.ForeverRoot!["Referrer"]); // stored for the next report
    }

    [Fact]
    public void The_native_referrer_is_kept_in_the_forever_storage_and_sent()
    {
        using var storage = new Persistence.StorageFolder();
        using var scope = new ReporterScope();
        // Has to follow the scope, whose constructor sets its own delegate; the scope still
        // restores the earlier one at the end.
        ExceptionReporter.ForeverRoot = ExceptionReporter.ReadForeverRoot;

        Log.Error("first");
        scope.WaitForPosts(1);
        // Changed only after the first post has arrived, so the second report shows that the
        // stored referrer wins over the current native one.
        scope.Bindings.Referrer = "changed later";
        Log.Error("second");
        scope.WaitForPosts(2);

        Assert.Equal(["utm_source=shop", "utm_source=shop"], scope.Posts.Select(p => p["referer"]));
        Assert.Equal("utm_source=shop", VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Forever)!.Root["Referrer"]);
    }

    [Fact]
    public void With_the_web_service_present_its_user_id_and_key_are_sent()
    {
        using var scope = new ReporterScope();
        var service = new SceneObject("Web").AddComponent<DUNWebService>();
        // Too large for 32 bits, so an id narrowed to int on its way into the form would be
        // noticed.
        service.UserId = 123456789012;
        service.UserKey = "k3y";

        Log.Error("Something failed");
        scope.WaitForPosts(1);

        Assert.Equal("123456789012", scope.Posts[0]["userId"]);
        Assert.Equal("k3y", scope.Posts[0]["userKey"]);
    }

    [Fact]
    public void Without_storage_or_native_bindings_the_report_still_goes_out_with_empty_fields()
    {
        using var scope = new ReporterScope { ForeverRoot = null };
        // Puts back the instance from before the scope, so the empty fields below rely on no other
        // bindings being installed at that point.
        scope.Bindings.Dispose();

        // A failed assertion is reported like an error.
        Log.Assert(false, "an assertion failed");
        scope.WaitForPosts(1);

        Assert.Equal("", scope.Posts[0]["uid"]);
        Assert.Equal("", scope.Posts[0]["referer"]);
        Assert.StartsWith("an assertion failed\n", scope.Posts[0]["stacktrace"]);
    }

    [Fact]
    public void On_the_desktop_the_report_describes_the_engine_the_system_and_the_screen()
    {
        using var scope = new ReporterScope();
        // Replaces the fixed description set by the scope, which also takes care of restoring the
        // earlier delegate.
        ExceptionReporter.DescribeDevice = ExceptionReporter.DescribeThisDevice;

        Log.Error("Something failed");
        scope.WaitForPosts(1);

        Dictionary<string, string> form = scope.Posts[0];
        Assert.Equal("Stage", form["brand"]);
        Assert.Equal("Desktop", form["product"]);
        Assert.Contains(System.Runtime.InteropServices.RuntimeInformation.OSArchitecture.ToString(), form["model"]);
        Assert.Equal(Screen.Width.ToString(System.Globalization.CultureInfo.InvariantCulture), form["screen_width"]);
        Assert.Equal(Screen.Height.ToString(System.Globalization.CultureInfo.InvariantCulture), form["screen_height"]);
        // Unlike width and height, the density is written in the current culture, so 96.5 would be
        // sent as 96,5 under a German one.
        Assert.Equal(Screen.Dpi.ToString(System.Globalization.CultureInfo.CurrentCulture), form["screen_dpi"]);
        Assert.Equal("[device_id:0; device_name:; version:; memory:0; shaderlevel:0; max_texture_size:0]", form["opengl_details"]);
    }

    [Fact]
    public void Two_errors_in_a_row_give_two_error_posts_and_the_game_goes_on()
    {
        using var scope = new ReporterScope();

        Log.Error("first");
        // The text differs from the first on purpose: an equal message would be held back while
        // the first report is in flight.
        Log.Error("second");
        scope.WaitForPosts(2);
        scope.Settle();

        Assert.Equal(["error", "error"], scope.Posts.Select(p => p["log"]));
        Assert.True(scope.Host.Host.IsRunning);
    }

    [Fact]
    public void Warnings_plain_messages_and_graphics_driver_errors_are_not_sent()
    {
        using var scope = new ReporterScope();

        Log.Warning("a warning");
        Log.Info("a message");
        // Logged as an error, yet it must be left out because of its text; the two entries above
        // are left out because of their type.
        Log.Error("[EGL] surface lost");
        scope.Settle();

        Assert.Empty(scope.Server.Requests);
    }

    [Fact]
    public void An_exception_no_game_code_caught_is_a_crash_that_ends_the_game_after_its_post()
    {
        using var scope = new ReporterScope();
        Thrower.Message = "unhandled boom";
        new SceneObject("Thrower").AddComponent<Thrower>(); // throws every frame

        scope.WaitForPosts(1);
        // The post alone is not enough: the host must also stop by itself, within the time
        // StepUntil allows.
        Assert.True(scope.Host.StepUntil(() => !scope.Host.Host.IsRunning));
        // A post still on its way when the host stops gets 50 ms to arrive, so that Single can
        // catch it.
        Thread.Sleep(50);

        Dictionary<string, string> crash = Assert.Single(scope.Posts); // later exceptions send nothing
        Assert.Equal("exception", crash["log"]);
        Assert.StartsWith("System.InvalidOperationException: unhandled boom\n", crash["stacktrace"]);
        Assert.Contains(nameof(Thrower), crash["stacktrace"]); // the exception's own trace
    }

    [Fact]
    public void The_game_ends_after_a_crash_even_when_the_post_fails()
    {
        using var scope = new ReporterScope();
        // Points to a port on which nothing listens, so the post fails; set after the scope, whose
        // Dispose brings the earlier address back.
        DUN.ZedrinServerUrl.ServerAddress = "http://127.0.0.1:" + LoopbackHttpServer.FreePort();
        new SceneObject("Thrower").AddComponent<Thrower>();

        Assert.True(scope.Host.StepUntil(() => !scope.Host.Host.IsRunning));
    }

    [Fact]
    public void The_game_ends_after_a_crash_even_when_the_error_page_never_answers()
    {
        var release = new ManualResetEventSlim();
        // The handler holds its answer for up to 10 seconds, far longer than the report timeout of
        // one second set below.
        using var scope = new ReporterScope((_, _) => release.Wait(TimeSpan.FromSeconds(10)));
        int timeoutBefore = ExceptionReporter.ReportTimeoutSeconds;
        // A static setting, so it is put back in the finally block, and it must be lowered before
        // the exception is thrown.
        ExceptionReporter.ReportTimeoutSeconds = 1;
        try
        {
            new SceneObject("Thrower").AddComponent<Thrower>();

            Assert.True(scope.Host.StepUntil(() => !scope.Host.Host.IsRunning, timeoutSeconds: 30));
        }
        finally
        {
            ExceptionReporter.ReportTimeoutSeconds = timeoutBefore;
            // Runs before the scope is disposed, so the handler no longer blocks when the server
            // is shut down.
            release.Set();
        }
    }

    [Fact]
    public void An_exception_the_game_caught_and_logged_is_reported_but_not_fatal()
    {
        using var scope = new ReporterScope();
        new SceneObject("Careful").AddComponent<CatchingLogger>();

        scope.WaitForPosts(1);
        scope.Settle();

        // The log field tells the two cases apart: error for a report that lets the game go on,
        // exception for a crash.
        Assert.Equal("error", scope.Posts[0]["log"]);
        Assert.StartsWith("System.FormatException: bad number in a server reply\n", scope.Posts[0]["stacktrace"]);
        Assert.True(scope.Host.Host.IsRunning);

        // The component has disabled itself, so a second post can only come from this line.
        Log.Error("and the reporter still listens");
        scope.WaitForPosts(2);
    }

    [Fact]
    public void The_same_error_is_not_posted_again_while_its_report_is_in_flight()
    {
        var release = new ManualResetEventSlim();
        // Holding back the answer keeps the first report in flight while the same message is
        // logged again.
        using var scope = new ReporterScope((_, _) => release.Wait(TimeSpan.FromSeconds(5)));
        try
        {
            for (int i = 0; i < 5; i++)
                Log.Error("the same failure every frame");
            scope.WaitForPosts(1);
            scope.Settle();
            Assert.Single(scope.Server.Requests);
        }
        finally
        {
            // Needed for the test to go on, not just for cleaning up: until the answer is
            // released, the wait below would see a report in flight.
            release.Set();
        }

        // The first report ends once its answer has come back to the main thread; that takes real time.
        Assert.True(scope.Host.StepUntil(() => scope.Reporter.ReportsInFlight == 0), "waiting for the first report to end");
        Log.Error("the same failure every frame");
        scope.WaitForPosts(2); // once the first report is done, the message may be reported again
    }

    [Fact]
    public void No_more_than_ten_reports_start_in_a_minute()
    {
        using var scope = new ReporterScope();

        // Each message is different, so the check for repeated messages cannot hide the limit: of
        // 15 reports the first 10 go out and 5 are dropped.
        for (int i = 0; i < 15; i++)
            Log.Error("failure " + i);
        scope.WaitForPosts(10);
        scope.Settle();

        Assert.Equal(10, scope.Server.Requests.Count);
        // The posts travel side by side, so they may arrive in any order; the first ten logged are the ones sent.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "failure " + i).Order(), scope.Posts.Select(p => p["stacktrace"].Split('\n')[0]).Order());
    }

    [Fact]
    public void A_second_reporter_that_comes_with_a_later_scene_does_not_post_twice()
    {
        using var scope = new ReporterScope();
        // Both components live in the same host, and one logged error must still give one post.
        new SceneObject("Reporter copy").AddComponent<ExceptionReporter>();

        Log.Error("reported once");
        scope.WaitForPosts(1);
        scope.Settle();

        Assert.Single(scope.Server.Requests);
    }

    [Fact]
    public void A_destroyed_reporter_stops_listening()
    {
        using var scope = new ReporterScope();

        // Destroying the scene object must also end the component's listening to the log;
        // otherwise the error below would be posted.
        SceneObject.DestroyImmediate(scope.Reporter.SceneObject);
        Log.Error("nobody hears this");
        scope.Settle();

        Assert.Empty(scope.Server.Requests);
    }

    [Theory]
    [InlineData("   at Game.Thing.Update()\n   at Stage.Component.CallUpdate()", true)]
    [InlineData("   at Game.Thing.Update()\r\n   at Stage.Routines.Step()\r\n", true)]
    [InlineData("   at Game.Thing.Parse()\n   at Game.Thing.Update()", false)]
    [InlineData("", false)]
    public void An_exception_is_uncaught_when_its_trace_ends_in_the_engine(string trace, bool expected)
    {
        // A trace runs from the throw up to the method that caught the exception. If its last
        // frame is in the engine, no game code caught it; if that frame is in Game, game code did.
        // Trailing line breaks and CRLF must not matter, and an empty trace counts as caught.
        Assert.Equal(expected, ExceptionReporter.IsUncaught(trace));
    }
}
