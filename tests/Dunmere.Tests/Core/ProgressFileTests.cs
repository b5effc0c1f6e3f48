/*
 * Exercises saving and loading of a progress record on real files, each test in its own temporary
 * folder. Most tests save through one ProgressFile and load through another on the same path, so
 * the result has to come from disk. Other tests write bad bytes or use SaveGame.SaveFile directly
 * to plant or inspect stored values. Failures to load or save are expected to end in one logged
 * warning and a usable result, never in an exception, and LogCapture must be open before the call
 * to see that warning.
 */
using ACDT;
using Stage;

namespace DunmereTests.Core;

public class ProgressFileTests
{
    [Fact]
    public void A_saved_record_reads_back_whole_and_leaves_no_temporary_file()
    {
        using var folder = new TempFolder();
        var file = new ProgressFile(folder.File("sub/progress.dat"));
        var record = new ProgressRecord(
            new DateTime(2026, 12, 26, 3, 4, 5, DateTimeKind.Utc).AddTicks(1234),
            new DateTime(2026, 12, 25, 1, 2, 3, DateTimeKind.Utc),
            987654,
            123.5f);

        file.Save(record);

        Assert.Equal(record, new ProgressFile(file.FilePath).Load());
        // DateTime equality compares ticks and ignores Kind, so the record comparison above would
        // not notice a lost Utc mark.
        Assert.Equal(DateTimeKind.Utc, new ProgressFile(file.FilePath).Load().LastConfirmedDateTime.Kind);
        Assert.False(File.Exists(file.FilePath + "_temp"));
    }

    [Fact]
    public void A_missing_file_reads_as_never_confirmed_without_a_warning()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();

        Assert.Equal(ProgressRecord.Empty, new ProgressFile(folder.File("progress.dat")).Load());
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The first content lacks the letters ACDT at its start; the second has them but breaks off
    /// soon after, so rejecting it takes more than a look at the first four bytes.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new byte[] { (byte)'A', (byte)'C', (byte)'D', (byte)'T', 1, 4, 0, 0, 0, 3 })]
    public void A_corrupt_file_reads_as_never_confirmed_with_a_warning(byte[] content)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string path = folder.File("progress.dat");
        File.WriteAllBytes(path, content);

        Assert.Equal(ProgressRecord.Empty, new ProgressFile(path).Load());
        // Assert.Single returns the sole element, so this checks both that one warning was logged
        // and how it begins.
        Assert.StartsWith("Unable to load " + path + ": ", Assert.Single(log.Of(LogType.Warning)));
    }

    [Fact]
    public void A_file_with_a_value_of_the_wrong_kind_reads_as_never_confirmed_and_is_replaced_on_save()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string path = folder.File("progress.dat");
        var saveFile = SaveGame.SaveFile.New(path);
        // The container is valid and loads; it is the string under a key that normally holds a
        // long that makes the record unreadable.
        saveFile.Root!.Set("LastConfirmedDeviceUptime", "not a number");
        saveFile.Save();
        var file = new ProgressFile(path);

        Assert.Equal(ProgressRecord.Empty, file.Load());
        Assert.StartsWith("Unable to load " + path + ": ", Assert.Single(log.Of(LogType.Warning)));

        var record = new ProgressRecord(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), DateTime.MinValue, 5, 1f);
        // A failed load must not block later saves, so the same instance now overwrites the
        // unreadable file.
        file.Save(record);
        Assert.Equal(record, new ProgressFile(path).Load());
    }

    [Fact]
    public void The_file_holds_the_four_keys_in_their_stored_kinds()
    {
        using var folder = new TempFolder();
        string path = folder.File("progress.dat");
        var confirmed = new DateTime(2026, 12, 26, 3, 4, 5, DateTimeKind.Utc);

        new ProgressFile(path).Save(new ProgressRecord(confirmed, confirmed.AddSeconds(-7), 42, 2.5f));

        Assert.Equal(SaveGame.SaveError.None, SaveGame.SaveFile.TryLoad(path, out SaveGame.SaveFile file));
        Dictionary<string, object?> data = file.Root!.Data;
        Assert.Equal(["LastConfirmedDateTime", "LastConfirmedSystemDateTime", "LastConfirmedDeviceUptime", "LastConfirmedPlayTime"], data.Keys);
        // ToBinary packs ticks and Kind into one long, which is how the date's Utc mark survives
        // storage.
        Assert.Equal(confirmed.ToBinary(), data["LastConfirmedDateTime"]);
        // Values come back boxed, and a boxed int 42 does not equal a boxed long 42, so the suffix
        // makes this a check of the stored type too.
        Assert.Equal(42L, data["LastConfirmedDeviceUptime"]);
        Assert.Equal(2.5f, data["LastConfirmedPlayTime"]);
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_keeps_the_previous_file()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string path = folder.File("progress.dat");
        var file = new ProgressFile(path);
        var first = new ProgressRecord(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), DateTime.MinValue, 5, 1f);
        file.Save(first);
        Directory.CreateDirectory(path + "_temp"); // the temporary name is taken, so writing it fails

        // The record differs in one field, so the final load tells whether the old uptime of 5 or
        // the new 6 is on disk.
        file.Save(first with { LastConfirmedDeviceUptime = 6 });

        Assert.StartsWith("Unable to save " + path + ": ", Assert.Single(log.Of(LogType.Warning)));
        Assert.Equal(first, file.Load());
    }
}
