/*
 * Tests how time since boot is read and how a restart is noticed. SystemClock turns kernel uptime
 * text into milliseconds, BootIdRebootChecker compares the current boot id with one kept in a
 * state file, and AndroidDeviceTime combines a checker with an uptime source. Temporary files and
 * a fake checker let the tests stage a reboot without one happening. Only the tests that touch the
 * real machine depend on the platform.
 */
using ACDT;
using Device.Android;
using Stage;

namespace DunmereTests.Core;

public class DeviceTimeTests
{
    /// <summary>
    /// With Failure set, both methods throw it, whatever Supports and Rebooted say.
    /// </summary>
    sealed class FakeRebootChecker : IRebootChecker
    {
        public bool Supports { get; set; } = true;

        public bool Rebooted { get; set; }

        public Exception? Failure { get; set; }

        public bool SupportsRebootCheck() => Failure != null ? throw Failure : Supports;

        public bool GetHasRebootedSinceLastCheck() => Failure != null ? throw Failure : Rebooted;
    }

    [Theory]
    [InlineData("12345.67 54321.00\n", 12345670)]
    [InlineData("0.01 0.00", 10)]
    [InlineData("350735.47 234388.90", 350735470)]
    public void Kernel_uptime_text_reads_as_whole_milliseconds(string text, long expected)
    {
        // Only the first number counts, as seconds times 1000: 12345.67 becomes 12345670, and the
        // second number is ignored.
        Assert.True(SystemClock.TryParseUptime(text, out long milliseconds));
        Assert.Equal(expected, milliseconds);
    }

    [Fact]
    public void Garbled_uptime_text_is_refused()
    {
        Assert.False(SystemClock.TryParseUptime("up 3 days", out _));
    }

    [Fact]
    public void Elapsed_realtime_follows_the_machine_uptime_and_never_goes_back()
    {
        long first = SystemClock.ElapsedRealtime();
        long second = SystemClock.ElapsedRealtime();
        Assert.True(first > 0);
        Assert.True(second >= first);
        // The platform test comes first so that the file is not opened elsewhere. It is read after
        // the second call, hence a tolerance of 2000 ms either way.
        if (OperatingSystem.IsLinux() && SystemClock.TryParseUptime(File.ReadAllText("/proc/uptime"), out long uptime))
            Assert.InRange(second, uptime - 2000, uptime + 2000);
    }

    [Fact]
    public void Boot_id_checker_reports_a_reboot_only_when_the_boot_id_changes()
    {
        using var folder = new TempFolder();
        string bootId = folder.File("boot_id");
        File.WriteAllText(bootId, "aaaa-1111\n");
        var checker = new BootIdRebootChecker(folder.File("state/rebootcheck"), bootId);

        Assert.True(checker.SupportsRebootCheck());
        Assert.True(checker.GetHasRebootedSinceLastCheck()); // nothing known about the earlier boot
        // The call above stored the current boot id, so asking is not free of side effects: the
        // same question now gets a different answer.
        Assert.False(checker.GetHasRebootedSinceLastCheck());
        // A new checker on the same state file also says no, which shows that the memory lies in
        // the file and not in the object.
        Assert.False(new BootIdRebootChecker(folder.File("state/rebootcheck"), bootId).GetHasRebootedSinceLastCheck());

        File.WriteAllText(bootId, "bbbb-2222\n");
        Assert.True(checker.GetHasRebootedSinceLastCheck());
        Assert.False(checker.GetHasRebootedSinceLastCheck());
    }

    [Fact]
    public void Boot_id_checker_without_a_boot_id_does_not_support_the_check()
    {
        using var folder = new TempFolder();
        var checker = new BootIdRebootChecker(folder.File("rebootcheck"), folder.File("missing_boot_id"));

        Assert.False(checker.SupportsRebootCheck());
        // Assert.Throws wants exactly IOException; a derived type such as FileNotFoundException
        // would fail.
        Assert.Throws<IOException>(() => checker.GetHasRebootedSinceLastCheck());
    }

    [Fact]
    public void Boot_id_checker_reads_the_real_boot_id_on_linux()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var folder = new TempFolder();
        var checker = new BootIdRebootChecker(folder.File("rebootcheck"));
        Assert.True(checker.SupportsRebootCheck());
        // The answer is not checked here; the call is made to store the current boot id for the
        // next one.
        checker.GetHasRebootedSinceLastCheck();
        Assert.False(checker.GetHasRebootedSinceLastCheck());
    }

    [Theory]
    [InlineData(false, 3600, 1000, false)]
    [InlineData(true, 3600, 1000, true)]
    [InlineData(false, 119, 0, true)] // only just booted
    [InlineData(false, 120, 0, false)]
    [InlineData(false, 3600, 3601, true)] // uptime went back: a reboot the checker missed
    public void Android_device_time_reports_a_restart_from_the_checker_or_the_uptime(
        bool checkerSaysRebooted, long uptimeSeconds, long lastUptime, bool expected)
    {
        var checker = new FakeRebootChecker { Rebooted = checkerSaysRebooted };
        // The extra 999 ms prove that seconds are cut, not rounded: 119 gives 119999 ms, which
        // must read as 119 and so stay below the limit of 120.
        var deviceTime = new AndroidDeviceTime(checker, () => uptimeSeconds * 1000 + 999);

        Assert.Equal(uptimeSeconds, deviceTime.GetTimeSinceBoot());
        Assert.Equal(expected, deviceTime.HasRestartedSinceLastCheck(lastUptime));
    }

    [Fact]
    public void A_failing_reboot_checker_is_logged_and_the_uptime_decides()
    {
        using var log = new LogCapture();
        var checker = new FakeRebootChecker { Failure = new InvalidOperationException("bridge down") };
        // 5000000 ms is an uptime of 5000 seconds, well past the just-booted limit, so only the
        // comparison with the last uptime can report a restart.
        var deviceTime = new AndroidDeviceTime(checker, () => 5000_000);

        Assert.False(deviceTime.SupportsRestartCheck());
        Assert.False(deviceTime.HasRestartedSinceLastCheck(100));
        Assert.True(deviceTime.HasRestartedSinceLastCheck(6000));

        // Entries keep the order of the calls: the first comes from SupportsRestartCheck, the
        // second from the first HasRestartedSinceLastCheck.
        string[] errors = [.. log.Of(LogType.Error)];
        Assert.StartsWith("[AndroidDeviceTime] Failed to check if device support restart check. Reason: bridge down" + Environment.NewLine + "Stacktrace:", errors[0]);
        Assert.StartsWith("[AndroidDeviceTime] Failed to check if device has restarted since last check. Reason: bridge down", errors[1]);
    }
}
