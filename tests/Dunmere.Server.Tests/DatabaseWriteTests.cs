/*
 * Runs island writes and install inserts against one database at the same time, with some of both
 * bound to fail. Failures are collected rather than thrown, then compared with the exact set
 * expected, and the other writes are looked up to show that a neighbour's failure did not undo
 * them.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace DunmereServer.Tests;

/// <summary>Writes from many callers at once are committed together, each standing or falling on its own.</summary>
public class DatabaseWriteTests
{
    [Fact]
    public async Task A_write_that_fails_takes_only_itself_back_among_the_writes_committed_with_it()
    {
        string path = Path.Combine(Path.GetTempPath(), "dunmere-writes-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            var database = new GameDatabase(path);
            // This row must exist before the burst, so that each later insert named "taken"
            // collides with it.
            database.AddInstall("taken", "koralune-local", "v", "{}", [1], [2], 1, 0);
            var refused = new ConcurrentBag<int>();

            // Every twentieth island names no install, which the table refuses.
            Task[] islands = [.. Enumerable.Range(0, 200).Select(i => database.PutIslandAsync(i % 20 == 0 ? null! : "install-" + i.ToString(CultureInfo.InvariantCulture),
                "Snow", System.Text.Encoding.UTF8.GetBytes("{\"0,0\":\"t" + i.ToString(CultureInfo.InvariantCulture) + "\"}"), i))];
            // The island writes were started as their array was filled, so these inserts run
            // alongside those still pending.
            Parallel.For(0, 400, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
            {
                try
                {
                    // Every tenth names an install that exists: its insert breaks the table's key.
                    database.AddInstall(i % 10 == 0 ? "taken" : "install-" + i.ToString(CultureInfo.InvariantCulture), "koralune-local", "v", "{}", [1], [2], 1, 0);
                }
                catch (SqliteException)
                {
                    refused.Add(i);
                }
            });
            // Waits for the island tasks without rethrowing their failures, which are examined one
            // by one below.
            await Task.WhenAll(islands).ContinueWith(_ => { }, TaskScheduler.Default);

            // Expects 0, 10, 20 up to 390; the bag keeps no order, hence the sort.
            Assert.Equal(Enumerable.Range(0, 40).Select(i => i * 10), refused.Order());
            Assert.All(Enumerable.Range(0, 400).Where(i => i % 10 != 0), i => Assert.NotNull(database.FindInstall("install-" + i.ToString(CultureInfo.InvariantCulture))));
            Assert.Equal(Enumerable.Range(0, 200).Select(i => i % 20 == 0), islands.Select(t => t.IsFaulted));
            Assert.Equal("{\"0,0\":\"t7\"}", database.FindIsland("install-7", "Snow"));
        }
        finally
        {
            // Pooled connections keep the file open, so they are closed before it is deleted.
            SqliteConnection.ClearAllPools();
            File.Delete(path);
            File.Delete(path + "-wal");
            File.Delete(path + "-shm");
        }
    }
}
