using Stage;

namespace VARNEEngine;

/// <summary>Reads the "key = value" lines of the game web service's property replies.</summary>
public static class Parser
{
    /// <summary>
    /// One entry per line holding "="; key and value are trimmed and the value may hold further "=".
    /// Lines without "=" are skipped; a repeated key is warned about and the later value wins.
    /// </summary>
    public static Dictionary<string, string> ParsePropertyFileFormat(string? text)
    {
        var result = new Dictionary<string, string>();
        if (text == null)
            return result;
        foreach (string line in text.Split('\n'))
        {
            int equals = line.IndexOf('=');
            if (equals < 0)
                continue;
            string key = line[..equals].Trim();
            string value = line[(equals + 1)..].Trim();
            if (result.ContainsKey(key))
                Log.Warning(string.Format("Result dictionary already contains key '{0}'", key));
            result[key] = value;
        }
        return result;
    }
}
