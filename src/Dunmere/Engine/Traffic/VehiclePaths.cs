/*
 * Turns a text asset into two lookup tables, one for scripted paths and one for unlock-building
 * paths. ScriptedPath and UnlockPath both call Load first, which reads the asset once per scope
 * and hands the text to Parse. Parse treats each line on its own, so a bad line costs only its own
 * entry. Both lookups return null for an unknown name, and callers must handle that.
 */
using System.Globalization;
using ROVA;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The paths of scripted and unlock-building vehicles, read from the text asset
/// "content/vehicle-paths.txt". A line that cannot be read is logged and skipped.
/// </summary>
public static class VehiclePaths
{
    public const string AssetName = "content/vehicle-paths.txt";

    /// <summary>A scripted vehicle's steps, the direction it rests in and its wait at the far end.</summary>
    public sealed record Scripted(Direction[] Steps, Direction Idle, double Wait);

    /// <summary>An unlock-building vehicle's points from its building, with flying heights, and its resting direction.</summary>
    public sealed record Unlock(GridPoint[] Points, float[] Heights, Direction Idle)
    {
        /// <summary>The points moved to start at the building's index.</summary>
        public GridPoint[] From(GridPoint origin) => Points.Select(p => p + origin).ToArray();
    }

    sealed class RunState
    {
        public Dictionary<string, Scripted>? _scripted;
        public Dictionary<string, Unlock>? _unlock;
    }

    /// <summary>
    /// The tables live in the current scope's RunState. The two properties below return references
    /// into it, so the assignments in Load change that shared state.
    /// </summary>
    static RunState InScope => Scoped<RunState>.Value;

    static ref Dictionary<string, Scripted>? _scripted => ref InScope._scripted;
    static ref Dictionary<string, Unlock>? _unlock => ref InScope._unlock;

    public static Scripted? ScriptedPath(string name)
    {
        Load();
        return _scripted!.GetValueOrDefault(name);
    }

    public static Unlock? UnlockPath(string name)
    {
        Load();
        return _unlock!.GetValueOrDefault(name);
    }

    static void Load()
    {
        // This one table stands for both: they are created together, so a non-null _scripted means
        // _unlock exists too.
        if (_scripted != null)
            return;
        // Created before the asset is read, so a missing asset leaves empty tables; it is logged
        // once and not looked for again. Names are matched by exact case.
        _scripted = new Dictionary<string, Scripted>(StringComparer.Ordinal);
        _unlock = new Dictionary<string, Unlock>(StringComparer.Ordinal);
        string? text = TextAssets.Load(AssetName);
        if (text == null)
        {
            Log.Error("The vehicle paths " + AssetName + " are missing; scripted and unlock vehicles stand still.");
            return;
        }
        Parse(text, _scripted, _unlock);
    }

    /// <summary>Reads the lines of the asset into the two tables.</summary>
    public static void Parse(string text, Dictionary<string, Scripted> scripted, Dictionary<string, Unlock> unlock)
    {
        int lineNumber = 0;
        foreach (string raw in text.Split('\n'))
        {
            lineNumber++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            try
            {
                string[] parts = line.Split('|', StringSplitOptions.TrimEntries);
                int colon = parts[0].IndexOf(':');
                // Without a colon the index is -1, the slice throws an ArgumentException, and the
                // line is skipped by the catch below.
                string[] head = parts[0][..colon].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                string[] items = parts[0][(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                Direction idle = Enum.Parse<Direction>(Option(parts, "idle") ?? "NE");
                if (head[0] == "scripted")
                {
                    // Parsed with the invariant culture, so "2.5" means the same whatever the
                    // device's language.
                    double wait = double.Parse(Option(parts, "wait") ?? "5", CultureInfo.InvariantCulture);
                    // A name used twice keeps the later line. The entry is stored only after all
                    // its steps have parsed, so no half-read path gets in.
                    scripted[head[1]] = new Scripted(items.Select(Enum.Parse<Direction>).ToArray(), idle, wait);
                }
                else if (head[0] == "unlock")
                {
                    var points = new List<GridPoint>();
                    var heights = new List<float>();
                    foreach (string item in items)
                    {
                        string[] at = item.Split('@');
                        string[] uv = at[0].Split(',');
                        points.Add(new GridPoint(float.Parse(uv[0], CultureInfo.InvariantCulture), float.Parse(uv[1], CultureInfo.InvariantCulture)));
                        heights.Add(at.Length > 1 ? float.Parse(at[1], CultureInfo.InvariantCulture) : 0f);
                    }
                    unlock[head[1]] = new Unlock(points.ToArray(), heights.ToArray(), idle);
                }
                else
                {
                    Log.Warning($"{AssetName}:{lineNumber}: '{head[0]}' is neither 'scripted' nor 'unlock'; skipped.");
                }
            }
            catch (Exception e) when (e is FormatException or ArgumentException or IndexOutOfRangeException or OverflowException)
            {
                Log.Warning($"{AssetName}:{lineNumber}: '{line}' cannot be read ({e.Message}); skipped.");
            }
        }
    }

    /// <summary>
    /// Returns the first matching option's value, or null so the caller can use its default. The
    /// space after the key is part of the match: "wait 3" gives "3", while "wait" alone counts as
    /// absent.
    /// </summary>
    static string? Option(string[] parts, string key)
    {
        foreach (string part in parts.Skip(1))
        {
            if (part.StartsWith(key + " ", StringComparison.Ordinal))
                return part[(key.Length + 1)..].Trim();
        }
        return null;
    }
}
