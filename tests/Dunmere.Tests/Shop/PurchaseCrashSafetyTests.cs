using System.Diagnostics;
using System.Globalization;
using CollectionScopes;
using Device.Store;
using DunmereTests.Persistence;

namespace DunmereTests.Shop;

[LongRun(65)]
[Collection(DunmereTests.ChildProcesses.PurchaseCrash)]
public class PurchaseCrashSafetyTests
{
    const int Kills = 25;
    const int GoldPerPack = 50;

    /// <summary>
    /// A child buys gold packs and confirms them until it is killed at a random moment, anywhere between
    /// payment and grant. After each kill the store's history says what was paid for; the next start must
    /// then show exactly one pack's gold for each payment ever made.
    /// </summary>
    [Fact]
    public async Task A_child_killed_between_payment_and_grant_has_every_paid_pack_granted_exactly_once_after_the_restart()
    {
        using var folder = new StorageFolder();
        var random = new Random(20261226);
        var paid = new HashSet<string>(StringComparer.Ordinal);
        decimal? baseline = null;
        int granted = 0;

        for (int round = 0; round <= Kills; round++)
        {
            bool last = round == Kills;
            using Process child = Start(folder.Root, last ? "purchase-check" : "purchase");
            var lines = new List<string>();
            var reader = Task.Run(() =>
            {
                while (child.StandardOutput.ReadLine() is { } line)
                {
                    lock (lines)
                        lines.Add(line);
                }
            });
            var waited = Stopwatch.StartNew();
            // Only ends a child that never starts: on a busy machine a start can take many seconds.
            while (StartGold(lines) == null && !child.HasExited && waited.Elapsed < TimeSpan.FromSeconds(120))
                Thread.Sleep(1);
            // The checking child ends on its own, maybe before its lines are read: they are all read once it has.
            if (child.HasExited)
                await reader.WaitAsync(TimeSpan.FromSeconds(60));
            decimal gold = StartGold(lines) ?? throw new InvalidOperationException("round " + round + ": the child did not start: " + await child.StandardError.ReadToEndAsync());
            baseline ??= gold;
            Assert.True(gold == baseline + (paid.Count * GoldPerPack), $"round {round}: {gold} gold after {paid.Count} paid packs from {baseline}");
            if (last)
            {
                await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
                Assert.Equal(0, child.ExitCode);
                break;
            }

            Thread.Sleep(random.Next(0, 300));
            child.Kill();
            await child.WaitForExitAsync();
            await reader;
            lock (lines)
                granted += lines.Count(l => l == "granted");

            // The store's own history: what the player paid for, whatever the game managed to save.
            foreach (StoreReceipt receipt in new DesktopStore(new ScriptedStoreDialog(), folder.Root).History())
            {
                Assert.NotEqual(StorePaymentState.Refunded, receipt.State);
                paid.Add(receipt.Payment.TransactionId);
            }
        }

        Assert.True(granted > Kills, "the child should have granted more than one pack per run on average, granted " + granted);
    }

    static Process Start(string dataFolder, string mode)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StorageCrashChild.dll"));
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(dataFolder);
        return Process.Start(start)!;
    }

    static decimal? StartGold(List<string> lines)
    {
        lock (lines)
        {
            string? line = lines.FirstOrDefault(l => l.StartsWith("start gold ", StringComparison.Ordinal));
            return line == null ? null : decimal.Parse(line["start gold ".Length..], CultureInfo.InvariantCulture);
        }
    }
}
