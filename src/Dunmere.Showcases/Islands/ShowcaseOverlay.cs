using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// Colours the showcase's overlay as the placement rules will: the middle three-by-three land blocks
/// as bought land, the rest of the land as locked; water and sea stay clear.
/// </summary>
public sealed class ShowcaseOverlay : Component
{
    public static readonly Color Bought = new(0.62f, 1f, 0.55f, 0.32f);
    public static readonly Color Locked = new(0.05f, 0.07f, 0.2f, 0.22f);

    public IsometricGrid? grid;

    // The showcases' land looks as the game's does: a faint veil, full while land is bought.
    protected override void OnUpdate()
    {
        if (grid?.Overlay is GridOverlay overlay)
            overlay.TargetStrength = DUNExpansions.VeilStrength(grid.island?.builder);
    }

    protected override void OnStarted()
    {
        if (grid == null)
            return;
        for (int v = 0; v < grid.sizeV; v++)
        {
            for (int u = 0; u < grid.sizeU; u++)
            {
                GridElement cell = grid[u, v];
                if (cell.type == 0 || cell.type == (int)DUNEnums.ElementType.Water)
                    continue;
                int bu = u / IslandLayout.BlockCells, bv = v / IslandLayout.BlockCells;
                bool bought = bu is >= 4 and <= 6 && bv is >= 4 and <= 6;
                cell.Color = bought ? Bought : Locked;
            }
        }
    }
}
