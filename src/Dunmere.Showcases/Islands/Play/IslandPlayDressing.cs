/*
 * Waits, update by update, until the grid is deserialized, then dresses it in a single pass. The
 * pass unlocks the bought blocks first, because the herd placement after it reads those flags to
 * keep sheep on locked land. Sheep of both herds end up in one list that callers can read.
 */
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// Dresses the playable island once its grid is back: the middle land blocks count as bought, every
/// building answers taps, and two herds of sheep roam the locked land beside the town.
/// </summary>
public sealed class IslandPlayDressing : Component
{
    public const int HerdSize = 5;

    public IsometricGrid? grid;

    readonly List<Boid> _animals = new();
    bool _dressed;

    public IReadOnlyList<Boid> Animals => _animals;

    /// <summary>
    /// Integer division turns a cell into its block, so only blocks 4 to 6 on both axes count.
    /// </summary>
    public static bool IsBought(int u, int v)
    {
        int bu = u / IslandLayout.BlockCells, bv = v / IslandLayout.BlockCells;
        return bu is >= 4 and <= 6 && bv is >= 4 and <= 6;
    }

    protected override void OnUpdate()
    {
        if (_dressed || grid == null || !grid.HasGridDeserialized)
            return;
        _dressed = true;
        for (int v = 0; v < grid.sizeV; v++)
        {
            for (int u = 0; u < grid.sizeU; u++)
            {
                if (IsBought(u, v))
                    grid[u, v].unlocked = true;
            }
        }
        foreach (Building building in grid.SceneObject.GetComponentsInChildren<Building>())
        {
            // Scenery gets no TapFlash, and a building that already has one gets no second.
            if (building is not Scenery && building.GetComponent<TapFlash>() == null)
                building.SceneObject.AddComponent<TapFlash>();
        }
        SpawnHerd(new GridIndex(27, 42));
        SpawnHerd(new GridIndex(44, 60));
    }

    void SpawnHerd(GridIndex near)
    {
        var herd = new List<Boid>();
        // Seeded from the centre cell, 27042 for (27, 42), so each herd draws its own repeatable
        // sequence.
        var random = new RandomSource(near.u * 1000 + near.v);
        // Rejected cells use up tries too, so crowded ground yields fewer than HerdSize sheep
        // instead of an endless loop.
        for (int tries = 0; herd.Count < HerdSize && tries < 200; tries++)
        {
            int u = near.u + random.Range(-3, 4), v = near.v + random.Range(-3, 4);
            if (!grid!.IsWithinBounds(u, v) || grid[u, v].unlocked || grid[u, v].tile != null || grid[u, v].type != (int)DUNEnums.ElementType.Grass)
                continue;
            herd.Add(Sheep(new GridPoint(u + random.Range(0.2f, 0.8f), v + random.Range(0.2f, 0.8f)), herd.Count));
        }
        foreach (Boid b in herd)
            b.SetHerd(herd);
        _animals.AddRange(herd);
    }

    Boid Sheep(GridPoint at, int number)
    {
        Boid boid = AnimalTemplates.Make(AnimalTemplates.Sheep, "Sheep " + number, grid!.Transform, DUNEnums.ElementType.Grass, DUNEnums.ElementType.Forest);
        boid.movingUnit!.SpawnAt(grid, at);
        return boid;
    }
}
