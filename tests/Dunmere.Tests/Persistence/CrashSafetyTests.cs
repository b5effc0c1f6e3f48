/*
 * Kills a child process at random moments while it saves, then loads the data folder in this
 * process and checks that no save reported as complete was lost. The rounds share one folder, so
 * the save counter must keep rising from round to round. RunAndKill supplies the last number the
 * child reported, and the test uses it as the lower bound for what it loads.
 */
using System.Diagnostics;
using CollectionScopes;
using DunmereTests.Core;
using Stage;
using VARNE.Storage;

namespace DunmereTests.Persistence;

[LongRun(25)]
[Collection(DunmereTests.ChildProcesses.StorageCrash)]
public class CrashSafetyTests
{
    const int Kills = 50;

    [Fact]
    public void A_child_killed_at_random_moments_while_saving_never_loses_a_completed_save()
    {
        using var folder = new StorageFolder();
        string child = Path.Combine(AppContext.BaseDirectory, "StorageCrashChild.dll");
        // The fixed seed repeats the same delays in each run, though the exact point of a kill
        // still depends on process timing.
        var random = new Random(20260301);
        // Counters start at 0, so -1 means that no save has completed yet.
        long lastCompleted = -1;
        var stopwatch = Stopwatch.StartNew();

        for (int round = 0; round < Kills; round++)
        {
            long reported = RunAndKill(child, folder.Root, random);
            lastCompleted = Math.Max(lastCompleted, reported);

            using var log = new LogCapture();
            // Set again in each round, before Get, because the checks need what the child just
            // left on disk and not the data of the round before.
            Storage.UseDataFolder(folder.Root);
            Dictionary<string, object?> root = Storage.Get(StorageLifecycle.Game)!.Root;

            Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Error or LogType.Warning);
            // The loaded counter may exceed the reported one, since a kill can fall between
            // finishing a save and reporting it. With 41 reported, loading 42 passes and 42
            // becomes the next lower bound.
            long counter = Assert.IsType<long>(root["counter"]);
            Assert.True(counter >= lastCompleted, $"round {round}: loaded save {counter}, but save {lastCompleted} had completed");
            var buildings = Assert.IsType<List<object?>>(root["buildings"]);
            // Save 42 must hold 43 buildings, the last with id 42, so a file mixing parts of two
            // saves is noticed.
            Assert.Equal(counter + 1, buildings.Count);
            Assert.Equal(counter, ((Dictionary<string, object?>)buildings[^1]!)["id"]);
            lastCompleted = counter;
            // Old days are removed only after the new file is in place, so a kill in between leaves one extra.
            Assert.True(StorageFolder.Names(folder.GameFolder).Count(n => n.StartsWith("Data", StringComparison.Ordinal)) <= Storage.OldVersionCount + 1);
        }

        Assert.True(lastCompleted > Kills, "the child should have completed more than one save per run on average");
        Assert.True(stopwatch.Elapsed < TimeSpan.FromSeconds(60), "took " + stopwatch.Elapsed);
    }

    /// <summary>Starts the child, lets it save for a random while, kills it and returns the last save it reported complete.</summary>
    static long RunAndKill(string child, string dataFolder, Random random)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(dataFolder);
        using Process process = Process.Start(start)!;
        long last = -1;
        // Reading on another task keeps the child from blocking on a full pipe while this thread
        // times the kill. ReadLine returns null once the child's output closes, which ends the
        // loop.
        var reader = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
                Interlocked.Exchange(ref last, long.Parse(line, System.Globalization.CultureInfo.InvariantCulture));
        });

        // Wait for the first completed save of this run, then kill it somewhere within the next saves.
        var waited = Stopwatch.StartNew();
        while (Interlocked.Read(ref last) < 0 && !process.HasExited && waited.Elapsed < TimeSpan.FromSeconds(120))
            Thread.Sleep(1);
        // ExitCode throws while the process is running, hence the second look at HasExited.
        Assert.False(process.HasExited, "the child ended by itself with code " + (process.HasExited ? process.ExitCode : 0));
        Thread.Sleep(random.Next(0, 40));
        process.Kill();
        process.WaitForExit();
        // Lines still in the pipe after the kill count as reported saves, so the reader must
        // finish before the result is read. Wait also rethrows a parsing failure.
        reader.Wait();
        return Interlocked.Read(ref last);
    }
}
