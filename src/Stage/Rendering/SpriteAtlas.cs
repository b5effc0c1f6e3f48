using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stage;

/// <summary>
/// One texture holding many named sprites: a PNG file beside a JSON index of the same name
/// ("ground.png" and "ground.json"), so a person can open the picture and read the index.
/// </summary>
/// <remarks>
/// The index: <c>{"texture": "ground.png", "pixelsPerUnit": 1, "sprites": [{"name": "grass", "x": 0,
/// "y": 0, "w": 100, "h": 50, "pivotX": 0.5, "pivotY": 0}]}</c>. The rectangle is counted in image
/// pixels from the picture's top-left corner, as an image editor shows it; the pivot is a fraction of
/// the rectangle from its lower-left corner; "ppu" on a sprite overrides the atlas's density.
/// </remarks>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    readonly List<Sprite> _sprites = new();

    /// <summary>Creates an empty atlas over a texture.</summary>
    public SpriteAtlas(string name, Texture2D texture, float pixelsPerUnit = 1f)
    {
        Name = name;
        Texture = texture;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The atlas name (its file name without extension).</summary>
    public string Name { get; }

    /// <summary>The shared texture.</summary>
    public Texture2D Texture { get; }

    /// <summary>The default density of its sprites.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The sprites in index order.</summary>
    public IReadOnlyList<Sprite> Sprites => _sprites;

    /// <summary>Adds a sprite; a second sprite of the same name replaces the first.</summary>
    public void Add(Sprite sprite)
    {
        if (sprite.Texture != Texture)
            throw new ArgumentException($"Sprite '{sprite.Name}' lies in another texture than atlas '{Name}'.", nameof(sprite));
        if (_byName.TryGetValue(sprite.Name, out Sprite? old))
            _sprites.Remove(old);
        _byName[sprite.Name] = sprite;
        _sprites.Add(sprite);
    }

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => _byName.GetValueOrDefault(name);

    /// <summary>True when the atlas holds a sprite of that name.</summary>
    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>The JSON index.</summary>
    public string ToJson()
    {
        var sprites = new JsonArray();
        foreach (Sprite s in _sprites)
        {
            var o = new JsonObject
            {
                ["name"] = s.Name,
                ["x"] = (int)s.Rect.X,
                ["y"] = Texture.Height - (int)s.Rect.YMax,
                ["w"] = (int)s.Rect.Width,
                ["h"] = (int)s.Rect.Height,
                ["pivotX"] = Math.Round(s.Pivot.X, 4),
                ["pivotY"] = Math.Round(s.Pivot.Y, 4),
            };
            if (s.PixelsPerUnit != PixelsPerUnit)
                o["ppu"] = s.PixelsPerUnit;
            if (!s.Border.IsEmpty)
                o["border"] = new JsonArray(s.Border.Left, s.Border.Bottom, s.Border.Right, s.Border.Top);
            sprites.Add(o);
        }
        var root = new JsonObject
        {
            ["texture"] = Name + ".png",
            ["width"] = Texture.Width,
            ["height"] = Texture.Height,
            ["pixelsPerUnit"] = PixelsPerUnit,
            ["sprites"] = sprites,
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Writes "NAME.png" and "NAME.json" into a folder.</summary>
    public void Save(string folder)
    {
        Texture.SavePng(Path.Combine(folder, Name + ".png"));
        AtomicFile.WriteAllText(Path.Combine(folder, Name + ".json"), ToJson());
    }

    /// <summary>
    /// Loads an atlas from its PNG path (the index is the ".json" file beside it). Returns null with a
    /// logged error when either file is missing or unreadable; a bad sprite entry is logged and skipped.
    /// </summary>
    public static SpriteAtlas? Load(string pngPath)
    {
        string jsonPath = Path.ChangeExtension(pngPath, ".json");
        string? json = AssetFile.ReadText(jsonPath, "atlas index");
        if (json is null)
            return null;
        Texture2D? texture = Texture2D.LoadImageFile(pngPath);
        if (texture is null)
            return null;
        // Art is drawn at one pixel per unit and seen zoomed in and out, so it is filtered smoothly.
        texture.FilterMode = FilterMode.Bilinear;
        return FromIndex(Path.GetFileNameWithoutExtension(pngPath), texture, json);
    }

    /// <summary>Builds an atlas from a decoded texture and its JSON index; null with a logged error when the index is not JSON.</summary>
    public static SpriteAtlas? FromIndex(string name, Texture2D texture, string json)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            Log.Error($"The atlas index of '{name}' is not valid JSON: {e.Message}");
            return null;
        }
        if (root is not JsonObject obj)
        {
            Log.Error($"The atlas index of '{name}' is not a JSON object.");
            return null;
        }
        float ppu = ReadFloat(obj, "pixelsPerUnit") ?? 1f;
        if (ppu <= 0f)
        {
            Log.Error($"Atlas '{name}' has pixelsPerUnit {ppu}; using 1.");
            ppu = 1f;
        }
        var atlas = new SpriteAtlas(name, texture, ppu);
        if (obj["sprites"] is not JsonArray list)
        {
            Log.Error($"Atlas '{name}' has no \"sprites\" list.");
            return atlas;
        }
        int index = 0;
        foreach (JsonNode? node in list)
        {
            string? error = TryReadSprite(atlas, node, out Sprite? sprite);
            if (sprite is not null)
                atlas.Add(sprite);
            else
                Log.Error($"Atlas '{name}', sprite {index}: {error}; skipped.");
            index++;
        }
        return atlas;
    }

    static string? TryReadSprite(SpriteAtlas atlas, JsonNode? node, out Sprite? sprite)
    {
        sprite = null;
        if (node is not JsonObject o)
            return "not an object";
        string? name = o["name"] is JsonValue nv && nv.TryGetValue(out string? n) ? n : null;
        if (string.IsNullOrEmpty(name))
            return "\"name\" is missing";
        float? x = ReadFloat(o, "x"), y = ReadFloat(o, "y"), w = ReadFloat(o, "w"), h = ReadFloat(o, "h");
        if (x is null || y is null || w is null || h is null)
            return $"'{name}' lacks one of \"x\", \"y\", \"w\", \"h\"";
        Texture2D t = atlas.Texture;
        if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > t.Width || y + h > t.Height)
            return $"'{name}' has the rectangle ({x}, {y}, {w}, {h}) outside the {t.Width}x{t.Height} texture";
        float ppu = ReadFloat(o, "ppu") ?? atlas.PixelsPerUnit;
        if (ppu <= 0)
            return $"'{name}' has \"ppu\" {ppu}";
        var pivot = new Vector2(ReadFloat(o, "pivotX") ?? 0.5f, ReadFloat(o, "pivotY") ?? 0.5f);
        // The index counts rows from the top of the picture; textures count from the bottom.
        var rect = new Rect(x.Value, t.Height - y.Value - h.Value, w.Value, h.Value);
        SpriteBorder border = default;
        if (o["border"] is JsonNode bn)
        {
            if (bn is not JsonArray ba || ba.Count != 4 || ba.Any(e => e is not JsonValue ev || !ev.TryGetValue(out double _)))
                return $"'{name}' has a \"border\" that is not four numbers (left, bottom, right, top)";
            float[] e = ba.Select(v => (float)v!.GetValue<double>()).ToArray();
            if (e.Any(v => v < 0 || !float.IsFinite(v)) || e[0] + e[2] > w || e[1] + e[3] > h)
                return $"'{name}' has a \"border\" outside its {w}x{h} rectangle";
            border = new SpriteBorder(e[0], e[1], e[2], e[3]);
        }
        sprite = new Sprite(t, rect, pivot, ppu, name, border);
        return null;
    }

    static float? ReadFloat(JsonObject o, string key)
    {
        if (o[key] is not JsonValue v)
            return null;
        if (v.TryGetValue(out double d))
            return (float)d;
        if (v.TryGetValue(out string? s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
            return f;
        return null;
    }
}
