using System.Globalization;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// What the first session of the play-through leaves for the next start to find again: the values a player
/// would notice were they lost (level, balances, XP, the island's buildings), read off the game at its quit and
/// kept as lines of "key=value" in the data folder, beside the saved game the next start reads.
/// </summary>
public static class PlayThroughRecord
{
    public const string FriendCodeKey = "friend code";

    static string FilePath => Path.Combine(DataFolders.PersistentDataPath, PlayThroughScene.RecordFileName);

    /// <summary>The values as the game shows them now.</summary>
    public static SortedDictionary<string, string> Read()
    {
        var values = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (GamePlayer.Game is { } game)
        {
            values["level"] = game.Level.ToString(CultureInfo.InvariantCulture);
            foreach (string currency in (string[])[DUNGameState.CashCurrency, DUNGameState.GoldCurrency, DUNGameState.XPCurrency])
                values[currency] = game.Balance.GetValue(currency).ToString(CultureInfo.InvariantCulture);
        }
        // The install's name on the server: the same at the next start, and how the operator names the player.
        if (DUNWebService.InstanceIfAvailable is { UserKey.Length: > 0 } web)
            values[FriendCodeKey] = web.UserKey;
        if (GamePlayer.Grid is { } grid)
        {
            foreach (IGrouping<string, GridTile> kind in grid.Tiles.Where(t => t != null).GroupBy(t => t.SceneObject.Name))
                values["tiles " + kind.Key] = kind.Count().ToString(CultureInfo.InvariantCulture);
        }
        return values;
    }

    public static void Save() => File.WriteAllLines(FilePath, Read().Select(p => p.Key + "=" + p.Value));

    /// <summary>What the first session left; empty when it left nothing.</summary>
    public static SortedDictionary<string, string> Saved()
    {
        var values = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(FilePath))
            return values;
        foreach (string line in File.ReadAllLines(FilePath))
        {
            int equals = line.IndexOf('=', StringComparison.Ordinal);
            if (equals > 0)
                values[line[..equals]] = line[(equals + 1)..];
        }
        return values;
    }

    /// <summary>
    /// The values that differ between the first session's record and the game now, as "key: was, now"; a
    /// currency the server delivered meanwhile is expected at its recorded value plus <paramref name="delivered"/>.
    /// </summary>
    public static IEnumerable<string> Differences(IReadOnlyDictionary<string, decimal>? delivered = null)
    {
        SortedDictionary<string, string> was = Saved(), now = Read();
        foreach (string key in was.Keys.Union(now.Keys).Order(StringComparer.Ordinal))
        {
            string? a = was.GetValueOrDefault(key), b = now.GetValueOrDefault(key);
            if (a != null && delivered != null && delivered.TryGetValue(key, out decimal added))
                a = (decimal.Parse(a, CultureInfo.InvariantCulture) + added).ToString(CultureInfo.InvariantCulture);
            if (a != b)
                yield return key + ": " + (a ?? "none") + ", now " + (b ?? "none");
        }
    }
}
