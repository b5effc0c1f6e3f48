using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Stage;
using VARNE.Cloud;
using VARNE.Storage;

/// <summary>The wire form of an island's grid ("u,v" to template name) and the checks a downloaded one must pass.</summary>
public static class IslandJson
{
    /// <summary>The most tiles a downloaded grid may hold; the largest island has far fewer cells.</summary>
    public const int MaxMembers = 8192;

    /// <summary>A storage value as JSON. Numbers are written culture-free, whatever the player's language.</summary>
    public static JsonNode? StorableToJson(object? value) => value switch
    {
        null => null,
        string text => JsonValue.Create(text),
        bool flag => JsonValue.Create(flag),
        char c => JsonValue.Create(c.ToString()),
        sbyte or byte => JsonValue.Create(Convert.ToString(value, CultureInfo.InvariantCulture)),
        short or ushort or int or uint or long or ulong or float or double or decimal => JsonValue.Create(Convert.ToDouble(value, CultureInfo.InvariantCulture)),
        IStorable stored => StorableToJson(stored.ToStorage()),
        IDictionary<string, object?> map => new JsonObject(map.Select(e => KeyValuePair.Create(e.Key, StorableToJson(e.Value)))),
        IEnumerable list => new JsonArray(list.Cast<object?>().Select(StorableToJson).ToArray()),
        _ => null,
    };

    /// <summary>
    /// The placed tiles of a stored grid, the members an island sends: a stored grid also keeps the values of
    /// components that share its storage (the land blocks' cached counts), which are no tiles and which the
    /// islands store refuses.
    /// </summary>
    public static Dictionary<string, object?> Tiles(IDictionary<string, object?> grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var tiles = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach ((string key, object? value) in grid)
        {
            if (value is string && IsTileIndex(key))
                tiles[key] = value;
        }
        return tiles;
    }

    static bool IsTileIndex(string key)
    {
        int comma = key.IndexOf(',', StringComparison.Ordinal);
        return comma > 0 && int.TryParse(key.AsSpan(0, comma), NumberStyles.None, CultureInfo.InvariantCulture, out _)
            && int.TryParse(key.AsSpan(comma + 1), NumberStyles.None, CultureInfo.InvariantCulture, out _);
    }

    /// <summary>The grid's text members; any other member is skipped with an error.</summary>
    public static Dictionary<string, object?> JsonToGrid(JsonObject grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach ((string key, JsonNode? value) in grid)
        {
            if (value is JsonValue v && v.GetValueKind() == JsonValueKind.String)
                result[key] = v.GetValue<string>();
            else
                Log.Error("Grid data should only have string values! But found:" + (value == null ? "Null" : ApiResponse.TypeName(value)));
        }
        return result;
    }

    /// <summary>Why a downloaded grid of that island cannot be kept, or none: too many tiles, an index outside the island, an unknown template.</summary>
    public static string? Refusal(JsonObject grid, Island island)
    {
        ArgumentNullException.ThrowIfNull(grid);
        if (grid.Count > MaxMembers)
            return "it has " + grid.Count + " tiles, more than " + MaxMembers;
        DUN.IslandLayout layout = DUN.IslandLayout.For(island);
        foreach ((string key, JsonNode? value) in grid)
        {
            string[] parts = key.Split(',');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int u)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) || u >= layout.SizeU || v >= layout.SizeV)
                return "the tile index '" + Clip(key) + "' is not inside the island";
            if (value is JsonValue text && text.GetValueKind() == JsonValueKind.String)
            {
                string name = text.GetValue<string>();
                if (!Templates.Exists(name.StartsWith('!') ? name[1..] : name))
                    return "the template '" + Clip(name) + "' is not known";
            }
        }
        return null;
    }

    static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
