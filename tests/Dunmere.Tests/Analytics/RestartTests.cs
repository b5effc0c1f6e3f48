/*
 * Runs a child game process against a local collector server, kills it after its first batch was
 * refused, and starts a second one on the same folder. The child reports its progress as lines on
 * standard output, which the test reads to keep in step. Only the save folder links the two
 * processes, so matching event ids prove that the queue came back from disk.
 */
using System.Diagnostics;
using DunmereTests.Core;

namespace DunmereTests.Analytics;

/// <summary>A game killed while its collector failed sends the saved queue at its next start, in a new process.</summary>
public class RestartTests
{
    static Process Child(string folder, string address, int count)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StorageCrashChild.dll"));
        foreach (string arg in new[] { "analytics", folder, address, count.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    [Fact]
    public void A_killed_game_resends_its_saved_queue_with_the_same_ids()
    {
        using var folder = new TempFolder();
        using var collector = new CollectorServer { Status = 500 };

        using (Process first = Child(folder.Path, collector.Address, 5))
        {
            // Blocks until the child says its queue is saved; a kill before that could leave
            // nothing to resend.
            Assert.Equal("saved", first.StandardOutput.ReadLine());
            var watch = Stopwatch.StartNew();
            // Waits up to 30 seconds for the refused batch, whose ids are compared at the end.
            while (collector.Batches.Count == 0 && watch.Elapsed.TotalSeconds < 30)
                Thread.Sleep(10);
            first.Kill();
            first.WaitForExit();
        }
        VMAnalyticsContainer refused = Assert.Single(collector.Batches);
        Assert.Equal(5, refused.VmAnalyticsEvents.Count);

        // Must change before the second child starts, or its resend would be refused as well.
        collector.Status = 200;
        using Process second = Child(folder.Path, collector.Address, 0);
        Assert.Equal("saved", second.StandardOutput.ReadLine());
        Assert.Equal("sent", second.StandardOutput.ReadLine());
        Assert.True(second.WaitForExit(30_000));

        // The second game's own events may come in a batch of their own, before or after the resent queue.
        VMAnalyticsContainer[] accepted = [.. collector.Batches.Skip(1)];
        Assert.All(accepted, b => Assert.Equal("child", b.TablePrefix));
        // The second child is started with a count of 0, so the parameter "i" picks out the first
        // child's events.
        VMAnalyticsContainer.Types.VMAnalyticsEvent[] resent = [.. accepted.SelectMany(b => b.VmAnalyticsEvents).Where(e => e.EventParams.Any(p => p.Key == "i"))];
        Assert.Equal([0L, 1L, 2L, 3L, 4L], resent.Select(e => e.EventParams.Single(p => p.Key == "i").IntValue));
        Assert.Equal(refused.VmAnalyticsEvents.Select(e => e.UniqueEventId), resent.Select(e => e.UniqueEventId));
    }
}
