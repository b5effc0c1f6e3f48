/*
 * Spawns a herd of boids on a single locked expansion block when the component starts.
 * SpawnAnimals gathers the locked blocks with enough walkable ground, draws one, and places copies
 * of random templates on it, each with a target in the same block. SuitableElements does the
 * ground test against the type list read from the first template, so that list must be read before
 * the blocks are scanned. Without a grid, expansions or a fitting block, nothing is spawned.
 */
using Stage;
using VARNEEngine;

/// <summary>
/// Puts a flock of animals on one block of land not bought yet when the island starts; they walk only
/// on the element types of the first animal template.
/// </summary>
public class DUNAnimalManager : Component
{
    public IsometricGrid? grid;
    public DUNExpansions? expansions;
    public List<SceneObject> horseTemplates = [];
    public int animalCount = 10;
    public AttachedElementTypeList? animalAllowedTiles;

    /// <summary>Where the block, places and templates are drawn from; the shared source unless set.</summary>
    public RandomSource? random;

    readonly List<Boid> _animals = [];

    RandomSource Random => random ?? RandomSource.Shared;

    public IReadOnlyList<Boid> Animals => _animals;

    protected override void OnStarted() => SpawnAnimals();

    public void SpawnAnimals()
    {
        animalAllowedTiles = horseTemplates.Count > 0 && horseTemplates[0] != null
            ? horseTemplates[0].GetComponent<AttachedElementTypeList>()
            : null;
        if (grid == null || expansions == null)
            return;
        Transform.Position = grid.Transform.Position;

        var freeBlocks = new List<List<GridElement>>();
        foreach (DUNExpansions.ExpansionBlock block in expansions.AllBlocks)
        {
            if (block.Unlocked)
                continue;
            if (animalAllowedTiles == null)
            {
                Log.Error("Animal template has no attached element type list, to get the allowed tiles to walk on");
                continue;
            }
            List<GridElement> suitable = SuitableElements(block);
            // More than half must be walkable, with the half rounded down: 9 available elements
            // need 5 suitable ones. An empty list fails even at 0 available, so the draws from a
            // chosen block below have something to pick.
            if (suitable.Count > block.AvailableElements / 2)
                freeBlocks.Add(suitable);
        }
        if (freeBlocks.Count == 0)
        {
            Log.Warning("No free blocks for animals; no animals");
            return;
        }

        List<GridElement> chosen = freeBlocks[Random.Range(0, freeBlocks.Count)];
        // This counts attempts, not animals: a null template or a copy lacking a needed component
        // is skipped without a retry, so the herd can be smaller.
        for (int i = 0; i < animalCount; i++)
        {
            GridElement start = chosen[Random.Range(0, chosen.Count)];
            SceneObject template = horseTemplates[Random.Range(0, horseTemplates.Count)];
            SceneObject? copy = template != null ? TemplateObjects.Copy(template, Transform) : null;
            if (copy == null)
                continue;
            DUNMovingUnit? unit = copy.GetComponent<DUNMovingUnit>();
            Boid? boid = copy.GetComponent<Boid>();
            if (unit == null || boid == null)
            {
                Log.Error("Animal template " + template!.Name + " has no moving unit or boid.");
                SceneObject.Destroy(copy);
                continue;
            }
            unit.SpawnAt(grid, new GridPoint(start.index));
            GridElement target = chosen[Random.Range(0, chosen.Count)];
            boid.SetGlobalTarget(new GridPoint(target.index));
            _animals.Add(boid);
        }
        // Runs after the spawn loop so that the herd is complete when each boid receives it. Every
        // boid gets the same list instance, itself included.
        foreach (Boid boid in _animals)
            boid.SetHerd(_animals);
    }

    /// <summary>
    /// Needs grid and animalAllowedTiles to be set, which SpawnAnimals checks before calling.
    /// </summary>
    List<GridElement> SuitableElements(DUNExpansions.ExpansionBlock block)
    {
        var suitable = new List<GridElement>();
        for (int u = block.Origin.u; u < block.Origin.u + block.Size.u; u++)
        {
            for (int v = block.Origin.v; v < block.Origin.v + block.Size.v; v++)
            {
                // The part of a block that lies beyond the grid is left out.
                if (!grid!.IsWithinBounds(u, v))
                    continue;
                GridElement element = grid[u, v];
                foreach (DUNEnums.ElementType allowed in animalAllowedTiles!.elementTypes)
                {
                    // An element is added once per matching entry, so a type listed twice would
                    // count its elements twice.
                    if ((int)allowed == element.type)
                        suitable.Add(element);
                }
            }
        }
        return suitable;
    }
}
