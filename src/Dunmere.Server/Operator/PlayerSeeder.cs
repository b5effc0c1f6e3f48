using System.Globalization;
using System.Text.Json.Nodes;

namespace DunmereServer;

/// <summary>
/// Fills the boards with fictional players so that the leaderboards and visits have content on a local
/// server: each gets an install, an account nobody can log in to, a board record with scores from a
/// fixed seed, and the islands of an islands file ("Island u,v=template" lines; the server ships one in
/// the game's own templates).
/// </summary>
public static class PlayerSeeder
{
    /// <summary>The islands file in the server's content folder that seeded players get unless told otherwise.</summary>
    public const string IslandsFile = "seed-islands.txt";

    static readonly string[] First = ["Harbour", "Coral", "Driftwood", "Lagoon", "Saltmarsh", "Cliffside", "Seagrass", "Tidewater", "Pebble", "Breaker", "Sandbar", "Kelp"];
    static readonly string[] Second = ["Ada", "Bo", "Cato", "Dara", "Elin", "Finn", "Greta", "Hollis", "Ines", "Juno", "Kai", "Lior", "Mara", "Nils", "Oona", "Pim"];
    static readonly string[] Countries = ["DE", "FR", "GB", "US", "NL", "SE", "JP", "BR", "ES", "IT"];

    /// <summary>Reads a fixture save: scene name to its grid, lines that are not of the form skipped.</summary>
    public static Dictionary<string, JsonObject> ReadIslands(string text)
    {
        var islands = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            int blank = line.IndexOf(' ');
            int equals = line.IndexOf('=');
            if (line.StartsWith('#') || blank <= 0 || equals < blank)
                continue;
            string scene = line[..blank];
            if (!IslandPages.SceneNames.Contains(scene))
                continue;
            if (!islands.TryGetValue(scene, out JsonObject? grid))
                islands[scene] = grid = [];
            grid[line[(blank + 1)..equals]] = line[(equals + 1)..];
        }
        return islands;
    }

    /// <summary>Adds <paramref name="count"/> players to the game's board; the number added (names already taken are skipped).</summary>
    public static int Seed(GameDatabase database, string gameId, int count, IReadOnlyDictionary<string, JsonObject> islands, long now, int seed = 1)
    {
        ulong state = (ulong)seed;
        // A fixed sequence (splitmix64), so one seed always gives the same boards.
        double Next()
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return ((z ^ (z >> 31)) >> 11) * (1.0 / (1UL << 53));
        }
        int Range(int min, int max) => min + (int)(Next() * (max - min));
        int added = 0;
        (byte[] salt, byte[] hash) = SecretHash.Make(SecretHash.NewToken(), 1000);
        for (int i = 0; i < count; i++)
        {
            string name = First[i % First.Length] + " " + Second[i / First.Length % Second.Length] + (i >= First.Length * Second.Length ? " " + (i / (First.Length * Second.Length)).ToString(CultureInfo.InvariantCulture) : "");
            string install = Guid.NewGuid().ToString("D");
            database.AddInstall(install, gameId, "seeded", "{}", salt, hash, 1000, now);
            var account = new Account(Guid.NewGuid().ToString("D"), name, "", false, "player", salt, hash, 1000);
            if (!database.AddAccount(account, install, now))
                continue;
            int level = 1 + (int)(Math.Pow(Next(), 2) * 160);
            var record = new BoardRecord(install, account.Id, name, Countries[Range(0, Countries.Length)], level, level * Range(40, 400),
                Math.Min(9, 1 + level / 20), Range(0, 100), islands.Count > 0, Range(0, 40));
            database.PutBoardRecord(gameId, record, now);
            database.SetVotes(gameId, install, record.Votes);
            foreach ((string scene, JsonObject grid) in islands)
                database.PutIsland(install, scene, grid.ToJsonString(), now);
            added++;
        }
        return added;
    }
}
