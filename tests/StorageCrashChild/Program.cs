using Stage;
using VARNE.Storage;

// Usage: StorageCrashChild DATA_FOLDER
// Loads the game lifecycle from DATA_FOLDER, then forever: adds one building to the game, saves, and
// prints the number of that save once it is complete. The wall clock moves six hours per save, so a new
// numbered file starts every few saves and old ones get removed, as over weeks of play.
//
// Usage: StorageCrashChild show DATA_FOLDER KEY
// Loads the game lifecycle from DATA_FOLDER as a fresh start does and prints the map stored under KEY,
// one "name=value" line per entry in key order, or "missing" when there is none; "A/B" names the map B
// inside the map A.
//
// Usage: StorageCrashChild player DATA_FOLDER KEY...
// Loads the player lifecycle from DATA_FOLDER and prints "KEY=value" for each key of its root map
// ("missing" for a key it lacks).
//
// Usage: StorageCrashChild analytics DATA_FOLDER COLLECTOR_ADDRESS COUNT
// Starts the analytics package in DATA_FOLDER against the collector, logs COUNT events, saves and prints
// "saved", then sends; with COUNT 0 it prints "sent" and ends once its saved queue has gone out.
//
// Usage: StorageCrashChild account DATA_FOLDER KEY_FILE
// Reads the player-name account from DATA_FOLDER with the key store's key in KEY_FILE, as a fresh start
// does, and prints its install id and secret, player name and whether it is logged in and linked.
// Usage: StorageCrashChild purchase DATA_FOLDER
// Starts the store over DATA_FOLDER, delivers and confirms the payments an earlier run left, prints
// "start gold N", then buys gold packs and confirms them, printing "granted" for each, until killed.
// "purchase-check" stops after the "start gold" line.
//
// Usage: StorageCrashChild promo PROMO_FILE APP_ID
// Reads the cross-promotion's promo file as the package does at a start and prints "key=value" lines: the
// last report's ticks, the rules' tag, their creation ticks, the number of icon ads, and "ad.ID=views/clicks".
//
// Usage: StorageCrashChild island DATA_FOLDER SCENE
// Opens the game's island scene SCENE from the game saved in DATA_FOLDER and prints its buildings, its
// bought land blocks and the running builds.
//
// Usage: StorageCrashChild signal DATA_FOLDER
// Opens the game's main island from DATA_FOLDER, records "collected" under the player's "SignalProbe"
// key, prints "ready" and runs until SIGTERM or SIGINT quits it as the desktop quits; then prints "quit".
//
// Usage: StorageCrashChild --read DATA_FOLDER
// Loads the game lifecycle from DATA_FOLDER as the game does at start-up, before any other class of the
// game has run, and prints one line per root entry: key, class of the value read, and its map as a
// text tree with line breaks written as "\n".
Log.WriteToConsole = false;
if (args.Length == 3 && args[0] == "show")
{
    Storage.UseDataFolder(args[1]);
    // A KEY of the form "outer/inner" names a map inside a map.
    Dictionary<string, object?>? saved = Storage.Get(StorageLifecycle.Game)!.Root;
    foreach (string part in args[2].Split('/'))
        saved = saved?.GetValueOrDefault(part) as Dictionary<string, object?>;
    if (saved == null)
    {
        Console.WriteLine("missing");
        return 0;
    }
    foreach (KeyValuePair<string, object?> entry in saved.OrderBy(e => e.Key, StringComparer.Ordinal))
        Console.WriteLine(entry.Key + "=" + Convert.ToString(entry.Value, System.Globalization.CultureInfo.InvariantCulture));
    return 0;
}
if (args.Length >= 3 && args[0] == "player")
{
    Storage.UseDataFolder(args[1]);
    Dictionary<string, object?> playerRoot = Storage.Get(StorageLifecycle.Player)!.Root;
    foreach (string key in args[2..])
        Console.WriteLine(key + "=" + (playerRoot.TryGetValue(key, out object? value) ? Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) : "missing"));
    return 0;
}
if (args.Length == 4 && args[0] == "analytics")
    return AnalyticsChild.Run(args[1], args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
if (args.Length == 3 && args[0] == "account")
    return AccountChild.Run(args[1], args[2]);
if (args.Length == 2 && args[0] is "purchase" or "purchase-check")
    return PurchaseChild.Run(args[1], buy: args[0] == "purchase");
if (args.Length == 3 && args[0] == "promo")
    return PromoChild.Run(args[1], args[2]);
if (args.Length == 3 && args[0] == "island")
    return IslandChild.Run(args[1], args[2]);
if (args.Length == 2 && args[0] == "--read")
    return ReadChild.Run(args[1]);
if (args.Length == 2 && args[0] == "signal")
    return SignalChild.Run(args[1]);
if (args.Length != 1)
    return 2;

var clock = new SteppedClock();
WallClock.Current = clock;
Storage.UseDataFolder(args[0]);

Storage game = Storage.Get(StorageLifecycle.Game)!;
Dictionary<string, object?> root = game.Root;
DateTime last = game.UpdateTimestamp;
clock.UtcNow = last.Ticks == 0 ? new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc) : last;

long counter = root.TryGetValue("counter", out object? stored) && stored is long n ? n : -1;
if (root.GetValueOrDefault("buildings") is not List<object?> buildings)
{
    buildings = [];
    root["buildings"] = buildings;
}

var output = Console.Out;
while (true)
{
    counter++;
    buildings.Add(new Dictionary<string, object?>
    {
        ["id"] = counter,
        ["template"] = "house_" + (counter % 7),
        ["level"] = (int)(counter % 5),
        ["cell"] = new List<object?> { (int)(counter % 40), (int)(counter / 40) },
        ["profit"] = 12.5m * counter,
    });
    root["counter"] = counter;
    clock.UtcNow = clock.UtcNow.AddHours(6);
    Storage.SaveLifecycle(StorageLifecycle.Game);
    output.WriteLine(counter);
    output.Flush();
}

sealed class SteppedClock : IWallClock
{
    public DateTime UtcNow { get; set; }

    public TimeZoneInfo LocalZone => TimeZoneInfo.Utc;
}
