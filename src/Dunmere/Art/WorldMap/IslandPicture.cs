using Stage;

namespace DUN.Art.WorldMap;

/// <summary>
/// An island's picture for the world map, drawn from the island's own element-type table seen from
/// above at the game's isometric angle: each ground kind in its colour, a lit edge along the shore and
/// a shadow under the land. The grey copy is the same picture in shades of grey, for a locked island.
/// Both are made once per island and process.
/// </summary>
public static class IslandPicture
{
    /// <summary>Pixels across a cell (the picture is half as high as it is wide, as the grid looks).</summary>
    const int CellPixels = 3;

    sealed class RunState
    {
        // Drawn once per island, on whichever thread asks first; another asking meanwhile waits for that drawing.
        public readonly System.Collections.Concurrent.ConcurrentDictionary<Island, Lazy<(Texture2D Colour, Texture2D Grey)>> _cache = [];
    }

    static RunState InScope => Scoped<RunState>.Value;

    static System.Collections.Concurrent.ConcurrentDictionary<Island, Lazy<(Texture2D Colour, Texture2D Grey)>> _cache => InScope._cache;

    public static Texture2D Colour(Island island) => Get(island).Colour;

    public static Texture2D Grey(Island island) => Get(island).Grey;

    /// <summary>
    /// Starts drawing every island's pictures on worker threads, so that the loading screen, which
    /// needs them, finds them drawn; a picture asked for before its worker is done waits for it.
    /// </summary>
    public static void DrawAhead()
    {
        foreach (Island island in IslandExtensions.GetIslands())
        {
            Task.Run(() =>
            {
                try
                {
                    Get(island);
                }
                catch (Exception e)
                {
                    // Drawn again when it is asked for; a fault then reaches the one who asked.
                    Log.Warning("Drawing the world map's picture of " + island + " ahead failed: " + e.Message);
                }
            });
        }
    }

    static (Texture2D Colour, Texture2D Grey) Get(Island island)
    {
        Lazy<(Texture2D, Texture2D)> pictures = _cache.GetOrAdd(island, static i => new Lazy<(Texture2D, Texture2D)>(() => Make(i)));
        try
        {
            return pictures.Value;
        }
        catch
        {
            // A drawing that failed is not kept: the next ask draws again.
            _cache.TryRemove(new KeyValuePair<Island, Lazy<(Texture2D, Texture2D)>>(island, pictures));
            throw;
        }
    }

    static (Texture2D Colour, Texture2D Grey) Make(Island island)
    {
        string? scene = island.GetSceneName();
        int[,] types = scene != null ? ReadTable(TextAssets.Load("islands/" + scene + ".csv")) : new int[1, 1];
        Texture2D colour = Crop(Draw(types, island.ToString()));
        Texture2D grey = Greyscale(colour);
        return (colour, grey);
    }

    /// <summary>The table's types by [u, v]; a cell that is not a number counts as sea.</summary>
    public static int[,] ReadTable(string? table)
    {
        string[] rows = (table ?? string.Empty).Replace("\r", string.Empty, StringComparison.Ordinal)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries);
        int sizeV = Math.Max(1, rows.Length);
        int sizeU = Math.Max(1, rows.Length == 0 ? 1 : rows.Max(r => r.Split(',').Length));
        var types = new int[sizeU, sizeV];
        for (int v = 0; v < rows.Length; v++)
        {
            string[] cells = rows[v].Split(',');
            for (int u = 0; u < cells.Length; u++)
                types[u, v] = int.TryParse(cells[u], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int t) ? t : 0;
        }
        return types;
    }

    static bool IsLand(int type) => type is > 0 and not (int)DUNEnums.ElementType.Water;

    static Color32 Ground(int type) => (DUNEnums.ElementType)type switch
    {
        DUNEnums.ElementType.Grass => new Color32(112, 178, 72),
        DUNEnums.ElementType.Beach => new Color32(236, 214, 150),
        DUNEnums.ElementType.Water => new Color32(64, 156, 214),
        DUNEnums.ElementType.Desert => new Color32(226, 182, 104),
        DUNEnums.ElementType.Forest => new Color32(58, 124, 58),
        DUNEnums.ElementType.Soil => new Color32(150, 104, 64),
        DUNEnums.ElementType.Snow => new Color32(236, 242, 248),
        _ => new Color32(112, 178, 72),
    };

    /// <summary>Draws the table as the grid shows it: u runs down to the right, v down to the left.</summary>
    public static Texture2D Draw(int[,] types, string name)
    {
        ArgumentNullException.ThrowIfNull(types);
        int sizeU = types.GetLength(0), sizeV = types.GetLength(1);
        int width = (sizeU + sizeV) * CellPixels / 2 * 2;
        int height = (sizeU + sizeV) * CellPixels / 2;
        const int shadowDrop = 3;
        var texture = new Texture2D(width, height + shadowDrop, default, "worldmap_" + name) { FilterMode = FilterMode.Bilinear };
        float half = CellPixels;
        for (int py = 0; py < height + shadowDrop; py++)
        {
            for (int px = 0; px < width; px++)
            {
                Color32? land = Sample(types, px, height - 1 - py, half, sizeV);
                if (land is { } c)
                {
                    texture.SetPixel(px, py + shadowDrop, c);
                    continue;
                }
                // The land's shadow on the sea, a few pixels below it.
                if (py + shadowDrop < height + shadowDrop && Sample(types, px, height - 1 - py + shadowDrop, half, sizeV) is not null
                    && texture.GetPixel(px, py).A == 0)
                {
                    texture.SetPixel(px, py, new Color32(10, 40, 70, 90));
                }
            }
        }
        texture.Apply();
        return texture;
    }

    // Screen x = (u - v + sizeV) * half, screen y (down) = (u + v) * half / 2.
    static Color32? Sample(int[,] types, int px, int pyDown, float half, int sizeV)
    {
        if (pyDown < 0)
            return null;
        float a = (px + 0.5f) / half - sizeV;
        float b = (pyDown + 0.5f) * 2f / half;
        float u = (a + b) * 0.5f, v = (b - a) * 0.5f;
        int iu = (int)MathF.Floor(u), iv = (int)MathF.Floor(v);
        if (iu < 0 || iv < 0 || iu >= types.GetLength(0) || iv >= types.GetLength(1))
            return null;
        int type = types[iu, iv];
        if (type <= 0)
            return null;
        Color32 c = Ground(type);
        // A lit rim where land meets the sea, and a darker lip on the far side, so the shape reads.
        bool shore = IsLand(type) && (Sea(types, iu - 1, iv) || Sea(types, iu, iv - 1));
        bool farShore = IsLand(type) && (Sea(types, iu + 1, iv) || Sea(types, iu, iv + 1));
        if (shore)
            c = Color32.Lerp(c, new Color32(255, 250, 230), 0.35f);
        else if (farShore)
            c = Color32.Lerp(c, new Color32(40, 60, 40), 0.25f);
        // A soft check of light and shade across the cells, as the painted ground has.
        if (((iu + iv) & 1) == 0)
            c = Color32.Lerp(c, new Color32(0, 0, 0), 0.04f);
        return c;
    }

    static bool Sea(int[,] types, int u, int v) =>
        u < 0 || v < 0 || u >= types.GetLength(0) || v >= types.GetLength(1) || types[u, v] <= 0;

    /// <summary>The picture cut down to what is drawn in it, with a margin of two pixels.</summary>
    public static Texture2D Crop(Texture2D source)
    {
        ArgumentNullException.ThrowIfNull(source);
        int minX = source.Width, minY = source.Height, maxX = -1, maxY = -1;
        for (int y = 0; y < source.Height; y++)
        {
            for (int x = 0; x < source.Width; x++)
            {
                if (source.GetPixel(x, y).A == 0)
                    continue;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }
        if (maxX < 0)
            return source;
        minX = Math.Max(0, minX - 2);
        minY = Math.Max(0, minY - 2);
        maxX = Math.Min(source.Width - 1, maxX + 2);
        maxY = Math.Min(source.Height - 1, maxY + 2);
        var cropped = new Texture2D(maxX - minX + 1, maxY - minY + 1, default, source.Name) { FilterMode = source.FilterMode };
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
                cropped.SetPixel(x - minX, y - minY, source.GetPixel(x, y));
        }
        cropped.Apply();
        return cropped;
    }

    /// <summary>The picture in shades of grey, a little faded, keeping its transparency.</summary>
    public static Texture2D Greyscale(Texture2D source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var grey = new Texture2D(source.Width, source.Height, default, source.Name + "_grey") { FilterMode = source.FilterMode };
        for (int y = 0; y < source.Height; y++)
        {
            for (int x = 0; x < source.Width; x++)
            {
                Color32 c = source.GetPixel(x, y);
                byte l = (byte)Math.Clamp((int)MathF.Round((0.299f * c.R) + (0.587f * c.G) + (0.114f * c.B)) * 3 / 4 + 40, 0, 255);
                grey.SetPixel(x, y, new Color32(l, l, l, c.A));
            }
        }
        grey.Apply();
        return grey;
    }
}
