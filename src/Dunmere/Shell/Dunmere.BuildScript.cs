using System.Collections;
using Stage;
using VARNEEngine;

// The build script: builds every template of the island once (twice when it unlocks at two levels),
// each with a ring of road round it, opening land for nothing when the bought land is full, and
// finishes the constructions now and then. It fills an island to look at its buildings and their
// roads; the player never starts it.
public partial class Dunmere
{
    RoutineHandle? _buildScript;

    /// <summary>The build script's random draws: which road, and whether a construction is finished early.</summary>
    public RandomSource buildScriptRandom = RandomSource.Shared;

    /// <summary>True while the build script runs.</summary>
    public bool IsBuildScriptRunning => _buildScript is { IsRunning: true };

    public void StartBuildScript()
    {
        StopBuildScript();
        _buildScript = StartRoutine(BuildScriptRoutine());
    }

    public void StopBuildScript()
    {
        if (_buildScript != null)
            StopRoutine(_buildScript);
        _buildScript = null;
    }

    public IEnumerator BuildScriptRoutine()
    {
        var built = new Queue<Building>();
        foreach (SceneObject template in AllBuildingTemplates().ToList())
        {
            Log.Info("Build script: " + template.Name);
            if (template.GetComponent<ActivatableBuilding>() is { activatable: true })
                continue;
            int times = template.GetComponent<DUNBuilding>() is { unlockLevels.Length: >= 2 } ? 2 : 1;
            for (int n = 0; n < times; n++)
            {
                GridTile? tile = null;
                yield return PlaceAndBuild(template, t => tile = t, out bool started);
                if (!started)
                {
                    Log.Warning("Failed to start building " + template.Name);
                    continue;
                }
                if (tile == null)
                {
                    IEnumerator? opened = OpenLandFor(template, t => tile = t);
                    if (opened != null)
                        yield return opened;
                }
                if (tile == null)
                {
                    Log.Warning("Failed to build " + template.Name);
                    continue;
                }
                yield return RoadAround(tile);
                if (tile.GetComponent<Building>() is { } building)
                    built.Enqueue(building);
            }
            yield return new WaitForSeconds(1f);
            if (built.Count > 0 && buildScriptRandom.Range(0, 2) == 0)
            {
                Building first = built.Dequeue();
                yield return null;
                if (first)
                    first.FinishConstruction();
            }
        }
        while (built.Count > 0)
        {
            Building next = built.Dequeue();
            if (next)
                next.FinishConstruction();
            yield return new WaitForSeconds(1f);
        }
        _buildScript = null;
    }

    // Places the template where the builder finds room and, a frame later, builds it there or takes it back.
    IEnumerator PlaceAndBuild(SceneObject template, Action<GridTile?> result, out bool started)
    {
        Builder? builder = FlowBuilder;
        started = false;
        if (builder == null || builder.IsBuilding)
            return Empty();
        builder.BeginBuild(template);
        started = builder.IsBuilding;
        return started ? BuildOrCancel(builder, result) : Empty();
    }

    static IEnumerator Empty()
    {
        yield break;
    }

    static IEnumerator BuildOrCancel(Builder builder, Action<GridTile?> result)
    {
        yield return null;
        if (!builder.IsBuilding)
        {
            result(null);
            yield break;
        }
        if (builder.CanBuild())
        {
            result(builder.FinishBuild());
        }
        else
        {
            builder.CancelBuild();
            result(null);
        }
    }

    // The first closed block with room enough is opened for nothing and cleared of scenery; the template
    // is then tried again. Null when no block qualifies.
    IEnumerator? OpenLandFor(SceneObject template, Action<GridTile?> result)
    {
        if (expansions == null)
        {
            Log.Warning("Unable to find a DUNExpensions object.");
            return null;
        }
        for (int u = 0; u <= 10; u++)
        {
            for (int v = 0; v <= 10; v++)
            {
                if (expansions.GetBlock(u, v) is { Unlocked: false, CanUnlock: true } block && block.AvailableFraction >= 0.4f)
                    return OpenAndRetry(block, template, result);
            }
        }
        Log.Warning("Did not manage to unlock a new expansions block.");
        return null;
    }

    IEnumerator OpenAndRetry(DUNExpansions.ExpansionBlock block, SceneObject template, Action<GridTile?> result)
    {
        expansions!.UnlockBlock(block, new Currencies());
        Destroyer? destroyer = FlowDestroyer;
        if (destroyer != null)
        {
            foreach (Scenery scenery in block.Elements().Select(e => e.tile?.GetComponent<Scenery>()).OfType<Scenery>().Distinct().ToList())
                destroyer.DestroyBuilding(scenery);
        }
        yield return null;
        destroyer?.FinishAll();
        yield return null;
        yield return PlaceAndBuild(template, result, out _);
    }

    // A ring of road round the tile's footprint, with one of the island's first three roads.
    IEnumerator RoadAround(GridTile tile)
    {
        Builder? builder = FlowBuilder;
        if (builder == null || roads.Length == 0)
            yield break;
        SceneObject road = roads[buildScriptRandom.Range(0, Math.Min(3, roads.Length))];
        builder.BeginRoad(road);
        if (!builder.IsBuildingRoad)
            yield break;
        yield return null;
        GridIndex at = tile.Index;
        GridSize size = tile.CurrentSize;
        for (int u = at.u - size.u; u <= at.u + 1; u++)
        {
            TryUpdateRoad(new GridIndex(u, at.v + 1));
            TryUpdateRoad(new GridIndex(u, at.v - size.v));
        }
        for (int v = at.v - size.v + 1; v <= at.v; v++)
        {
            TryUpdateRoad(new GridIndex(at.u + 1, v));
            TryUpdateRoad(new GridIndex(at.u - size.u, v));
        }
        yield return null;
        builder.FinishRoad();
    }
}
