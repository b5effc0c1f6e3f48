using System.Numerics;
using Stage;
using Stage.Drawing;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The few templates the island showcases place from their fixture save: a house, a shop, a hall, a
/// tree and a road, drawn with the art toolkit. Their names are stored in the fixture save.
/// </summary>
public static class FixtureTemplates
{
    public const string House = "FixtureHouse";
    public const string Shop = "FixtureShop";
    public const string Hall = "FixtureHall";
    public const string Tree = "FixtureTree";
    public const string Road = "FixtureRoad";

    public static readonly string[] Names = [House, Shop, Hall, Tree, Road];

    static readonly ArtCache<Sprite> _sprites = new();

    /// <summary>Registers the templates with the engine once.</summary>
    public static void Register() => Templates.RegisterOnce(Names, Build, name => SpriteOf(name));

    static SceneObject Build(string name)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var tile = o.AddComponent<GridTile>();
        (int su, int sv) = name switch
        {
            House or Shop => (2, 2),
            Hall => (3, 3),
            _ => (1, 1),
        };
        tile.gridSizeU = su;
        tile.gridSizeV = sv;
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteOf(name);
        if (name == Road)
        {
            // A road is all bottom: it lies on the ground layer under the overlay.
            tile.bottomRenderer = renderer;
            renderer.SortingLayerName = SortingLayers.Ground;
            o.AddComponent<ROVA.Road>();
        }
        else
        {
            tile.spriteRenderer = renderer;
            renderer.SortingLayerName = SortingLayers.World;
        }
        if (name == Tree)
        {
            o.AddComponent<Scenery>();
            o.AddComponent<TreeVariety>();
        }
        else if (name != Road)
            o.AddComponent<Building>();
        o.SetActive(true);
        return o;
    }

    /// <summary>The sprite of a template, drawn on first use.</summary>
    public static Sprite SpriteOf(string name) => _sprites.Get(name, Draw);

    static Sprite Draw(string name)
    {
        Palette p = GameArt.Palette;
        const float cell = 100f;
        return name switch
        {
            // The fixture's buildings are drawn as the catalogue draws its own, so the showcases look like the game.
            House => BuildingCatalogueArt.SpriteOf(new CatalogueEntry { Name = name, Kind = "res", SizeU = 2, SizeV = 2, Colour = "residential", Shape = "gabled", Storeys = 3 }),
            Shop => BuildingCatalogueArt.SpriteOf(new CatalogueEntry { Name = name, Kind = "com", SizeU = 2, SizeV = 2, Colour = "commercial", Shape = "flat", Storeys = 2 }),
            Hall => BuildingCatalogueArt.SpriteOf(new CatalogueEntry { Name = name, Kind = "comm", SizeU = 3, SizeV = 3, Colour = "wall_white", Shape = "domed", Storeys = 4 }),
            Tree => DrawTree(name, cell, p),
            _ => DrawRoad(name, cell, p),
        };
    }

    static Sprite DrawTree(string name, float cell, Palette p)
    {
        int width = (int)cell, tall = 120;
        var canvas = new Canvas(width, tall);
        var bottom = new Vector2(width / 2f, tall - 4f);
        Vector2 foot = bottom - new Vector2(0f, cell * 0.25f);
        canvas.SoftShadow(Canvas.Ellipse(foot + new Vector2(10f, 2f), 26f, 12f), Vector2.Zero, 4f, p["shadow"].WithAlpha(90));
        canvas.FillRect(foot.X - 4f, foot.Y - 30f, 8f, 30f, p["wood"]);
        canvas.FillEllipse(foot - new Vector2(0f, 52f), 28f, 30f, p["tree_dark"]);
        canvas.FillEllipse(foot - new Vector2(4f, 56f), 24f, 25f, p["tree_green"]);
        canvas.FillEllipse(foot - new Vector2(11f, 66f), 10f, 9f, Palette.Lighten(p["tree_green"], 0.25f));
        return ToSprite(name, canvas, bottom);
    }

    static Sprite DrawRoad(string name, float cell, Palette p)
    {
        int width = (int)cell, tall = (int)(cell / 2f);
        var canvas = new Canvas(width, tall);
        var centre = new Vector2(width / 2f, tall / 2f);
        IsoPainter.Diamond(canvas, centre, cell, cell / 2f, p["road_dark"]);
        IsoPainter.Diamond(canvas, centre, cell - 10f, (cell / 2f) - 5f, p["road"]);
        // A dashed centre line along u.
        canvas.Stroke([centre + new Vector2(-14f, -7f), centre + new Vector2(14f, 7f)], 2f, p["road_line"], closed: false);
        return ToSprite(name, canvas, new Vector2(width / 2f, tall));
    }

    static Sprite ToSprite(string name, Canvas canvas, Vector2 frontCorner)
    {
        Texture2D texture = canvas.ToTexture(name);
        texture.FilterMode = FilterMode.Bilinear;
        // The canvas is y-down; a sprite's pivot counts from its lower-left corner.
        var pivot = new Vector2(frontCorner.X / canvas.Width, 1f - (frontCorner.Y / canvas.Height));
        return new Sprite(texture, new Rect(0, 0, canvas.Width, canvas.Height), pivot, 1f, name);
    }
}
