using Stage;

namespace DUN;

/// <summary>
/// The showcases' fixture save: per island, the grid's saved map, read from the text asset
/// "islands/fixture-save.txt" (one entry a line: island name, a blank, "u,v=template").
/// </summary>
public static class FixtureSave
{
    public const string AssetName = "islands/fixture-save.txt";

    /// <summary>The saved grid map of the island; empty (logged) when the asset is missing.</summary>
    public static Dictionary<string, object?> GridOf(Island island)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        string? text = TextAssets.Load(AssetName);
        if (text is null)
            return map;
        string name = island.GetSceneName() ?? string.Empty;
        int lineNumber = 0;
        foreach (string raw in text.Split('\n'))
        {
            lineNumber++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            int blank = line.IndexOf(' ');
            int equals = line.IndexOf('=');
            if (blank <= 0 || equals < blank)
            {
                Log.Warning($"{AssetName}:{lineNumber}: '{line}' is not 'Island u,v=template'; skipped.");
                continue;
            }
            if (line[..blank] == name)
                map[line[(blank + 1)..equals]] = line[(equals + 1)..];
        }
        return map;
    }
}
