/*
 * Runs the storage layer against real files: which numbered Data file a save goes to, which one a
 * load picks, what survives a failure and how old files are pruned. Storage and WallClock are
 * static, so tests that touch the disk first open a StorageFolder, which gives them an empty
 * folder and a clock that moves only on request. Storage.Get loads a lifecycle and caches it;
 * calling UseDataFolder again drops the cache, which proves that data came from disk. LogCapture
 * has to be opened before the call whose messages are checked.
 */
using DunmereTests.Core;
using Stage;
using VARNE.Storage;

namespace DunmereTests.Persistence;

public class StorageLifecycleTests
{
    [Fact]
    public void A_first_save_writes_data1_in_every_on_disk_folder_with_its_meta_keys()
    {
        using var folder = new StorageFolder();
        foreach (StorageLifecycle lifecycle in Enum.GetValues<StorageLifecycle>())
        {
            Assert.Empty(Storage.Get(lifecycle)!.Root);
            Storage.Get(lifecycle)!.Root["k"] = (int)lifecycle;
        }

        Storage.SaveAll();

        long now = folder.Clock.UtcNow.Ticks;
        foreach (string sub in new[] { "Storage", "Storage/Player", "Storage/Player/Game", "Storage/P" })
        {
            Assert.Equal(["Data1"], StorageFolder.Names(folder.Path(sub)));
            var root = Storage.LoadDictionary(folder.Path(sub, "Data1"))!;
            Assert.Equal(1L, root["~Version~"]);
            Assert.Equal(now, root["~Creation~"]);
            Assert.Equal(now, root["~Update~"]);
        }
        Assert.False(Directory.Exists(folder.Path("Storage", "Session")));
        // Drops the cached objects. Game then comes back from its file, while Session, which is
        // not written to disk, starts empty.
        Storage.UseDataFolder(folder.Root);
        Assert.Equal(2, Storage.Get(StorageLifecycle.Game)!.Root["k"]);
        Assert.Empty(Storage.Get(StorageLifecycle.Session)!.Root);
    }

    [Fact]
    public void A_save_file_holds_exactly_the_encoded_root_and_its_check()
    {
        using var folder = new StorageFolder();
        Storage storage = Storage.Get(StorageLifecycle.Forever)!;
        storage.Root["a"] = 1;

        Storage.SaveLifecycle(StorageLifecycle.Forever);

        long ticks = folder.Clock.UtcNow.Ticks;
        // The order of the entries is part of the comparison: a dictionary without removals
        // enumerates in insertion order, so Root must hold "a" first and then version, creation
        // and update.
        var expected = new Dictionary<string, object?>
        {
            ["a"] = 1, ["~Version~"] = 1L, ["~Creation~"] = ticks, ["~Update~"] = ticks,
        };
        byte[] encoded = StorageCodec.Encode(expected);
        // The file is the encoded map, a marker text and the 32-byte SHA-256 of the encoded map
        // alone; the marker is not hashed.
        Assert.Equal([.. encoded, .. "~SHA256~"u8, .. System.Security.Cryptography.SHA256.HashData(encoded)], File.ReadAllBytes(folder.Path("Storage", "Data1")));
        Assert.Equal(["Data1"], StorageFolder.Names(folder.Path("Storage")));
    }

    /// <summary>
    /// Measured from the first save: 23 hours later the save overwrites Data1, exactly 24 hours
    /// starts Data2, and so does a clock set back by 24 hours, as the distance counts in both
    /// directions.
    /// </summary>
    [Theory]
    [InlineData(23, new[] { "Data1" })]
    [InlineData(24, new[] { "Data1", "Data2" })]
    [InlineData(-24, new[] { "Data1", "Data2" })]
    public void A_new_number_starts_when_the_current_one_is_a_day_away_either_way(int hours, string[] files)
    {
        using var folder = new StorageFolder();
        Storage.SaveLifecycle(StorageLifecycle.Game);

        folder.Clock.Advance(TimeSpan.FromHours(hours));
        Storage.SaveLifecycle(StorageLifecycle.Game);

        Assert.Equal(files, StorageFolder.Names(folder.GameFolder));
    }

    [Fact]
    public void A_root_with_version_zero_saved_within_a_day_writes_plain_data()
    {
        using var folder = new StorageFolder();
        Storage game = Storage.Get(StorageLifecycle.Game)!;
        // An hour old keeps the root within its day; a day or more would start a new number, and
        // the name would not be plain Data.
        game.CreationTimestamp = folder.Clock.UtcNow.AddHours(-1);
        game.Version = 0;

        Assert.Equal(Path.Combine("Storage", "Player", "Game", "Data"), game.FindSaveFile(out bool isNew));
        Assert.False(isNew);
    }

    [Theory]
    [InlineData(false, 14)]
    [InlineData(true, 14)]
    public void Twenty_files_shrink_to_the_fourteen_newest_after_the_next_save(bool startsNewNumber, int remaining)
    {
        using var folder = new StorageFolder();
        Directory.CreateDirectory(folder.GameFolder);
        for (int i = 1; i <= 20; i++)
        {
            // These are plain encoded roots without the hash tail, which the loader also accepts.
            // The creation time is an hour old, so unless the clock moves the save stays on number
            // 20.
            var root = new Dictionary<string, object?>
            {
                ["~Version~"] = (long)i,
                ["~Creation~"] = folder.Clock.UtcNow.AddHours(-1).Ticks,
            };
            File.WriteAllBytes(Path.Combine(folder.GameFolder, "Data" + i), StorageCodec.Encode(root));
        }
        Storage game = Storage.Get(StorageLifecycle.Game)!;
        Assert.Equal(20L, game.Version);
        if (startsNewNumber)
            folder.Clock.Advance(TimeSpan.FromDays(2));

        Storage.SaveLifecycle(StorageLifecycle.Game);

        string[] names = StorageFolder.Names(folder.GameFolder);
        Assert.Equal(remaining, names.Length);
        // Staying on number 20 rewrites Data20 and leaves 7 to 20; moving two days on adds Data21
        // and leaves 8 to 21. Both ranges hold 14 files, so the file just written counts towards
        // the limit.
        int first = startsNewNumber ? 8 : 7;
        Assert.Equal(Enumerable.Range(first, 14).Select(i => "Data" + i).Order(StringComparer.Ordinal), names);
    }

    [Fact]
    public void Files_load_newest_number_first_and_an_unparsable_name_counts_as_zero()
    {
        using var folder = new StorageFolder();
        Directory.CreateDirectory(folder.GameFolder);
        foreach (string name in new[] { "Data", "Data7", "Data12", "Datax" })
            File.WriteAllBytes(Path.Combine(folder.GameFolder, name), StorageCodec.Encode(new Dictionary<string, object?> { ["file"] = name }));

        using var log = new LogCapture();
        Storage game = Storage.Get(StorageLifecycle.Game)!;

        List<string> listed = game.ListSaveFiles().ConvertAll(p => Path.GetFileName(p)!);
        // The list runs from the lowest number to the highest, and loading starts at its end. Data
        // and Datax both count as 0, so their order is left open and just the tail is compared.
        // Sorted as text, Data12 would come before Data7.
        Assert.Equal(["Data7", "Data12"], listed[2..]);
        Assert.Equal("Data12", game.Root["file"]);
        Assert.Contains(log.Of(LogType.Warning), m => m.StartsWith("Unable to parse fileVersion of Datax: ", StringComparison.Ordinal));
        Assert.Contains("Unable to parse fileVersion of Datax", log.Of(LogType.Error));
    }

    [Fact]
    public void A_missing_folder_lists_no_files_and_says_so_in_plain_words()
    {
        using var folder = new StorageFolder();
        using var log = new LogCapture();

        // StorageFolder creates the data folder but not the game folder below it. That is the
        // normal state before a first save, so the message is a plain log entry and not an error.
        Assert.Empty(Storage.Get(StorageLifecycle.Game)!.ListSaveFiles());
        Assert.Contains("Unable to find files in " + folder.GameFolder + " because the folder does not exist.", log.Of(LogType.Log));
    }

    /// <summary>
    /// The cut removes 4 of the 8 x characters, so that file ends inside its last text. The last
    /// case decodes without error but gives a list, so the loader also has to check the type of the
    /// root.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenNewest => new()
    {
        { "truncated", StorageCodec.Encode(new Dictionary<string, object?> { ["file"] = "Data3", ["pad"] = "xxxxxxxx" })[..^4] },
        { "random bytes", RandomBytes() },
        { "zero length", [] },
        { "a list as root", StorageCodec.Encode(new List<object?> { 1 }) },
    };

    [Theory]
    [MemberData(nameof(BrokenNewest))]
    public void A_broken_newest_file_is_logged_and_the_previous_one_loads(string kind, byte[] newest)
    {
        using var folder = new StorageFolder();
        Directory.CreateDirectory(folder.GameFolder);
        File.WriteAllBytes(Path.Combine(folder.GameFolder, "Data2"), StorageCodec.Encode(new Dictionary<string, object?> { ["file"] = "Data2" }));
        File.WriteAllBytes(Path.Combine(folder.GameFolder, "Data3"), newest);

        using var log = new LogCapture();
        Storage game = Storage.Get(StorageLifecycle.Game)!;

        Assert.True("Data2".Equals(game.Root["file"]), kind);
        Assert.Contains(log.Of(LogType.Error), m => m.StartsWith("Unable to load dictionary to " + Path.Combine(folder.GameFolder, "Data3") + ": ", StringComparison.Ordinal));
        Assert.Contains("Failed to load file! Will try to load a backup!", log.Of(LogType.Warning));
    }

    static byte[] RandomBytes()
    {
        var random = new RandomSource(7);
        byte[] bytes = new byte[4096];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)random.Range(0, 256);
        // Starting with the map tag gets decoding past the first byte, so it meets the noise
        // further in. The fixed seed gives the same bytes on each run.
        bytes[0] = (byte)'{';
        return bytes;
    }

    [Fact]
    public void A_throwing_sync_handler_is_logged_and_every_other_handler_and_lifecycle_is_still_saved()
    {
        using var folder = new StorageFolder();
        Storage game = Storage.Get(StorageLifecycle.Game)!;
        Storage player = Storage.Get(StorageLifecycle.Player)!;
        // Being first matters: invoking a multicast delegate as a whole stops at the first
        // exception, so the counter below rises only if the handlers are called one by one.
        game.OnSync += () => throw new InvalidOperationException("broken state");
        game.OnSync += () => game.Root.GetType(); // reading Root again inside a handler is allowed
        game.OnSync += () => _ = 0;
        int synced = 0;
        game.OnSync += () => synced++;
        player.OnSync += () => throw new InvalidOperationException("also broken");
        game.Root["city"] = "built";
        player.Root["music"] = true;

        using var log = new LogCapture();
        synced = 0;
        Storage.Save([game, player]);

        Assert.True(synced >= 1);
        Assert.Equal("built", Storage.LoadDictionary(Path.Combine(folder.GameFolder, "Data1"))!["city"]);
        Assert.Equal(true, Storage.LoadDictionary(folder.Path("Storage", "Player", "Data1"))!["music"]);
        Assert.Contains(log.Of(LogType.Error), m => m.Contains("broken state", StringComparison.Ordinal));
        Assert.Contains(log.Of(LogType.Error), m => m.Contains("also broken", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_write_keeps_the_previous_file_and_earlier_days_and_logs_both_messages()
    {
        using var folder = new StorageFolder();
        Storage game = Storage.Get(StorageLifecycle.Game)!;
        game.Root["n"] = 1;
        Storage.SaveLifecycle(StorageLifecycle.Game);
        game.Root["n"] = 2;
        // An enum cannot be stored, so encoding this root fails. The clock has not moved, so the
        // save aims at Data1, the good file itself.
        game.Root["bad"] = DayOfWeek.Friday;

        using var log = new LogCapture();
        Storage.SaveAll();

        Assert.Equal(1, Storage.LoadDictionary(Path.Combine(folder.GameFolder, "Data1"))!["n"]);
        string relative = Path.Combine("Storage", "Player", "Game", "Data1");
        var errors = log.Of(LogType.Error).ToList();
        Assert.Contains(errors, m => m.StartsWith("Unable to save dictionary to " + relative + ": ", StringComparison.Ordinal));
        Assert.Contains("[Unable to save " + relative + "] Previous save time: 2026-03-01 12:00:00.000 ; Current time: 2026-03-01 12:00:00.000", errors);
        Assert.Contains(Path.Combine(folder.GameFolder, "Data1"), Directory.GetFiles(folder.GameFolder));
    }

    [Fact]
    public void A_stored_number_below_its_file_never_makes_a_save_land_below_the_newest_file()
    {
        using var folder = new StorageFolder();
        long now = folder.Clock.UtcNow.Ticks;
        Dictionary<string, object?> Day(long version, int n) => new() { ["~Creation~"] = now, ["~Update~"] = now, ["~Version~"] = version, ["n"] = n };
        Assert.True(Storage.SaveDictionary(Day(4, 4), Path.Combine(folder.GameFolder, "Data4"), out _));
        // One flipped bit: the newest file says it is number 4.
        Assert.True(Storage.SaveDictionary(Day(4, 5), Path.Combine(folder.GameFolder, "Data5"), out _));
        byte[] data4 = File.ReadAllBytes(Path.Combine(folder.GameFolder, "Data4"));

        Storage game = Storage.Get(StorageLifecycle.Game)!;
        Assert.Equal(5, game.Root["n"]);
        game.Root["n"] = 6;
        Storage.SaveLifecycle(StorageLifecycle.Game);
        game.Root["n"] = 7;
        Storage.SaveLifecycle(StorageLifecycle.Game);

        // Both saves end up in Data6: the first steps past the newest file, and the second, on the
        // same day, overwrites it. Loading prefers the highest file number, so a save written to
        // Data4 would be hidden behind Data5 at the next start.
        Assert.Equal(["Data4", "Data5", "Data6"], StorageFolder.Names(folder.GameFolder));
        Assert.Equal(data4, File.ReadAllBytes(Path.Combine(folder.GameFolder, "Data4")));
        Storage.UseDataFolder(folder.Root);
        Assert.Equal(7, Storage.Get(StorageLifecycle.Game)!.Root["n"]);
        Assert.Equal(6L, Storage.Get(StorageLifecycle.Game)!.Version);
    }

    [Fact]
    public void A_folder_where_the_next_file_should_be_is_stepped_over_and_progress_is_kept()
    {
        using var folder = new StorageFolder();
        Storage game = Storage.Get(StorageLifecycle.Game)!;
        game.Root["n"] = 1;
        Storage.SaveLifecycle(StorageLifecycle.Game);
        // A file cannot be renamed over a folder, so numbers 2 and 3 are both blocked, and the
        // save that is due for Data2 has to move on to Data4.
        Directory.CreateDirectory(Path.Combine(folder.GameFolder, "Data2"));
        Directory.CreateDirectory(Path.Combine(folder.GameFolder, "Data3"));
        folder.Clock.Advance(TimeSpan.FromDays(1));

        using var log = new LogCapture();
        game.Root["n"] = 2;
        Storage.SaveLifecycle(StorageLifecycle.Game);
        game.Root["n"] = 3;
        Storage.SaveLifecycle(StorageLifecycle.Game);

        Assert.Equal(["Data1", "Data4"], StorageFolder.Names(folder.GameFolder));
        Assert.Contains(log.Of(LogType.Error), m => m.StartsWith("Unable to replace " + Path.Combine("Storage", "Player", "Game", "Data2"), StringComparison.Ordinal));
        Assert.DoesNotContain(log.Of(LogType.Error), m => m.StartsWith("Unable to save", StringComparison.Ordinal));
        Assert.Equal(1, Storage.LoadDictionary(Path.Combine(folder.GameFolder, "Data1"))!["n"]);
        Storage.UseDataFolder(folder.Root);
        Assert.Equal(3, Storage.Get(StorageLifecycle.Game)!.Root["n"]);
    }

    [Fact]
    public void Replacing_a_file_renames_over_it_and_leaves_no_temporary_file()
    {
        using var folder = new StorageFolder();
        string path = folder.Path("x", "Data4");
        Assert.True(Storage.SaveDictionary(new() { ["v"] = 1 }, path, out _));
        // An earlier interrupted save may have left a temporary file; it is simply overwritten.
        File.WriteAllText(folder.Path("x", "tmp_Data4"), "junk");

        // The new data goes to tmp_Data4 first and is then renamed over Data4, so an interrupted
        // write leaves the old file whole.
        Assert.True(Storage.SaveDictionary(new() { ["v"] = 2 }, path, out Exception? error));

        Assert.Null(error);
        Assert.Equal(["Data4"], StorageFolder.Names(folder.Path("x")));
        Assert.Equal(2, Storage.LoadDictionary(path)!["v"]);
        Assert.False(Storage.SaveDictionary(null, path, out _));
        Assert.False(Storage.SaveDictionary([], null, out _));
    }

    [Fact]
    public void A_full_disk_during_the_write_raises_the_flag_and_leaves_the_old_file_alone()
    {
        if (!OperatingSystem.IsLinux())
            return; // needs /dev/full
        using var folder = new StorageFolder();
        string path = folder.Path("x", "Data1");
        Assert.True(Storage.SaveDictionary(new() { ["v"] = 1 }, path, out _));
        // Writing to /dev/full fails for lack of space. Saving writes to tmp_Data1 first, so the
        // link sends that write to the device while Data1 stays as it was.
        File.CreateSymbolicLink(folder.Path("x", "tmp_Data1"), "/dev/full");

        bool saved = Storage.SaveDictionary(new() { ["v"] = 2 }, path, out Exception? error);

        Assert.False(saved);
        Assert.Equal("Stream opening & writing failed.", error!.Message);
        Assert.True(Storage.ShouldShowDiskFullWarning);
        Assert.Equal(1, Storage.LoadDictionary(path)!["v"]);
    }

    [Theory]
    [InlineData("Disk full while writing", 0, true)]
    [InlineData("DISK FULL", 0, true)]
    [InlineData("No space left on device", 28, true)]
    [InlineData("Access denied", 5, false)]
    [InlineData("", 0, false)]
    public void A_full_disk_is_recognised_by_its_message_or_its_error_code(string message, int errno, bool full)
    {
        // Code 28 is the Linux error for a full device; Windows reports the same condition with
        // its own HRESULT, so the case is translated. Its message does not contain "disk full", so
        // only the code can identify it.
        Exception error = errno == 0 ? new IOException(message) : new IOException(message, OperatingSystem.IsWindows() ? (errno == 28 ? unchecked((int)0x80070070) : errno) : errno);

        Assert.Equal(full, Storage.ExceptionMeansFullDisk(error));
        Assert.False(Storage.ExceptionMeansFullDisk(null));
        // Inner exceptions are not searched, so a caller has to pass the I/O exception itself.
        Assert.False(Storage.ExceptionMeansFullDisk(new InvalidOperationException("wrapper", new IOException("disk full"))));
    }

    [Fact]
    public void Get_dictionary_replaces_a_non_map_value_and_an_empty_key_gives_a_map_stored_nowhere()
    {
        using var folder = new StorageFolder();
        Storage game = Storage.Get(StorageLifecycle.Game)!;
        game.Root["k"] = 5;

        // The 5 is overwritten with a new map, and the returned map is the stored one, so adding
        // to it changes Root.
        Dictionary<string, object?> map = game.GetDictionary("k");
        map["x"] = 1;
        // What is put in this map is not saved; the single entry found in Root below shows that
        // the empty key was not added.
        game.GetDictionary("")["y"] = 2;

        Assert.Same(map, game.Root["k"]);
        Assert.Single(game.Root);
        Assert.Null(Storage.Get((StorageLifecycle)(-1)));
    }

    [Fact]
    public void New_game_deletes_the_game_files_and_fires_its_event_and_new_session_empties_the_session()
    {
        using var folder = new StorageFolder();
        Storage.Get(StorageLifecycle.Game)!.Root["city"] = 1;
        Storage.Get(StorageLifecycle.Session)!.Root["s"] = 1;
        // Puts files on disk first, so that the empty folder below proves they were deleted.
        Storage.SaveAll();
        int fired = 0;
        Action count = () => fired++;
        Storage.NewGameEvent += count;
        try
        {
            Storage.NewGame();
            Storage.NewSession();
        }
        finally
        {
            // The event is static, so a handler left behind would go on counting in other tests.
            Storage.NewGameEvent -= count;
        }

        Assert.Equal(1, fired);
        Assert.Empty(StorageFolder.Names(folder.GameFolder));
        Assert.Empty(Storage.Get(StorageLifecycle.Game)!.Root);
        Assert.Empty(Storage.Get(StorageLifecycle.Session)!.Root);
    }

    [Fact]
    public void A_deep_copy_shares_nothing_mutable_and_copies_stored_objects_through_their_map()
    {
        // Registered here as well, because the static constructor of StorageEncodingTests may not
        // have run yet.
        StorableRegistry.Register<TestStorable>();
        var original = new Dictionary<string, object?>
        {
            ["list"] = new List<object?> { 1, new Dictionary<string, object?> { ["x"] = 2m } },
            ["array"] = new object?[] { "a" },
            ["obj"] = new TestStorable { Name = "n", Count = 2 },
        };

        var copy = (Dictionary<string, object?>)Storage.CloneObject(original)!;

        // Equal bytes mean equal values, kinds and order at each level; the checks after it show
        // that the containers and the object are separate instances.
        Assert.Equal(StorageCodec.Encode(original), StorageCodec.Encode(copy));
        Assert.NotSame(original["list"], copy["list"]);
        Assert.NotSame(((List<object?>)original["list"]!)[1], ((List<object?>)copy["list"]!)[1]);
        Assert.NotSame(original["obj"], copy["obj"]);
        Assert.NotSame(original["array"], copy["array"]);
    }

    [Fact]
    public void The_text_form_is_base64_of_the_encoding_and_reads_back()
    {
        var map = new Dictionary<string, object?> { ["a"] = "x" };

        string text = Storage.DictToString(map);

        Assert.Equal(Convert.ToBase64String(StorageCodec.Bytes("7B 01 24 01 61 24 01 78")), text);
        Assert.Equal(map, Storage.StringToDict(text));
        Assert.Throws<FormatException>(() => Storage.StringToDict("not base64!"));
        // 5B 00 is a valid empty list, so the base64 step and the decoding both succeed, and the
        // failure comes from the root not being a map.
        Assert.Throws<InvalidDataException>(() => Storage.StringToDict(Convert.ToBase64String([0x5B, 0x00])));
    }
}
