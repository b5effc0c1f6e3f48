/*
 * Checks the log from both ends: what listeners of Log.MessageLogged hear and what reaches the
 * file in the persistent data folder. The file tests share one order of calls: UseDataFolder opens
 * the file, messages are logged, SetLogFile(null) closes it, and then the text is read back. The
 * size bound and the clock are static, so the tests that change them restore them in a finally
 * block, while TemporaryFolders puts back the folders and the console setting.
 */
namespace Stage.Tests.Services;

public sealed class LogTests : IDisposable
{
    readonly TemporaryFolders _folders = new();

    public void Dispose() => _folders.Dispose();

    [Fact]
    public void A_message_logged_on_another_thread_reaches_listeners_on_the_main_thread()
    {
        var threads = new List<int>();
        void Listen(LogEntry entry)
        {
            if (entry.Message == "from a worker")
                threads.Add(Environment.CurrentManagedThreadId);
        }

        Log.MessageLogged += Listen;
        try
        {
            var worker = new Thread(() => Log.Warning("from a worker"));
            worker.Start();
            worker.Join();
            // The worker has ended by now, so an empty list shows that its message is waiting in a
            // queue and that no listener ran on the worker's thread.
            Assert.Empty(threads);

            // Drain delivers the queued message on the calling thread, which is why the listener
            // then records the main thread's id, once.
            MainThread.Drain();

            Assert.Equal([MainThread.ThreadId], threads);
            Assert.Contains(_folders.Logged, e => e is { Type: LogType.Warning, Message: "from a worker" });
        }
        finally
        {
            Log.MessageLogged -= Listen;
        }
    }

    [Fact]
    public void The_log_file_lives_in_the_data_folder_and_holds_every_level()
    {
        Log.UseDataFolder();
        Log.Info("starting");
        Log.Error("it broke");
        Log.Exception(new InvalidOperationException("thrown"));
        Log.Assert(false, "not held");
        Log.SetLogFile(null);

        string path = Path.Combine(DataFolders.PersistentDataPath, Log.FileName);
        string[] lines = File.ReadAllLines(path);
        Assert.Equal("[Log] starting", lines[0]);
        Assert.Equal("[Error] it broke", lines[1]);
        Assert.Equal("[Exception] System.InvalidOperationException: thrown", lines[2]);
        // The entries for the exception and the failed assertion may take more than one line, so
        // this line is looked for anywhere instead of at a fixed index.
        Assert.Contains("[Assert] not held", lines);
    }

    [Fact]
    public void Unprintable_characters_reach_the_log_file_escaped()
    {
        Log.UseDataFolder();
        Log.Error("Unknown type (\0) encountered \u001b[2J\r over\ud800 and\ttabs\nnext line \ud83c\udfdd");
        Log.SetLogFile(null);

        string text = File.ReadAllText(Path.Combine(DataFolders.PersistentDataPath, Log.FileName));
        Assert.DoesNotContain('\0', text);
        Assert.DoesNotContain('\u001b', text);
        Assert.Equal("[Error] Unknown type (\\u0000) encountered \\u001b[2J\\u000d over\\ud800 and\ttabs\nnext line \ud83c\udfdd\n", text.ReplaceLineEndings("\n"));
        Assert.Equal("plain", Log.Printable("plain"));
    }

    [Fact]
    public void A_throwing_listener_does_not_stop_the_others()
    {
        int heard = 0;
        void Throw(LogEntry _) => throw new InvalidOperationException("listener");
        void Count(LogEntry _) => heard++;
        // The throwing listener is attached first on purpose: a plain multicast call would stop at
        // its exception and never reach Count.
        Log.MessageLogged += Throw;
        Log.MessageLogged += Count;
        try
        {
            Log.Info("hello");
        }
        finally
        {
            Log.MessageLogged -= Throw;
            Log.MessageLogged -= Count;
        }
        Assert.Equal(1, heard);
    }

    sealed class SteppedClock : IWallClock
    {
        /// <summary>
        /// Moved by hand, so that a minute can pass without waiting. UTC as the local zone keeps
        /// the time told in the log at 12:00:00 on any machine.
        /// </summary>
        public DateTime UtcNow { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

        public TimeZoneInfo LocalZone => TimeZoneInfo.Utc;
    }

    [Fact]
    public void Lines_repeated_within_a_minute_are_counted_and_the_count_told_instead_of_each_written()
    {
        var clock = new SteppedClock();
        WallClock.Current = clock;
        try
        {
            Log.UseDataFolder();
            // Two warnings taking turns every frame, as a flood of failed requests logs them.
            for (int frame = 0; frame < 1000; frame++)
            {
                Log.Warning("Ads may be requested only once the player has consented.");
                Log.Warning("OnAdLoaded error:\nReason=no consent");
                clock.UtcNow += TimeSpan.FromMilliseconds(16);
            }
            // The 1000 frames took 16 seconds, so each warning was written once and its 999
            // repeats were counted. Another 61 seconds take the first warning past the minute: its
            // count is written, then the line itself. The second warning does not come again, so
            // its count follows "done", when the file is closed.
            clock.UtcNow += TimeSpan.FromSeconds(61);
            Log.Warning("Ads may be requested only once the player has consented.");
            Log.Info("done");
            Log.SetLogFile(null);

            Assert.Equal(
                [
                    "[Warning] Ads may be requested only once the player has consented.",
                    "[Warning] OnAdLoaded error:",
                    "Reason=no consent",
                    "[Log] The next line was logged 999 more times from 12:00:00 on.",
                    "[Warning] Ads may be requested only once the player has consented.",
                    "[Log] done",
                    "[Log] The line '[Warning] OnAdLoaded error: ...' was logged 999 more times from 12:00:00 on.",
                ],
                File.ReadAllLines(Path.Combine(DataFolders.PersistentDataPath, Log.FileName)));
            // Listeners, the crash reporter among them, still hear every message.
            Assert.Equal(2001, _folders.Logged.Count(e => e.Type == LogType.Warning));
        }
        finally
        {
            WallClock.Current = WallClock.System;
        }
    }

    [Fact]
    public void The_log_on_disk_stays_within_twice_its_bound_and_keeps_the_newest_lines_in_order()
    {
        long bound = Log.MaxFileBytes;
        // The 2000 lines come to about 31 KB, so a bound of 4 KB makes the log roll over several
        // times.
        Log.MaxFileBytes = 4096;
        try
        {
            Log.UseDataFolder();
            for (int i = 0; i < 2000; i++)
                Log.Info("line " + i);
            Log.SetLogFile(null);

            string current = Path.Combine(DataFolders.PersistentDataPath, Log.FileName);
            string earlier = Path.Combine(DataFolders.PersistentDataPath, "log.1.txt");
            Assert.InRange(new FileInfo(current).Length, 1, 4096);
            Assert.InRange(new FileInfo(earlier).Length, 3000, 4096);
            string[] lines = File.ReadAllLines(current);
            Assert.Equal("[Log] The log goes on from log.1.txt, which holds the lines before.", lines[0]);
            Assert.Equal("[Log] line 1999", lines[^1]);
            Assert.Equal(File.ReadLines(earlier).Last(), "[Log] line " + (int.Parse(lines[1]["[Log] line ".Length..], System.Globalization.CultureInfo.InvariantCulture) - 1));

            // The next session's log starts on its own, without the part of the one before.
            Log.UseDataFolder();
            Log.SetLogFile(null);
            Assert.False(File.Exists(earlier));
        }
        finally
        {
            Log.MaxFileBytes = bound;
        }
    }
}
