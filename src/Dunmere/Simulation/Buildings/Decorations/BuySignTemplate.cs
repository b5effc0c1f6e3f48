/*
 * Builds the buy sign template in code, artwork included, instead of loading it. Register hands
 * Build to the template registry; Build assembles the sign object with its chest child and wires
 * both into DUNBuySign. DrawSign and DrawChest paint on a canvas whose y grows downwards, and
 * ToSprite turns each canvas into a sprite with a pivot. The two sprites are kept in static
 * fields, so later builds reuse them.
 */
using System.Numerics;
using Stage;
using Stage.Drawing;
using VARNEEngine;

/// <summary>
/// The buy sign of a land block and its treasure chest, drawn with the art toolkit: a wooden post with
/// a board showing a green plus, and beside it a small gold-banded chest (hidden until the block's land
/// holds an unlock building). Its template name is stored with each island's signs.
/// </summary>
public static class BuySignTemplate
{
    public const string Name = "buy_sign";

    static Sprite? _sign;
    static Sprite? _chest;

    public static void Register()
    {
        // The check makes a repeated call harmless: a name that is already registered keeps its
        // builder.
        if (!Templates.Exists(Name))
            Templates.Register(Name, Build);
    }

    static SceneObject Build()
    {
        var o = new SceneObject(Name);
        // Kept inactive while components are added, and switched on only after DUNBuySign has its
        // references.
        o.SetActive(false);
        var tile = o.AddComponent<GridTile>();
        tile.gridSizeU = 1;
        tile.gridSizeV = 1;
        tile.requiredGridType = (int)DUNEnums.ElementType.AnyTypeOfLand;
        tile.canHide = false;
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = _sign ??= DrawSign();
        renderer.SortingLayerName = SortingLayers.World;
        tile.spriteRenderer = renderer;
        DUN.ArtObjects.FitCollider(o.AddComponent<BoxCollider2D>(), renderer.Sprite);
        o.AddComponent<Clickable>();

        var chest = new SceneObject("Chest", o.Transform);
        chest.Transform.LocalPosition = new Vector3(26f, -6f, 0f);
        var chestRenderer = chest.AddComponent<SpriteRenderer>();
        chestRenderer.Sprite = _chest ??= DrawChest();
        chestRenderer.SortingLayerName = SortingLayers.World;
        var collider = chest.AddComponent<BoxCollider2D>();
        DUN.ArtObjects.FitCollider(collider, chestRenderer.Sprite);
        // The chest starts with both its collider and its object off, so showing it as a click
        // target takes enabling both.
        collider.Enabled = false;
        chest.SetActive(false);

        DUNBuySign sign = o.AddComponent<DUNBuySign>();
        sign.sign = renderer;
        sign.chest = chestRenderer;
        sign.chestGO = chest;
        sign.tile = tile;
        o.SetActive(true);
        return o;
    }

    static Sprite DrawSign()
    {
        Palette p = DUN.GameArt.Palette;
        const int width = 100, tall = 130;
        var canvas = new Canvas(width, tall);
        var bottom = new Vector2(width / 2f, tall - 4f);
        // The post's foot lies 25 pixels above the anchor: with a height of 130 the anchor is at y
        // 126 and the foot at y 101.
        Vector2 foot = bottom - new Vector2(0f, 25f);
        canvas.SoftShadow(Canvas.Ellipse(foot + new Vector2(8f, 2f), 18f, 7f), Vector2.Zero, 3f, p["shadow"].WithAlpha(90));
        canvas.FillRect(foot.X - 3f, foot.Y - 70f, 6f, 70f, p["wood"]);
        // The board spans y 5 to 41 and the post starts at y 31, so the board must be painted
        // after the post to cover its top.
        Vector2[] board = [foot + new Vector2(-30f, -96f), foot + new Vector2(30f, -96f), foot + new Vector2(30f, -60f), foot + new Vector2(-30f, -60f)];
        canvas.FillPolygon(board, p["cream"]);
        canvas.Stroke(board, 3f, Palette.Darken(p["wood"], 0.2f));
        // The middle of the board: y 23, halfway between 5 and 41.
        Vector2 c = foot + new Vector2(0f, -78f);
        canvas.FillEllipse(c, 12f, 12f, p["overlay_ok"]);
        canvas.FillRect(c.X - 7f, c.Y - 2f, 14f, 4f, p["white"]);
        canvas.FillRect(c.X - 2f, c.Y - 7f, 4f, 14f, p["white"]);
        return ToSprite("buy_sign", canvas, bottom);
    }

    static Sprite DrawChest()
    {
        Palette p = DUN.GameArt.Palette;
        const int width = 44, tall = 36;
        var canvas = new Canvas(width, tall);
        canvas.FillRect(4f, 14f, 36f, 18f, p["wood"]);
        // The lid is an ellipse centred on the body's top edge; its lower half overlaps the body,
        // so the gold bands come afterwards.
        canvas.FillEllipse(new Vector2(22f, 14f), 18f, 9f, Palette.Lighten(p["wood"], 0.15f));
        canvas.FillRect(4f, 18f, 36f, 3f, p["gold"]);
        canvas.FillRect(19f, 16f, 6f, 8f, p["gold"]);
        canvas.Stroke([new(4f, 14f), new(40f, 14f), new(40f, 32f), new(4f, 32f)], 1.2f, p["outline"]);
        return ToSprite("buy_sign_chest", canvas, new Vector2(width / 2f, tall - 2f));
    }

    static Sprite ToSprite(string name, Canvas canvas, Vector2 anchor)
    {
        Texture2D texture = canvas.ToTexture(name);
        texture.FilterMode = FilterMode.Bilinear;
        // The pivot is a fraction of the canvas with y flipped to count from the bottom: the
        // sign's anchor (50, 126) on 100 by 130 gives about (0.5, 0.03).
        var pivot = new Vector2(anchor.X / canvas.Width, 1f - (anchor.Y / canvas.Height));
        return new Sprite(texture, new Rect(0, 0, canvas.Width, canvas.Height), pivot, 1f, name);
    }
}
