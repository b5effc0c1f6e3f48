/*
 * Covers the probe file that tells whether a save of a given size would fit, and the listener that
 * turns a disk-full warning into a popup. The probe tests run it against a temporary data folder
 * and look at its result, its log entries and what it leaves behind. The listener test drives a
 * scheduler by hand, so the polling time passes without real waiting.
 */
using DunmereTests.Core;
using DunmereTests.Core.Scheduling;
using Stage;
using VARNE.Storage;

namespace DunmereTests.Persistence;

public class DiskSpaceTests
{
    [Fact]
    public void A_healthy_probe_writes_its_full_size_returns_true_and_leaves_no_file()
    {
        using var folder = new StorageFolder();

        Assert.True(DiskSpaceChecker.CanSaveFileOfSize(1024));

        Assert.False(File.Exists(folder.Path("checkdiskspacefile.tmp")));
    }

    [Fact]
    public void A_probe_on_a_full_disk_returns_false_without_logging()
    {
        // On other systems the test ends here and counts as passed.
        if (!OperatingSystem.IsLinux())
            return; // needs /dev/full
        using var folder = new StorageFolder();
        // Each write to /dev/full fails with "no space left", and the link carries the probe's
        // name, so the probe meets a full disk without one being filled.
        File.CreateSymbolicLink(folder.Path("checkdiskspacefile.tmp"), "/dev/full");
        using var log = new LogCapture();

        Assert.False(DiskSpaceChecker.CanSaveFileOfSize(4));

        Assert.DoesNotContain(log.Entries, e => e.Type != LogType.Log);
        Assert.False(File.Exists(folder.Path("checkdiskspacefile.tmp")));
    }

    [Fact]
    public void A_probe_that_fails_for_another_reason_logs_it_and_reports_failure()
    {
        using var folder = new StorageFolder();
        // A folder where the probe file should go makes the write fail with an ordinary I/O error.
        Directory.CreateDirectory(folder.Path("checkdiskspacefile.tmp"));
        using var log = new LogCapture();

        // The result is false here as on a full disk; only the logged error tells the two cases
        // apart.
        Assert.False(DiskSpaceChecker.CanSaveFileOfSize(4));

        Assert.Contains(log.Of(LogType.Error), m => m.StartsWith("Unable to write the disk-space probe ", StringComparison.Ordinal));
    }

    [Fact]
    public void One_poller_shows_the_disk_full_popup_once_within_ten_seconds_and_closing_it_quits()
    {
        // The listener's state is static, so it is cleared before the test and again in the
        // finally block, even when an assertion fails.
        DUNStorageFix.DiskFullListener.Reset();
        using var rig = new SchedulerRig();
        try
        {
            var popups = rig.Clocks.Add<PopupManager>("PopupManager");
            DUNStorageFix.DiskFullListener.Subscribe();
            DUNStorageFix.DiskFullListener.Subscribe();
            DUNStorageFix.DiskFullListener.Subscribe();
            Assert.Single(rig.Scheduler.Routines);

            // Thirty seconds of polling without a warning must show nothing.
            rig.AdvanceSeconds(30);
            rig.Passes(3);
            Assert.Empty(popups.PendingOkPopups);

            Storage.ShowDiskFullWarning();
            // Half a second beyond the ten-second limit, so a poll falls due wherever in its
            // interval the warning came.
            rig.AdvanceSeconds(10.5);
            rig.Passes(2);

            var popup = Assert.Single(popups.PendingOkPopups);
            Assert.Equal(("", "disk_full_title", "disk_full_msg"), (popup.PictureName, popup.Title, popup.Body));
            Assert.Empty(rig.Scheduler.Routines);
            // The routine has ended after its popup, and subscribing again must not lead to a
            // second one.
            DUNStorageFix.DiskFullListener.Subscribe();
            rig.AdvanceSeconds(20);
            rig.Passes(2);
            Assert.Single(popups.PendingOkPopups);

            // Invoked by hand in place of the player's click.
            popup.Closed!();
            rig.Passes(1);
            Assert.False(rig.Clocks.Host.IsRunning);
        }
        finally
        {
            DUNStorageFix.DiskFullListener.Reset();
        }
    }
}
