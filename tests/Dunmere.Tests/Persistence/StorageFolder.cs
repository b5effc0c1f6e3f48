using Stage;
using VARNE.Storage;

namespace DunmereTests.Persistence;

/// <summary>
/// Points storage at a fresh temporary data folder with a wall clock the test moves, and puts the
/// folder, the clock and the storage cache back when disposed.
/// </summary>
public sealed class StorageFolder : IDisposable
{
    readonly IWallClock _clockWas = WallClock.Current;

    public StorageFolder()
    {
        Root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dunmere-storage-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        WallClock.Current = Clock;
        Storage.UseDataFolder(Root);
    }

    public string Root { get; }

    public MovableClock Clock { get; } = new(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));

    public string GameFolder => System.IO.Path.Combine(Root, "Storage", "Player", "Game");

    public string Path(params string[] parts) => System.IO.Path.Combine([Root, .. parts]);

    /// <summary>File names in a folder, sorted.</summary>
    public static string[] Names(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder).Select(f => System.IO.Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray() : [];

    public void Dispose()
    {
        Storage.UseDataFolder(null);
        WallClock.Current = _clockWas;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public sealed class MovableClock(DateTime utc) : IWallClock
    {
        public DateTime UtcNow { get; set; } = utc;

        public TimeZoneInfo LocalZone => TimeZoneInfo.Utc;

        public void Advance(TimeSpan by) => UtcNow += by;
    }
}
