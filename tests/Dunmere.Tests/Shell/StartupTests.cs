using DunmereTests.Persistence;
using Stage;
using VARNE.Storage;

namespace DunmereTests.Shell;

public class StartupTests
{
    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(0.95f, 1f, "100%")]
    public void Engine_progress_counts_up_to_the_held_activation(float engine, float share, string shown)
    {
        Assert.Equal(share, DUNLoadingScreen.ProgressOf(engine), 5);
        Assert.Equal(shown, DUNLoadingScreen.PercentText(DUNLoadingScreen.ProgressOf(engine)));
    }

    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.135f, "14%")]
    [InlineData(0.004f, "0%")]
    [InlineData(0.996f, "100%")]
    public void Percentages_round_halves_to_even(float share, string shown) => Assert.Equal(shown, DUNLoadingScreen.PercentText(share));

    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(1f, false, false)]
    [InlineData(0.99f, true, false)]
    [InlineData(0.9999995f, true, true)]
    public void Play_waits_for_both_the_load_and_the_saved_game(float share, bool storageReady, bool offered) =>
        Assert.Equal(offered, DUNLoadingScreen.CanOfferPlay(share, storageReady));

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(-1, true, false)]
    [InlineData(1, true, true)]
    public void A_long_pause_restarts_at_the_loading_screen_unless_something_critical_runs(int secondsPastLimit, bool paused, bool restarts)
    {
        using var folder = new StorageFolder();
        var restarter = new SceneObject("restarter").AddComponent<DUNSessionRestarter>()!;
        try
        {
            if (paused)
                restarter.OnPaused();
            folder.Clock.Advance(TimeSpan.FromSeconds(DUNSessionRestarter.GameIdleResetTime + secondsPastLimit));
            Assert.Equal(restarts, restarter.OnResumed());

            // A process registered twice and unregistered once still holds the restart off.
            var ad = new object();
            restarter.RegisterCriticalProcess(ad);
            restarter.RegisterCriticalProcess(ad);
            restarter.UnregisterCriticalProcess(ad);
            Assert.False(restarter.OnResumed());
        }
        finally
        {
            SceneObject.DestroyImmediate(restarter.SceneObject);
        }
    }

    [Fact]
    public void The_restart_waits_a_minute_in_debug_builds_and_a_quarter_hour_otherwise()
    {
#if DEBUG
        Assert.Equal(60, DUNSessionRestarter.GameIdleResetTime);
#else
        Assert.Equal(900, DUNSessionRestarter.GameIdleResetTime);
#endif
    }

    [Fact]
    public void The_high_frame_rate_lasts_while_anyone_asks_for_it()
    {
        int was = Time.TargetFrameRate;
        var limiter = new SceneObject("limiter").AddComponent<FPSLimiter>()!;
        try
        {
            Assert.Equal(30, Time.TargetFrameRate);
            object a = new(), b = new();
            limiter.PushUnlimitedFPSRequest(a);
            limiter.PushUnlimitedFPSRequest(b);
            limiter.PushUnlimitedFPSRequest(b);
            Assert.Equal(2, limiter.RequestCount);
            limiter.PopUnlimitedFPSRequest(a);
            Assert.Equal(60, Time.TargetFrameRate);
            limiter.PopUnlimitedFPSRequest(b);
            Assert.Equal(30, Time.TargetFrameRate);

            // A pop by a stranger while nobody asks brings a rate raised elsewhere back down.
            Time.TargetFrameRate = 60;
            limiter.PopUnlimitedFPSRequest(new object());
            Assert.Equal(30, Time.TargetFrameRate);
        }
        finally
        {
            SceneObject.DestroyImmediate(limiter.SceneObject);
            Time.TargetFrameRate = was;
        }
    }

    [Fact]
    public void The_install_version_is_recorded_once_and_survives_an_upgrade_and_a_new_game()
    {
        using var folder = new StorageFolder();
        InstallVersion.ResetProcess();
        InstallVersion.Initialise(isNewInstall: true);
        Assert.Equal(93965, InstallVersion.InstallBuild);
        Assert.Equal("1.8.2", InstallVersion.InstallVersionName);
        Storage.SaveAll();

        // The next process (a later build): the record is read back from disk and kept.
        Storage.UseDataFolder(folder.Root);
        InstallVersion.ResetProcess();
        InstallVersion.Initialise(isNewInstall: false);
        Assert.Equal(93965, InstallVersion.InstallBuild);

        // A new game cleared the loading screen's count: the record stays the install's own.
        InstallVersion.ResetProcess();
        Storage.Get(StorageLifecycle.Forever)!.GetDictionary(InstallVersion.StorageKey)[InstallVersion.InstallBuildKey] = 80;
        InstallVersion.Initialise(isNewInstall: true);
        Assert.Equal(80, InstallVersion.InstallBuild);

        // Only the first call of a process counts.
        InstallVersion.Initialise(isNewInstall: false);
        Assert.Equal(80, InstallVersion.InstallBuild);
    }

    [Fact]
    public void An_old_install_whose_forever_storage_was_lost_gets_the_unknown_version()
    {
        using var folder = new StorageFolder();
        InstallVersion.ResetProcess();
        InstallVersion.Initialise(isNewInstall: false);
        Assert.Equal(InstallVersion.UNKNOWN_BUILD_NO, InstallVersion.InstallBuild);
        Assert.Equal(InstallVersion.UNKNOWN_VERSION_NAME, InstallVersion.InstallVersionName);
    }

    [Fact]
    public void The_device_version_falls_back_to_this_build()
    {
        try
        {
            Assert.Equal("1.8.2", NativeGameVersion.Version);
            Assert.Equal(93965, NativeGameVersion.Build);
            NativeGameVersion.GetPackageInfo = () => new NativeGameVersion.PackageInfo("1.9.0", 94000);
            Assert.Equal("1.9.0", NativeGameVersion.Version);
            Assert.Equal(94000, NativeGameVersion.Build);
            NativeGameVersion.GetPackageInfo = () => throw new InvalidOperationException("no bridge");
            Assert.Equal("1.8.2", NativeGameVersion.Version);
            Assert.Equal(93965, NativeGameVersion.Build);
        }
        finally
        {
            NativeGameVersion.GetPackageInfo = () => null;
        }
    }
}
