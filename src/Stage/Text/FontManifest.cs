namespace Stage;

/// <summary>
/// Reads a font set from a small tab-separated file beside the fonts: the first row names the main
/// family's regular and bold files, each later row a fallback and the language tags it is preferred
/// for ("-" for none). Lines starting with '#' are comments.
/// </summary>
public static class FontManifest
{
    /// <summary>The set the file describes; null with a logged error when the file or its main font cannot be read. A fallback that cannot be read is left out with an error.</summary>
    public static FontSet? Load(string path)
    {
        string? text = AssetFile.ReadText(path, "font list");
        if (text is null)
            return null;
        string folder = Path.GetDirectoryName(path) ?? ".";
        FontSet? main = null;
        int row = 0;
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            row++;
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            string[] cols = line.Split('\t');
            if (cols[0].Trim().Length == 0)
            {
                Log.Error($"Font list '{path}' row {row} names no font.");
                continue;
            }
            Font? regular = Font.Load(Path.Combine(folder, cols[0].Trim()));
            Font? bold = cols.Length > 1 && cols[1].Trim() is { Length: > 0 } b && b != "-" ? Font.Load(Path.Combine(folder, b)) : null;
            string[] languages = cols.Length > 2 ? cols[2].Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l != "-").ToArray() : [];
            if (regular is null)
            {
                if (main is null)
                    return null;
                continue;
            }
            var set = new FontSet(regular, bold);
            if (main is null)
                main = set;
            else
                main.AddFallback(set, languages);
        }
        if (main is null)
            Log.Error($"Font list '{path}' names no font.");
        return main;
    }
}
