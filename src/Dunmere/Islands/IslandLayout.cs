using System.Numerics;
using Stage;

namespace DUN;

/// <summary>
/// The scene values of an island: its grid, cell size, depth range, sprite density and bounds. Every
/// island has the 11 × 11 land blocks of 8 × 8 cells that expansions divide it into, so the grid is
/// 88 × 88 cells of 100 × 50 units (twice as wide as high, so a world point converts back to its cell
/// exactly), the bounds hold the grid's whole diamond with a margin for the sea, and the depth runs
/// from −1 at the far corner to −2 at the near one.
/// </summary>
public sealed record IslandLayout(int SizeU, int SizeV, Vector2 ElementSize, float ZNear, float ZFar, float PixelsPerUnit, Bounds Bounds)
{
    public const int BlockCells = 8;
    public const int Blocks = 11;

    public static IslandLayout For(Island island)
    {
        _ = island;
        int size = BlockCells * Blocks;
        var cell = new Vector2(100f, 50f);
        // The grid's diamond runs from x = −V·w/2 to U·w/2 and from y = 0 down to −(U + V)·h/2.
        float halfWidth = size * cell.X / 2f, halfHeight = size * cell.Y / 2f;
        var bounds = new Bounds(new Vector3(0f, -halfHeight, 0f), new Vector3(halfWidth + 300f, halfHeight + 300f, 10f));
        return new IslandLayout(size, size, cell, -2f, -1f, 1f, bounds);
    }

    /// <summary>The storage key of the island's grid map.</summary>
    public static string GridKey(Island island) => island.GetSceneName() + "Grid";
}
