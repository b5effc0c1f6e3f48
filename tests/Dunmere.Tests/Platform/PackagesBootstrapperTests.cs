/*
 * Checks that PackagesBootstrapper starts the app set id, the install referrer and the analytics
 * package, and that failures on the way are logged rather than thrown. The bootstrapper, the
 * device bridge and the native bindings are static, so each test opens a StartScope that clears
 * them and puts them back on disposal. Tests script the scope's fake device, call Initialize, then
 * read the device's recorded calls, the analytics count and the captured log.
 */
using Device.Android;
using DunmereTests.Core;
using Stage;
using VelmoraInstallReferrer;
using VelmoraNativeBindings;
using VelmoraPackageBootstrapper;

namespace DunmereTests.Platform;

public class PackagesBootstrapperTests
{
    /// <summary>A fake device behind fresh bindings, the start-up forgotten before and after.</summary>
    sealed class StartScope : IDisposable
    {
        readonly DataFolderScope _folders = new();
        /// <summary>
        /// Initializers run before the constructor body, so this holds the earlier bindings before
        /// the body clears them.
        /// </summary>
        readonly INativeBindings? _bindingsBefore = NativeBindings.Instance;

        public StartScope(bool withDevice = true)
        {
            PackagesBootstrapper.Reset();
            NativeBindings.Instance = null;
            DeviceBridge.Current = withDevice ? Device : null;
        }

        public FakeDeviceBridge Device { get; } = new();

        public LogCapture Log { get; } = new();

        public int AnalyticsStarts { get; private set; }

        /// <summary>
        /// Opt-in, because the hook is static: a test that skips this leaves it null, and the start
        /// must still complete.
        /// </summary>
        public void CountAnalytics() => PackagesBootstrapper.StartAnalyticsPackage = () => AnalyticsStarts++;

        public void Dispose()
        {
            PackagesBootstrapper.StartAnalyticsPackage = null;
            PackagesBootstrapper.Reset();
            DeviceBridge.Current = null;
            NativeBindings.Instance = _bindingsBefore;
            Log.Dispose();
            _folders.Dispose();
        }
    }

    [Fact]
    public void The_packages_start_once_in_order()
    {
        using var scope = new StartScope();
        scope.CountAnalytics();

        PackagesBootstrapper.Initialize();
        // The second call must add nothing: the device still has two calls and analytics one
        // start.
        PackagesBootstrapper.Initialize();

        Assert.Equal([nameof(IDeviceBridge.InitializeAppSetId), nameof(IDeviceBridge.InitializeInstallReferrer)], scope.Device.Calls);
        Assert.Equal(1, scope.AnalyticsStarts);
        Assert.True(PackagesBootstrapper.IsInitialized);
    }

    [Fact]
    public void A_failing_start_is_logged_the_game_goes_on_and_a_later_call_starts_again()
    {
        using var scope = new StartScope();
        scope.CountAnalytics();
        scope.Device.FailingCalls.Add(nameof(IDeviceBridge.InitializeAppSetId));

        PackagesBootstrapper.Initialize();

        // A failed start must leave the flag false, otherwise the later call would return without
        // trying again. Analytics stays at 0 because the app set id comes before it and its
        // failure ends the attempt.
        Assert.False(PackagesBootstrapper.IsInitialized);
        Assert.Equal(0, scope.AnalyticsStarts);
        Assert.StartsWith("The game's packages could not be started: InitializeAppSetId failed", scope.Log.Of(LogType.Error).Single(), StringComparison.Ordinal);

        scope.Device.FailingCalls.Clear();
        PackagesBootstrapper.Initialize();
        Assert.True(PackagesBootstrapper.IsInitialized);
        Assert.Equal(1, scope.AnalyticsStarts);
    }

    [Fact]
    public void Referrer_failures_are_logged_with_empty_text_and_never_stop_the_start()
    {
        using var scope = new StartScope();
        scope.Device.FailingCalls.Add(nameof(IDeviceBridge.InitializeInstallReferrer));
        // A null address makes the fake fail the later read too, which gives the second of the two
        // errors checked below.
        scope.Device.InstallReferrerUrl = null;

        PackagesBootstrapper.Initialize();
        string referrer = NativeBindings.Instance!.Referrer;

        Assert.True(PackagesBootstrapper.IsInitialized);
        Assert.Equal("", referrer);
        string[] errors = [.. scope.Log.Of(LogType.Error)];
        Assert.StartsWith("[InstallReferrerGooglePlay] Failed to Initialize the InstallReferrer. Reason: InitializeInstallReferrer failed\nStacktrace:\n", errors[0], StringComparison.Ordinal);
        Assert.StartsWith("[InstallReferrerGooglePlay] Failed to call 'getReferrerUrl'. Reason: No class for GetInstallReferrerUrl\nStacktrace:\n", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_device_the_referrer_is_empty_and_the_start_still_completes()
    {
        using var scope = new StartScope(withDevice: false);

        PackagesBootstrapper.Initialize();

        Assert.True(PackagesBootstrapper.IsInitialized);
        // With no device the failure shows only in the log; the caller gets an empty string, not
        // null or an exception.
        Assert.Equal("", InstallReferrers.GooglePlayInstallReferrer.ReferrerUrl);
        Assert.Contains(scope.Log.Of(LogType.Error), e => e.StartsWith("[InstallReferrerGooglePlay] Failed to call 'getReferrerUrl'", StringComparison.Ordinal));
    }

    [Fact]
    public void Before_the_store_answers_the_referrer_is_empty_and_asked_again_later()
    {
        using var scope = new StartScope();
        // Initialize is not called here: reading Instance after the scope cleared it must already
        // give bindings. The second read proves that an empty answer is not cached.
        Assert.Equal("", NativeBindings.Instance!.Referrer);
        scope.Device.InstallReferrerUrl = "utm_source=shop";
        Assert.Equal("utm_source=shop", NativeBindings.Instance.Referrer);
    }
}
