using System.Numerics;

namespace Stage.Drawing;

/// <summary>
/// Packs drawn canvases into one atlas texture (rows of sprites, tallest first, with a transparent gap
/// so filtering never bleeds between neighbours) with a named sprite for each.
/// </summary>
public sealed class AtlasBuilder
{
    readonly List<(string Name, Canvas Canvas, Vector2 Pivot, SpriteBorder Border)> _items = new();

    /// <summary>
    /// Adds a picture with its pivot (a fraction of the picture, (0, 0) its lower-left corner) and, for a
    /// picture drawn to be sliced, its fixed edges in pixels.
    /// </summary>
    public AtlasBuilder Add(string name, Canvas canvas, Vector2 pivot, SpriteBorder border = default)
    {
        if (_items.Exists(i => i.Name == name))
            throw new ArgumentException($"The atlas already has a sprite '{name}'.", nameof(name));
        _items.Add((name, canvas, pivot, border));
        return this;
    }

    /// <summary>Number of sprites added.</summary>
    public int Count => _items.Count;

    /// <summary>Packs everything into an atlas.</summary>
    public SpriteAtlas Build(string name, float pixelsPerUnit = 1f, int padding = 2)
    {
        if (_items.Count == 0)
            return new SpriteAtlas(name, new Texture2D(1, 1, default, name), pixelsPerUnit);
        long area = 0;
        int widest = 0;
        foreach (var i in _items)
        {
            area += (long)(i.Canvas.Width + padding) * (i.Canvas.Height + padding);
            widest = Math.Max(widest, i.Canvas.Width + (2 * padding));
        }
        int width = Math.Max(widest, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Ceiling(Math.Sqrt(area * 1.15))));
        var order = _items.Select((item, index) => (item, index)).OrderByDescending(p => p.item.Canvas.Height).ThenBy(p => p.index).ToList();
        var places = new (int X, int Y)[_items.Count];
        int x = padding, y = padding, rowHeight = 0;
        foreach (var (item, index) in order)
        {
            if (x + item.Canvas.Width + padding > width)
            {
                x = padding;
                y += rowHeight + padding;
                rowHeight = 0;
            }
            places[index] = (x, y);
            x += item.Canvas.Width + padding;
            rowHeight = Math.Max(rowHeight, item.Canvas.Height);
        }
        int height = y + rowHeight + padding;
        var sheet = new Canvas(width, height);
        for (int i = 0; i < _items.Count; i++)
            sheet.DrawCanvas(_items[i].Canvas, places[i].X, places[i].Y);
        Texture2D texture = sheet.ToTexture(name);
        texture.FilterMode = FilterMode.Bilinear;
        var atlas = new SpriteAtlas(name, texture, pixelsPerUnit);
        for (int i = 0; i < _items.Count; i++)
        {
            var (itemName, canvas, pivot, border) = _items[i];
            // Canvas rows count from the top; texture rows from the bottom.
            var rect = new Rect(places[i].X, height - places[i].Y - canvas.Height, canvas.Width, canvas.Height);
            atlas.Add(new Sprite(texture, rect, pivot, pixelsPerUnit, itemName, border));
        }
        return atlas;
    }
}
