using System.Collections;
using Stage;
using VARNEEngine;

/// <summary>
/// Lays edge overlays along the border of one element type: for every grid corner one of sixteen sprites,
/// chosen by which of the four elements around the corner have that type. Drawn once per scene load.
/// </summary>
public class DUNDisasterManager : Component
{
    /// <summary>Seconds of scaled time after the start before the overlays are laid.</summary>
    public const float DrawDelay = 5f;

    public IsometricGrid? grid;
    public int elementType;
    public SceneObject? template;
    public Sprite?[] sprites = new Sprite?[16];
    public List<GridTile> tiles = [];

    /// <summary>When set, draws the sprites when the overlays are first laid, so they need not exist when the scene is built.</summary>
    public Func<Sprite?[]>? paintSprites;

    protected override void OnStarted() => StartRoutine(DrawAfterDelay());

    IEnumerator DrawAfterDelay()
    {
        yield return new WaitForSeconds(DrawDelay);
        DrawOverlays();
    }

    /// <summary>
    /// The corner at (u, v) as bits of the four elements around it that have the type: 1 for (u−1, v−1),
    /// 2 for (u−1, v), 4 for (u, v−1), 8 for (u, v). Elements outside the grid count as type 0.
    /// </summary>
    public static int CornerMask(IsometricGrid grid, int u, int v, int elementType)
    {
        int mask = 0;
        if (TypeAt(grid, u - 1, v - 1) == elementType)
            mask |= 1;
        if (TypeAt(grid, u - 1, v) == elementType)
            mask |= 2;
        if (TypeAt(grid, u, v - 1) == elementType)
            mask |= 4;
        if (TypeAt(grid, u, v) == elementType)
            mask |= 8;
        return mask;
    }

    static int TypeAt(IsometricGrid grid, int u, int v) => grid.IsWithinBounds(u, v) ? grid[u, v].type : 0;

    /// <summary>Puts an overlay tile on every corner with a mask, reusing the pool before making new ones.</summary>
    public void DrawOverlays()
    {
        if (grid == null)
            return;
        if (paintSprites != null)
        {
            sprites = paintSprites();
            paintSprites = null;
        }
        int used = 0;
        for (int u = 0; u < grid.sizeU; u++)
        {
            for (int v = 0; v < grid.sizeV; v++)
            {
                int mask = CornerMask(grid, u, v, elementType);
                if (mask == 0)
                    continue;
                GridTile? tile = NextTile(used);
                if (tile == null)
                    return;
                used++;
                if (tile.spriteRenderer != null)
                    tile.spriteRenderer.Sprite = mask < sprites.Length ? sprites[mask] : null;
                tile.Transform.SetParent(grid.Transform, worldPositionStays: false);
                tile.Index = new GridIndex(u, v);
                tile.UpdateTransform();
            }
        }
    }

    GridTile? NextTile(int used)
    {
        if (used < tiles.Count)
        {
            GridTile pooled = tiles[used];
            pooled.SceneObject.SetActive(true);
            return pooled;
        }
        if (template == null)
        {
            Log.Error("DUNDisasterManager " + SceneObject.Name + " has no overlay template.");
            return null;
        }
        SceneObject? made = TemplateObjects.Copy(template);
        GridTile? tile = made != null ? made.GetComponent<GridTile>() : null;
        if (tile == null)
        {
            Log.Error("DUNDisasterManager " + SceneObject.Name + ": the overlay template " + template.Name + " has no grid tile.");
            if (made != null)
                SceneObject.Destroy(made);
            return null;
        }
        made!.SetActive(true);
        tiles.Add(tile);
        return tile;
    }
}
