using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stage.Drawing;

/// <summary>
/// The named colours every sprite is drawn from, read from a JSON file
/// (<c>{"colors": {"grass": "#78bf45", ...}}</c>), with the shading rules of the art: light from the
/// upper left, so left faces are the base colour, top faces lighter and right faces darker.
/// </summary>
public sealed class Palette
{
    static readonly Color32 Missing = new(255, 0, 255, 255);
    readonly Dictionary<string, Color32> _colors = new(StringComparer.Ordinal);
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>Creates a palette from name–colour pairs.</summary>
    public Palette(IEnumerable<KeyValuePair<string, Color32>> colors)
    {
        foreach (var p in colors)
            _colors[p.Key] = p.Value;
    }

    /// <summary>The colour names.</summary>
    public IEnumerable<string> Names => _colors.Keys;

    /// <summary>The colour of a name; a missing name is logged once and drawn magenta so it stands out.</summary>
    public Color32 this[string name]
    {
        get
        {
            if (_colors.TryGetValue(name, out Color32 c))
                return c;
            if (_warned.Add(name))
                Log.Error($"The palette has no colour '{name}'.");
            return Missing;
        }
    }

    /// <summary>True when the palette names that colour.</summary>
    public bool Contains(string name) => _colors.ContainsKey(name);

    /// <summary>Reads a palette file; null with a logged error when it is missing or malformed (bad entries are skipped).</summary>
    public static Palette? Load(string path)
    {
        string? text = AssetFile.ReadText(path, "palette");
        if (text is null)
            return null;
        return Parse(text, path);
    }

    /// <summary>Parses palette JSON; null with a logged error when it is not a palette.</summary>
    public static Palette? Parse(string json, string source = "palette")
    {
        JsonObject? colors;
        try
        {
            colors = JsonNode.Parse(json) is JsonObject root ? root["colors"] as JsonObject : null;
        }
        catch (JsonException e)
        {
            Log.Error($"The palette '{source}' is not valid JSON: {e.Message}");
            return null;
        }
        if (colors is null)
        {
            Log.Error($"The palette '{source}' has no \"colors\" object.");
            return null;
        }
        var list = new List<KeyValuePair<string, Color32>>();
        foreach (var p in colors)
        {
            Color32? c = p.Value is JsonValue v && v.TryGetValue(out string? s) ? Color32.FromHex(s) : null;
            if (c is null)
                Log.Error($"The palette '{source}' colour '{p.Key}' is not a #rrggbb value; skipped.");
            else
                list.Add(new(p.Key, c.Value));
        }
        return new Palette(list);
    }

    /// <summary>Moves a colour towards white by <paramref name="amount"/> (0 to 1).</summary>
    public static Color32 Lighten(Color32 c, float amount) => Color32.Lerp(c, new Color32(255, 255, 255, c.A), amount);

    /// <summary>Moves a colour towards a cool dark (not pure black, which looks dirty) by <paramref name="amount"/>.</summary>
    public static Color32 Darken(Color32 c, float amount) => Color32.Lerp(c, new Color32(30, 28, 48, c.A), amount);

    /// <summary>The top face of something lit from the upper left.</summary>
    public static Color32 TopFace(Color32 c) => Lighten(c, 0.18f);

    /// <summary>The left (lit) side face.</summary>
    public static Color32 LeftFace(Color32 c) => c;

    /// <summary>The right (shaded) side face.</summary>
    public static Color32 RightFace(Color32 c) => Darken(c, 0.25f);
}
