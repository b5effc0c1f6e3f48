/*
 * Turns the island-life text into a table of climates, read on the first call of For and kept in a
 * static field for later calls. Load fetches the text, Parse takes it line by line, and
 * ParseClimate builds a climate from the options after the colon. The readers below refuse a bad
 * value with a FormatException, which Parse turns into a message, so a bad line costs only itself.
 */
using System.Globalization;
using Stage;

namespace DUN;

/// <summary>The island-life content: each island's climate.</summary>
public static class IslandClimates
{
    public const string AssetName = "content/island-life.txt";

    /// <summary>
    /// Null until the first load ends, then set even when the content is missing, so the asset is
    /// read and its errors are logged only once.
    /// </summary>
    static Dictionary<Island, IslandClimate>? _climates;

    /// <summary>The island's climate; the defaults (the main island's) when the content has no line for it.</summary>
    public static IslandClimate For(Island island)
    {
        Load();
        return _climates!.GetValueOrDefault(island) ?? new IslandClimate();
    }

    static void Load()
    {
        if (_climates != null)
            return;
        var climates = new Dictionary<Island, IslandClimate>();
        string? text = TextAssets.Load(AssetName);
        if (text == null)
            Log.Error("The island-life content " + AssetName + " is missing; every island lives as the main island does.");
        else
        {
            var errors = new List<string>();
            Parse(text, climates, errors);
            foreach (string error in errors)
                Log.Error(error);
        }
        _climates = climates;
    }

    /// <summary>Reads the content's lines into the table; a message for each line that cannot be read.</summary>
    public static void Parse(string text, Dictionary<Island, IslandClimate> climates, List<string> errors)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(climates);
        ArgumentNullException.ThrowIfNull(errors);
        int lineNumber = 0;
        foreach (string raw in text.Split('\n'))
        {
            // Counted before blank and # lines are skipped, so the number in a message matches the
            // text's own lines, from 1.
            lineNumber++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            try
            {
                int colon = line.IndexOf(':', StringComparison.Ordinal);
                if (colon < 0)
                    throw new FormatException("has no ':'");
                string[] head = line[..colon].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                string body = line[(colon + 1)..].Trim();
                if (head.Length != 2 || head[0] != "island")
                    throw new FormatException("does not start with 'island NAME:'");
                // TryParse also accepts numbers, so the result must pass IsValid too; the name's
                // case must match.
                Island island = Enum.TryParse(head[1], false, out Island parsed) && parsed.IsValid()
                    ? parsed
                    : throw new FormatException("names no island ('" + head[1] + "')");
                // A second line for the same island replaces the first whole, without merging. A
                // line that fails throws before this store, so an earlier entry stays.
                climates[island] = ParseClimate(body);
            }
            catch (FormatException e)
            {
                errors.Add(string.Format(CultureInfo.InvariantCulture, "{0} line {1}: '{2}' {3}.", AssetName, lineNumber, line, e.Message));
            }
        }
    }

    static IslandClimate ParseClimate(string body)
    {
        // Options change a copy of the defaults: 'rain 60-90 | scenery 10' sets MinRainTime 60,
        // MaxRainTime 90 and SceneryPercentage 10 and leaves the rest. Of two options with the
        // same name the later wins.
        var climate = new IslandClimate();
        foreach (string option in body.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            string[] words = option.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string value = words.Length > 1 ? words[1] : string.Empty;
            // The 'is var (a, b)' tests always match and only name the two ends. An 'animals'
            // option without exactly a name and a count misses its guard and is reported as
            // unknown.
            climate = words[0] switch
            {
                "scenery" => climate with { SceneryPercentage = Whole(value, 0, 100) },
                "only" => climate with { ExclusiveElementType = Type(value) },
                "animals" when words.Length == 3 => climate with { Animal = AnimalName(value), AnimalCount = Whole(words[2], 0, 50) },
                "weather" => climate with { Falls = Enum.TryParse(value, true, out Precipitation falls) ? falls : throw new FormatException("has no weather '" + value + "'") },
                "rain" => Range(value, 0, 86400) is var (a, b) ? climate with { MinRainTime = a, MaxRainTime = b } : climate,
                "clear" => Range(value, 0, 86400) is var (a, b) ? climate with { MinClearTime = a, MaxClearTime = b } : climate,
                "strength" => Strengths(value) is var (a, b) ? climate with { MinPrecipitation = a, MaxPrecipitation = b } : climate,
                "lightning" => climate with { LightningThreshold = Fraction(value, 0f, 10f) },
                "edges" => climate with { EdgeElementType = Type(value) },
                _ => throw new FormatException("has an option it does not know ('" + option + "')"),
            };
        }
        return climate;
    }

    static string AnimalName(string name) =>
        AnimalTemplates.Names.Contains(name, StringComparer.Ordinal) ? name : throw new FormatException("names no animal ('" + name + "')");

    /// <summary>
    /// TryParse lets through numbers that no member has, hence IsDefined; AnyTypeOfLand is refused
    /// although it is defined.
    /// </summary>
    static int Type(string name) =>
        Enum.TryParse(name, false, out DUNEnums.ElementType type) && Enum.IsDefined(type) && type != DUNEnums.ElementType.AnyTypeOfLand
            ? (int)type
            : throw new FormatException("names no element type ('" + name + "')");

    /// <summary>
    /// The dash only separates: '60-300' gives (60, 300), while '-5-10' splits into three and is
    /// refused. Equal ends pass. Spaces around the dash fail, as ParseClimate has already cut the
    /// value at the first space.
    /// </summary>
    static (int, int) Range(string text, int min, int max)
    {
        string[] ends = text.Split('-');
        if (ends.Length != 2)
            throw new FormatException("has no range MIN-MAX ('" + text + "')");
        int a = Whole(ends[0], min, max), b = Whole(ends[1], min, max);
        return a <= b ? (a, b) : throw new FormatException("has a range that runs backwards ('" + text + "')");
    }

    static (float, float) Strengths(string text)
    {
        string[] ends = text.Split('-');
        if (ends.Length != 2)
            throw new FormatException("has no range MIN-MAX ('" + text + "')");
        float a = Fraction(ends[0], 0f, 1f), b = Fraction(ends[1], 0f, 1f);
        return a <= b ? (a, b) : throw new FormatException("has a range that runs backwards ('" + text + "')");
    }

    /// <summary>
    /// NumberStyles.None takes bare digits only, with no sign, space or group separator.
    /// </summary>
    static int Whole(string text, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? n
            : throw new FormatException(string.Format(CultureInfo.InvariantCulture, "has '{0}' where a whole number from {1} to {2} belongs", text, min, max));

    /// <summary>
    /// Reads a decimal point whatever the machine's culture, but no sign or exponent. The lightning
    /// option allows up to 10, so a threshold above 1 can be written to stop the flashes.
    /// </summary>
    static float Fraction(string text, float min, float max) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float f) && f >= min && f <= max
            ? f
            : throw new FormatException(string.Format(CultureInfo.InvariantCulture, "has '{0}' where a number from {1} to {2} belongs", text, min, max));
}
