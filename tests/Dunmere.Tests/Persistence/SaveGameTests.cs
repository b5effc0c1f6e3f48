/*
 * Covers the package save files and their helpers: SaveFile, which writes a root map by way of a
 * "_temp" file and restores a "_back" file, the typed SaveObject view over such a map, and the
 * AutoSaver that asks a controller to save at intervals. Failures are returned as SaveError values
 * with a logged warning, so the file tests check the result, the log and what is left on the disk.
 * The auto saver test drives a headless run frame by frame to move time on.
 */
using DunmereTests.Core;
using SaveGame;
using Stage;

namespace DunmereTests.Persistence;

public class SaveGameTests
{
    [Fact]
    public void A_save_file_is_the_encoded_root_map_and_leaves_neither_temporary_nor_backup_file()
    {
        using var folder = new StorageFolder();
        string path = folder.Path("pkg", "progress.dat");
        SaveFile file = SaveFile.New(path);
        file.Root!.Set("a", "x");
        Directory.CreateDirectory(folder.Path("pkg"));
        // A leftover backup from an earlier save; the directory is created here just so that it
        // can be placed. The new save must remove it, since a load would restore a backup that
        // stands alone.
        File.WriteAllText(path + "_back", "left by an interrupted save");

        Assert.Equal(SaveError.None, file.Save());

        Assert.Equal(StorageCodec.Bytes("7B 01 24 01 61 24 01 78"), File.ReadAllBytes(path));
        Assert.Equal(["progress.dat"], StorageFolder.Names(folder.Path("pkg")));
    }

    [Fact]
    public void Loading_a_missing_file_gives_an_empty_root_and_a_lone_backup_is_restored_first()
    {
        using var folder = new StorageFolder();
        string path = folder.Path("pkg", "queue");

        // A missing file is no error: the result is None and the root is empty but not null, so
        // callers can fill it at once.
        Assert.Equal(SaveError.None, SaveFile.TryLoad(path, out SaveFile empty));
        Assert.Empty(empty.Root!.Data);

        Directory.CreateDirectory(folder.Path("pkg"));
        // Just the backup exists, as after a save that was cut short. Loading moves it to the real
        // name before reading, which is why "queue" is the one file left.
        File.WriteAllBytes(path + "_back", StorageCodec.Bytes("7B 01 24 01 61 69 00 00 00 07"));
        Assert.Equal(SaveError.None, SaveFile.TryLoad(path, out SaveFile restored));
        Assert.Equal(7, restored.Root!.Get("a", 0));
        Assert.Equal(["queue"], StorageFolder.Names(folder.Path("pkg")));
    }

    /// <summary>
    /// The first two inputs hold a valid start of something other than a map; the third begins with
    /// 0x40, the "@" of the message, a type this reader does not know.
    /// </summary>
    [Theory]
    [InlineData("5B 01 69 00 00 00 01", "Stream doesn't start with root dictionary.")]
    [InlineData("6E", "Stream doesn't start with root dictionary.")]
    [InlineData("40 24 01 41 7B 00", "Unknown type (@) encountered.")]
    public void A_file_that_is_no_plain_map_fails_to_load_with_a_warning_and_leaves_no_root(string hex, string reason)
    {
        using var folder = new StorageFolder();
        string path = folder.Path("bad");
        File.WriteAllBytes(path, StorageCodec.Bytes(hex));
        using var log = new LogCapture();

        Assert.Equal(SaveError.Unknown, SaveFile.TryLoad(path, out SaveFile file));

        // The file object is still handed out after a failure, so a caller has to look at the
        // result or at Root before using it.
        Assert.Null(file.Root);
        string warning = Assert.Single(log.Of(LogType.Warning));
        Assert.StartsWith("Unable to load " + path + ": ", warning, StringComparison.Ordinal);
        Assert.Contains(reason, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Saving_without_a_root_writes_nothing_and_returns_unknown()
    {
        using var folder = new StorageFolder();
        string path = folder.Path("bad");
        File.WriteAllBytes(path, [0x5B, 0x00]);
        // The content is not a map, so this load fails and leaves the file object without a root.
        SaveFile.TryLoad(path, out SaveFile file);
        using var log = new LogCapture();

        Assert.Equal(SaveError.Unknown, file.Save());

        // The refused save must not touch the disk: an empty map written here would destroy the
        // content that could not be read.
        Assert.Equal([0x5B, 0x00], File.ReadAllBytes(path));
        Assert.StartsWith("Unable to save " + path + ": ", Assert.Single(log.Of(LogType.Warning)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_stored_object_cannot_be_written_to_a_package_file()
    {
        // The outer exception names the type of the object that failed and the inner one gives the
        // reason, so both messages are checked.
        var error = Assert.Throws<SaveGameSerialization.CaughtException>(() =>
            SaveGameSerialization.Serialize(new MemoryStream(), new() { ["x"] = new TestStorable() }));

        Assert.Equal("SerializeObject exception of object of type " + typeof(TestStorable).FullName, error.Message);
        Assert.StartsWith("Can't serialize object " + typeof(TestStorable).FullName + " of type ", error.InnerException!.Message, StringComparison.Ordinal);
        Assert.EndsWith(" because it is not a storable type.", error.InnerException.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_disk_two_causes_deep_or_by_its_error_code_is_reported_as_disk_full()
    {
        // The full disk is the cause of the cause: the outer two messages say nothing of it, so
        // the whole chain has to be searched.
        var deep = new IOException("Failed while writing", new InvalidOperationException("inner", new IOException("Disk full")));

        Assert.Equal(SaveError.DiskFull, SaveFile.GetStorageWarning(deep));
        Assert.Equal(SaveError.CreateDirectoryUnauthorizedException, SaveFile.GetStorageWarning(new IOException("x", new UnauthorizedAccessException())));
        Assert.Equal(SaveError.Unknown, SaveFile.GetStorageWarning(new IOException("x")));
        if (!OperatingSystem.IsLinux())
            return; // /dev/full
        using var folder = new StorageFolder();
        string path = folder.Path("full");
        // Save writes to the "_temp" name first. On Linux a write to /dev/full fails for lack of
        // space, so the link brings about a real disk-full error with its error code.
        File.CreateSymbolicLink(path + "_temp", "/dev/full");
        Assert.Equal(SaveError.DiskFull, SaveFile.New(path).Save());
        // The failed temporary file must not be moved to the real name.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void The_typed_view_removes_absent_values_and_refuses_wrong_kinds()
    {
        var view = new SaveObject();

        view.Set("n", 3L);
        // A null of a nullable type removes the key, so the next read gives its default, 5.
        view.Set("n", (long?)null);
        Assert.Equal(5, view.Get("n", 5));
        view.SetEnum("e", DayOfWeek.Friday);
        // Enumerations are kept as their integer; Friday is 5.
        Assert.Equal(5, view.Data["e"]);
        Assert.Equal(DayOfWeek.Friday, view.GetEnum("e", DayOfWeek.Monday));
        view.Set("t", "text");
        Assert.Throws<InvalidCastException>(() => view.GetEnum("t", DayOfWeek.Monday));
        view.Set("i", 1);
        Assert.Throws<InvalidCastException>(() => view.GetStorageDict("i"));
        // The view returned for a missing key is not attached to its parent, so what is set on it
        // is lost unless the caller stores it.
        view.GetStorageDict("missing").Set("x", 1);
        Assert.False(view.Contains("missing"));
        var time = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        view.Set("when", time);
        Assert.Equal(time, view.Get("when", DateTime.MinValue));
        // Text that is no date gives the default, where GetEnum above throws for the same value.
        Assert.Equal(DateTime.MinValue, view.Get("t", DateTime.MinValue));
        // The models are serialized one by one as they are stored, and the queue reads back in the
        // same order, first in first.
        view.Set("q", new Queue<Model>([new Model(1), new Model(2)]));
        Assert.Equal([1, 2], view.GetQueueModel("q", o => o.Get("v", 0)));
        Assert.Equal("{n:1,l:[1,x]}", new SaveObject(new() { ["n"] = 1, ["l"] = new List<object?> { 1, "x" } }).ToString());
    }

    sealed record Model(int Value) : ICanSerialize
    {
        public SaveObject Serialize()
        {
            var o = new SaveObject();
            o.Set("v", Value);
            return o;
        }
    }

    [Fact]
    public void An_auto_saver_saves_every_interval_of_real_time_and_at_pause_and_quit()
    {
        using var folder = new StorageFolder();
        var controller = new CountingController(folder.Path("auto"));
        // One frame is one second here, so the interval of 30 passes after about 30 steps.
        var run = new HeadlessRun(frameStep: 1.0);
        try
        {
            var saver = new AutoSaver(controller, "AutoSaver", 30f);
            // After 29 frames nothing may be saved; two more cross the interval and give the first
            // save. The count is kept in a local so that both are checked together.
            run.Step(29);
            int before = controller.Saves;
            run.Step(2);
            Assert.Equal(0, before);
            Assert.Equal(1, controller.Saves);

            // A pause saves without waiting for the interval, which brings the count to 2.
            run.Backend.SimulatePause(true);
            run.Step(1);
            Assert.Equal(2, controller.Saves);
            run.Backend.SimulatePause(false);
            // In 28 more frames no save may come, and the next 4 must bring exactly one.
            run.Step(28);
            Assert.Equal(2, controller.Saves);
            run.Step(4);
            Assert.Equal(3, controller.Saves);

            saver.Release();
            // Longer than a whole interval, so a saver still at work after Release would show up
            // in the count.
            run.Step(40);
            Assert.Equal(3, controller.Saves);
        }
        finally
        {
            run.Dispose();
        }
    }

    /// <summary>
    /// The saver calls Serialize once for a save and writes the file it gets back, so counting
    /// these calls counts the saves.
    /// </summary>
    sealed class CountingController(string path) : IStorageController
    {
        public int Saves { get; private set; }

        public SaveFile Serialize()
        {
            Saves++;
            return SaveFile.New(path);
        }
    }
}
