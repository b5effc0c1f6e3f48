/*
 * Damages, strips or extends saved game files and checks which one the storage then loads. TwoDays
 * writes a small town to Data1 and a bigger one to Data2, so the city's name tells which file was
 * read. The tests change bytes straight on the disk and then call Storage.UseDataFolder, which
 * makes the storage read the folder again. Messages are caught by a LogCapture that has to exist
 * before that reload.
 */
using DunmereTests.Core;
using Stage;
using VARNE.Storage;

namespace DunmereTests.Persistence;

/// <summary>The check after each save file's data: a damaged file is a corrupt save, older files and older readers go on as before.</summary>
public sealed class SaveCheckTests : IDisposable
{
    /// <summary>
    /// The test runner creates a new instance of the class for each test case and disposes it
    /// afterwards, so no case sees another's files.
    /// </summary>
    readonly StorageFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    string Data(int number) => Path.Combine(_folder.GameFolder, "Data" + number);

    static void Town(Dictionary<string, object?> root, string name, int buildings)
    {
        // Mixes text, int, decimal, long, bool, double, lists and nested maps, so that flipped
        // bits can land in many kinds of data. Twelve buildings give level 12 / 3 = 4 and gold 12
        // * 7 = 84.
        root["city"] = new Dictionary<string, object?>
        {
            ["name"] = name,
            ["level"] = buildings / 3,
            ["cash"] = 12_345.5m * buildings,
            ["gold"] = (long)buildings * 7,
            ["tiles"] = Enumerable.Range(0, buildings).Select(i => (object?)new Dictionary<string, object?>
            {
                ["template"] = "house_" + (i % 4),
                ["cell"] = new List<object?> { i % 9, i / 9 },
                ["built"] = i % 2 == 0,
                ["profit"] = 0.25 * i,
            }).ToList(),
        };
    }

    /// <summary>Day one's town in Data1, a day later a bigger town in Data2; gives Data2's bytes.</summary>
    byte[] TwoDays()
    {
        Storage game = Storage.Get(StorageLifecycle.Game)!;
        Town(game.Root, "Harbour", 5);
        Storage.SaveLifecycle(StorageLifecycle.Game);
        // With the clock a day on, the next save goes to Data2 and leaves Data1 behind as the
        // older good file; the check of the names below confirms it.
        _folder.Clock.UtcNow = _folder.Clock.UtcNow.AddDays(1);
        Town(game.Root, "Harbour Mia", 12);
        Storage.SaveLifecycle(StorageLifecycle.Game);
        Assert.Equal(["Data1", "Data2"], StorageFolder.Names(_folder.GameFolder));
        return File.ReadAllBytes(Data(2));
    }

    static string CityName(Storage game) => (string)((Dictionary<string, object?>)game.Root["city"]!)["name"]!;

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.004)]
    [InlineData(0.05)]
    [InlineData(0.125)]
    [InlineData(0.25)]
    [InlineData(0.375)]
    [InlineData(0.5)]
    [InlineData(0.625)]
    [InlineData(0.75)]
    [InlineData(0.875)]
    [InlineData(0.95)]
    [InlineData(0.97)]
    [InlineData(0.99)]
    [InlineData(1.0)]
    public void A_save_with_one_bit_flipped_is_a_corrupt_save_and_the_newest_good_file_loads(double where)
    {
        byte[] newest = TwoDays();
        // Maps 0 to 1 onto the bits of the file; the minus one keeps 1.0 on the last bit and
        // inside the array. In a file of 1000 bytes, 0.5 gives 0.5 * 7999 = 3999.5, rounded to
        // 4000, which is bit 0 of byte 500.
        int bit = (int)Math.Round(where * ((newest.Length * 8) - 1));
        newest[bit / 8] ^= (byte)(1 << (bit % 8));
        File.WriteAllBytes(Data(2), newest);
        using var log = new LogCapture();

        Storage.UseDataFolder(_folder.Root);
        Storage game = Storage.Get(StorageLifecycle.Game)!;

        // "Harbour" is day one's name, so the load fell back to Data1 and took nothing from the
        // damaged "Harbour Mia".
        Assert.Equal("Harbour", CityName(game));
        Assert.Contains(log.Of(LogType.Error), e => e.StartsWith("Unable to load dictionary to " + Data(2), StringComparison.Ordinal));
        Assert.Contains("Failed to load file! Will try to load a backup!", log.Of(LogType.Warning));
        // The damaged file stays as it was; the next save goes above it.
        Storage.SaveLifecycle(StorageLifecycle.Game);
        Assert.Equal(["Data1", "Data2", "Data3"], StorageFolder.Names(_folder.GameFolder));
        Assert.Equal(newest, File.ReadAllBytes(Data(2)));
    }

    [Fact]
    public void A_file_written_before_the_check_still_loads_but_bytes_after_its_data_make_it_corrupt()
    {
        // Encoded directly and not through a save, so no check follows the data, as in an older
        // file.
        var old = new Dictionary<string, object?> { ["~Version~"] = 1L };
        Town(old, "Old harbour", 4);
        byte[] plain = StorageCodec.Encode(old);
        Directory.CreateDirectory(_folder.GameFolder);
        File.WriteAllBytes(Data(1), plain);
        // The same data with one byte too many. Data2 is the newer file and is tried first, so its
        // error is logged before Data1 is loaded.
        File.WriteAllBytes(Data(2), [.. plain, 0x6E]);
        using var log = new LogCapture();

        Storage.UseDataFolder(_folder.Root);

        Assert.Equal("Old harbour", CityName(Storage.Get(StorageLifecycle.Game)!));
        Assert.Contains(log.Of(LogType.Error), e => e.StartsWith("Unable to load dictionary to " + Data(2), StringComparison.Ordinal) && e.Contains("1 bytes follow the saved data", StringComparison.Ordinal));
        Assert.Equal("Old harbour", Assert.IsType<Dictionary<string, object?>>(Storage.LoadDictionary(Data(1))!["city"])["name"]);
    }

    [Fact]
    public void A_reader_that_knows_no_check_reads_the_data_and_leaves_the_check_and_a_fresh_process_reads_it_all()
    {
        byte[] newest = TwoDays();

        // As a game without the check reads a file: one value from the start, whatever follows it.
        var stream = new MemoryStream(newest, 0, newest.Length, false, true);
        // Reads a single value and stops, which leaves the stream's position at the end of the
        // data.
        var read = (Dictionary<string, object?>)Storage.DeserializeObject(stream, new byte[Storage.SerializationBufferLength], [])!;
        Assert.Equal("Harbour Mia", ((Dictionary<string, object?>)read["city"]!)["name"]);
        // What remains after the data is exactly the check, so it sits behind the data and does
        // not change how the data is encoded.
        Assert.Equal(SaveTrailer.Length, newest.Length - stream.Position);

        // The child process shares no memory with this one, so these values can come from nowhere
        // but the files: 12 / 3 = 4 and 12 * 7 = 84, printed as text.
        Dictionary<string, string> city = FreshProcess.LoadGameMap(_folder.Root, "city")!;
        Assert.Equal(("Harbour Mia", "4", "84"), (city["name"], city["level"], city["gold"]));
    }
}
