using Stage;

namespace Pell.DLC;

public sealed partial class DLCManager
{
    /// <summary>
    /// The "group.file.property = value" lines: values per group, file and property, a later line winning,
    /// groups and files in the order of their first line. A line without "=" is reported by its number.
    /// </summary>
    internal static List<(string Group, string File, Dictionary<string, string> Values)> Parse(string text)
    {
        var entries = new List<(string Group, string File, Dictionary<string, string> Values)>();
        // Lines are counted from the top of the text as written, empty ones included, so a warning points at the line an editor shows.
        string[] lines = text.TrimEnd().Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0)
                continue;
            int equals = line.IndexOf('=', StringComparison.Ordinal);
            if (equals < 0)
            {
                Log.Warning($"Parse error in dlc.properties line {i + 1}: cannot find '=' token.");
                continue;
            }
            string key = line[..equals].TrimEnd();
            string value = line[(equals + 1)..].TrimStart();
            int firstDot = key.IndexOf('.', StringComparison.Ordinal);
            if (firstDot < 0)
                continue;
            string groupId = key[..firstDot].TrimEnd();
            string rest = key[(firstDot + 1)..].TrimStart();
            int secondDot = rest.IndexOf('.', StringComparison.Ordinal);
            if (secondDot < 0)
                continue;
            string fileId = rest[..secondDot];
            string property = rest[(secondDot + 1)..];

            int at = entries.FindIndex(e => e.Group == groupId && e.File == fileId);
            if (at < 0)
            {
                entries.Add((groupId, fileId, new Dictionary<string, string>(StringComparer.Ordinal)));
                at = entries.Count - 1;
            }
            entries[at].Values[property] = value;
        }
        return entries;
    }
}
