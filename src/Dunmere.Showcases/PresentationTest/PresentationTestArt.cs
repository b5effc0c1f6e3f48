using System.Numerics;
using Stage;
using Stage.Drawing;

namespace DUN;

/// <summary>
/// The pictures of the presentation test scene, drawn at start-up with the art toolkit into one atlas:
/// ground cells, buildings (box, roof, windows, shadow, outline), a chimney puff, the overlay's cell
/// texture and a bird's wing-beat.
/// </summary>
public static class PresentationTestArt
{
    /// <summary>Width of a cell's diamond in pixels (and world units).</summary>
    public const int CellWidth = 100;

    /// <summary>One building of the scene: its footprint, walls, roof and height.</summary>
    public sealed record Building(string Name, int SizeU, int SizeV, string Wall, RoofStyle Roof, string RoofColor, int Height, int RoofHeight, int Floors);

    /// <summary>The buildings drawn, by name.</summary>
    public static readonly Building[] Buildings =
    [
        new("cottage", 1, 1, "residential", RoofStyle.Gabled, "roof_terracotta", 34, 24, 1),
        new("townhall", 2, 2, "community", RoofStyle.Hipped, "roof_slate", 62, 34, 2),
        new("shop", 2, 1, "commercial", RoofStyle.Flat, "commercial_accent", 40, 0, 1),
        new("observatory", 1, 1, "wall_white", RoofStyle.Domed, "roof_slate", 44, 26, 2),
        new("tower", 1, 1, "wall_stone", RoofStyle.Tower, "roof_terracotta", 96, 54, 4),
        new("villa", 1, 2, "wall_cream", RoofStyle.Gabled, "roof_terracotta", 44, 28, 2),
    ];

    /// <summary>Draws every picture into one atlas; null when the palette cannot be read.</summary>
    public static SpriteAtlas? Build(Palette palette)
    {
        var atlas = new AtlasBuilder();
        AddGround(atlas, "grass", palette["grass"], 1);
        AddGround(atlas, "grass_alt", palette["grass_light"], 2);
        AddGround(atlas, "sand", palette["sand"], 3);
        foreach (Building b in Buildings)
            AddBuilding(atlas, palette, b);
        var puff = new Canvas(24, 24);
        puff.SoftShadow(Canvas.Ellipse(new Vector2(12, 12), 7, 7), Vector2.Zero, 3, new Color32(255, 255, 255, 255));
        atlas.Add("puff", puff, new Vector2(0.5f, 0.5f));
        var cell = new Canvas(32, 32);
        // A bright rim and a see-through middle: each tinted cell reads as its own diamond.
        cell.Clear(new Color32(255, 255, 255, 255));
        for (int y = 3; y < 29; y++)
        {
            for (int x = 3; x < 29; x++)
                cell.SetPixel(x, y, new Color32(255, 255, 255, 120));
        }
        atlas.Add("overlay_cell", cell, new Vector2(0.5f, 0.5f));
        for (int i = 0; i < 4; i++)
            atlas.Add($"bird{i}", Bird(palette, i), new Vector2(0.5f, 0.5f));
        return atlas.Build("presentation-test");
    }

    static void AddGround(AtlasBuilder atlas, string name, Color32 color, int seed)
    {
        var c = new Canvas(CellWidth + 2, (CellWidth / 2) + 2);
        IsoPainter.GroundCell(c, new Vector2(51, 26), CellWidth, CellWidth / 2, color, seed);
        atlas.Add(name, c, new Vector2(0.5f, 1f / (c.Height)));
    }

    static void AddBuilding(AtlasBuilder atlas, Palette p, Building b)
    {
        const int pad = 6;
        int width = ((b.SizeU + b.SizeV) * CellWidth / 2) + (2 * pad) + 30;
        int height = ((b.SizeU + b.SizeV) * CellWidth / 4) + b.Height + b.RoofHeight + (2 * pad);
        var c = new Canvas(width, height);
        var bottom = new Vector2(pad + (b.SizeU * CellWidth / 2f), height - pad);
        var box = new IsoBox(bottom, b.SizeU, b.SizeV, CellWidth, b.Height);
        IsoPainter.Shadow(c, box, p["shadow"]);
        IsoPainter.Box(c, box, p[b.Wall]);
        float floor = (b.Height - 8f) / b.Floors;
        for (int f = 0; f < b.Floors; f++)
        {
            float y0 = 8f + (f * floor) + (floor * 0.25f), y1 = y0 + (floor * 0.5f);
            IsoPainter.WindowRow(c, box, true, Math.Max(1, b.SizeU * 2), y0, y1, p["window"], p["window_frame"]);
            IsoPainter.WindowRow(c, box, false, Math.Max(1, b.SizeV * 2), y0, y1, p["window"], p["window_frame"]);
        }
        IsoPainter.Door(c, box, false, 0.5f, 0.18f / b.SizeV, Math.Min(16f, b.Height * 0.45f), p["door"]);
        IsoPainter.Roof(c, box, b.Roof, p[b.RoofColor], b.RoofHeight, p[b.Wall]);
        IsoPainter.Outline(c, IsoPainter.Silhouette(box), p["outline"].WithAlpha(90), 1.2f);
        // The pivot is the front ground corner, where the game puts a tile.
        atlas.Add(b.Name, c, new Vector2(bottom.X / width, (height - bottom.Y) / height));
    }

    static Canvas Bird(Palette p, int frame)
    {
        var c = new Canvas(28, 18);
        Color32 body = p["white"], wing = p["cream"], beak = p["flower_yellow"];
        float lift = frame switch { 0 => -7f, 1 => -2f, 2 => 4f, _ => -2f };
        c.FillPolygon([new(14, 9), new(3, 9 + lift), new(9, 10)], wing);
        c.FillPolygon([new(14, 9), new(25, 9 + lift), new(19, 10)], wing);
        c.FillEllipse(new Vector2(14, 10), 5, 3, body);
        c.FillPolygon([new(19, 9), new(23, 10), new(19, 11)], beak);
        c.Stroke([new(3, 9 + lift), new(14, 9), new(25, 9 + lift)], 1f, p["outline"].WithAlpha(140), closed: false);
        return c;
    }
}
