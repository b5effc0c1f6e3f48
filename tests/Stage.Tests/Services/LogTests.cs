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
            Assert.Empty(threads);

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
}
