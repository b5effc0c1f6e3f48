using System.Numerics;
using Stage;
using Stage.Drawing;

namespace DUN;

/// <summary>
/// The edge pieces laid along the border of one element type, one picture for each of the sixteen ways
/// the four cells round a grid corner can have that type (bit 1 the cell above the corner, 2 the one to
/// its left, 4 the one to its right, 8 the one below): reeds where water meets the land, tufts of grass
/// or sprouts where a meadow or a field ends. A corner inside the area (15) or outside it (0) gets none.
/// </summary>
public static class EdgeArt
{
    const float CellWidth = 100f, CellHeight = 50f;
    const int Width = 120, Height = 110;

    // The corner's place in the picture; the piece's pivot lies one cell-height below it, at the front
    // corner of the cell the piece's index names, where the grid puts a tile.
    static readonly Vector2 Corner = new(Width / 2f, 50f);

    static readonly ArtCache<Sprite?[]> _sets = new();

    /// <summary>The sixteen pieces for the border of <paramref name="elementType"/>, indexed by the corner's mask.</summary>
    public static Sprite?[] SpritesFor(int elementType) => _sets.Get("Edge" + elementType, _ => Draw(elementType));

    // The middle of each of the four cells round the corner, by bit: above, left, right, below.
    static readonly Vector2[] Quarters =
    [
        new(0f, -CellHeight / 2f), new(-CellWidth / 2f, 0f), new(CellWidth / 2f, 0f), new(0f, CellHeight / 2f),
    ];

    static Sprite?[] Draw(int elementType)
    {
        var pieces = new Sprite?[16];
        for (int mask = 1; mask < 15; mask++)
            pieces[mask] = DrawPiece(elementType, mask);
        return pieces;
    }

    static Sprite DrawPiece(int elementType, int mask)
    {
        Palette p = GameArt.Palette;
        var canvas = new Canvas(Width, Height);
        bool water = elementType == (int)DUNEnums.ElementType.Water;
        // Each cell of the type next to one that is not gets a few pieces near the corner, the far ones first.
        int[] order = [0, 1, 2, 3];
        foreach (int q in order)
        {
            if ((mask & (1 << q)) == 0)
                continue;
            Vector2 towards = Quarters[q] * 0.42f;
            for (int k = 0; k < 3; k++)
            {
                // Spread along the border, a little into the cell, the same for the same mask.
                float along = (k - 1) * 0.22f;
                Vector2 side = new(Quarters[q].Y * 0.9f, -Quarters[q].X * 0.45f);
                Vector2 at = Corner + (towards * (0.55f + (0.2f * (((mask * 7) + (k * 3) + q) % 3)))) + (side * along);
                if (water)
                    Reeds(canvas, at, mask + k + q, p);
                else
                    Tuft(canvas, at, elementType, mask + k + q, p);
            }
        }
        Texture2D texture = canvas.ToTexture("Edge" + elementType + "_" + mask);
        texture.FilterMode = FilterMode.Bilinear;
        var pivot = new Vector2(Corner.X / Width, 1f - ((Corner.Y + CellHeight) / Height));
        return new Sprite(texture, new Rect(0, 0, Width, Height), pivot, 1f, "Edge" + elementType + "_" + mask);
    }

    static void Reeds(Canvas canvas, Vector2 at, int seed, Palette p)
    {
        Color32 stem = p["grass_dark"], head = p["soil_dark"];
        for (int i = 0; i < 4; i++)
        {
            float dx = ((seed + (i * 5)) % 7) - 3f, tall = 9f + ((seed + (i * 3)) % 6);
            Vector2 root = at + new Vector2(dx * 1.4f, (i % 2) * 1.5f);
            Vector2 tip = root + new Vector2(dx * 0.4f, -tall);
            canvas.Stroke([root, tip], 1.2f, i % 2 == 0 ? stem : Palette.Lighten(stem, 0.15f), closed: false);
            if (i % 2 == 0)
                canvas.FillEllipse(tip + new Vector2(0f, 2.5f), 1.3f, 2.6f, head);
        }
        canvas.FillEllipse(at + new Vector2(0f, 1.5f), 5f, 1.5f, p["water_deep"].WithAlpha(60));
    }

    static void Tuft(Canvas canvas, Vector2 at, int elementType, int seed, Palette p)
    {
        bool field = elementType == (int)DUNEnums.ElementType.Soil;
        Color32 blade = field ? p["grass_light"] : elementType == (int)DUNEnums.ElementType.Grass ? p["grass_dark"] : p["tree_green"];
        for (int i = 0; i < 5; i++)
        {
            float dx = ((seed + (i * 3)) % 5) - 2f, tall = 4f + ((seed + i) % 4);
            Vector2 root = at + new Vector2(dx * 1.6f, 0f);
            canvas.Stroke([root, root + new Vector2(dx * 0.7f, -tall)], 1.1f, i % 2 == 0 ? blade : Palette.Lighten(blade, 0.2f), closed: false);
        }
        if (field && seed % 3 == 0)
            canvas.FillEllipse(at - new Vector2(0f, 6f), 1.6f, 1.6f, p["flower_yellow"]);
        if (!field && seed % 4 == 0)
            canvas.FillEllipse(at - new Vector2(1f, 5f), 1.5f, 1.5f, p["flower_red"]);
    }
}
