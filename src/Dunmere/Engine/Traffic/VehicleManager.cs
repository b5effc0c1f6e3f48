/*
 * Keeps the number of vehicles on each road type at what its registrations ask for. Finished road
 * building, changed preferred counts and removed stuck vehicles set needsRefresh, and OnLateUpdate
 * then runs one RefreshVehicles for however many changes the frame brought. That first removes
 * surplus instances on all types, then SpawnMissing puts copies of random templates on random
 * roads accepted by FindRandomAvailableRoad. Roads are searched anew in a refresh, so no list of
 * them has to be kept current. RefreshVehicles does nothing while grid is null.
 */
using Stage;
using VARNEEngine;

namespace ROVA;

/// <summary>
/// The island's road traffic: per road type the number of road elements and the vehicle registrations
/// (templates with a preferred number of instances). After a frame in which something changed it removes
/// surplus vehicles and spawns missing ones on roads with at least two neighbours of their type.
/// </summary>
public partial class VehicleManager : Component
{
    /// <summary>How many templates one registration may draw in a refresh without getting a vehicle.</summary>
    public const int MaxFailedSpawnAttempts = 8;

    public IsometricGrid? grid;
    /// <summary>
    /// Keyed by the road type's number and filled on demand by GetStatsForRoadType.
    /// </summary>
    public Dictionary<int, RoadStats> statsDictionary = new();
    public bool needsRefresh;

    protected override void OnCreated()
    {
    }

    protected override void OnStarted()
    {
    }

    protected override void OnLateUpdate() => RefreshVehiclesIfNeeded();

    /// <summary>
    /// Creates and stores the entry on first use, so callers need no null check. Adding a type
    /// changes statsDictionary, so code that runs inside the loops of RefreshVehicles must not ask
    /// for a type not yet in it.
    /// </summary>
    public RoadStats GetStatsForRoadType(int roadType)
    {
        if (!statsDictionary.TryGetValue(roadType, out RoadStats? stats))
        {
            stats = CreateStatsForRoadType(roadType);
            statsDictionary[roadType] = stats;
        }
        return stats;
    }

    public virtual RoadStats CreateStatsForRoadType(int roadType) => new(this, roadType);

    public virtual void WillBeginBuildingRoads(int roadType)
    {
    }

    /// <summary>
    /// Counts the road at once but requests no refresh; DidFinishBuildingRoads does that once for a
    /// whole stretch.
    /// </summary>
    public virtual void DidBuildRoadAt(GridIndex index, Road road) => GetStatsForRoadType(road.type).Area++;

    public virtual void WillDestroyRoadAt(GridIndex index, Road road) => GetStatsForRoadType(road.type).Area--;

    public virtual void DidFinishBuildingRoads(int roadType) => needsRefresh = true;

    public virtual void DidBuildTileAt(GridIndex index, GridTile tile)
    {
    }

    public virtual void WillDestroyTileAt(GridIndex index, GridTile tile)
    {
    }

    public void SetNeedsRefresh() => needsRefresh = true;

    public void RefreshVehiclesIfNeeded()
    {
        if (!needsRefresh)
            return;
        // Cleared before the work, so a request made during the refresh is kept for the next
        // frame.
        needsRefresh = false;
        RefreshVehicles();
    }

    /// <summary>A stuck vehicle leaves its registration and the scene; a replacement spawns after the frame.</summary>
    public virtual void ResolveWhenStuck(Vehicle vehicle)
    {
        if (vehicle == null || !vehicle.IsStuck)
            return;
        if (statsDictionary.TryGetValue((int)vehicle.RoadType, out RoadStats? stats))
        {
            foreach (VehicleRegistration registration in stats.Registrations)
            {
                // RemoveInstance returns true only for the registration that held the vehicle, and
                // the search ends there.
                if (registration.RemoveInstance(vehicle))
                    break;
            }
        }
        // Destroyed after leaving its registration, so the instance count is already one short
        // when the requested refresh compares it with PreferredCount.
        SceneObject.Destroy(vehicle.SceneObject);
        needsRefresh = true;
    }

    public void RefreshVehicles()
    {
        if (grid == null)
            return;
        foreach (RoadStats stats in statsDictionary.Values)
        {
            foreach (VehicleRegistration registration in stats.Registrations)
            {
                // Takes the newest instance first. With 5 instances and 3 wanted, the fifth and
                // then the fourth go.
                while (registration.Instances.Count > registration.PreferredCount)
                {
                    Vehicle last = registration.Instances[^1];
                    registration.RemoveInstance(last);
                    if (last != null)
                        SceneObject.Destroy(last.SceneObject);
                }
            }
        }
        // A second pass, so surplus vehicles of all types are gone before any new one is placed.
        foreach (RoadStats stats in statsDictionary.Values)
            SpawnMissing(stats);
    }

    void SpawnMissing(RoadStats stats)
    {
        // Shared by all registrations of the type and filled only when a vehicle is missing, so a
        // refresh with nothing to spawn never scans the grid. Dead ends dropped for one
        // registration stay dropped for the next.
        List<GridTile>? roads = null;
        foreach (VehicleRegistration registration in stats.Registrations)
        {
            // Counts failures over the whole refresh of this registration; a successful spawn does
            // not reset it.
            int failed = 0;
            while (registration.Instances.Count < registration.PreferredCount)
            {
                roads ??= FindRoadsOfType(stats.Type);
                GridTile? road = FindRandomAvailableRoad(roads);
                // No usable road for this type is left, so the remaining registrations could not
                // spawn either and the whole method ends.
                if (road == null)
                    return;
                if (registration.TemplateList.Count == 0)
                {
                    Log.Error("Vehicle registration " + registration + " has no templates.");
                    break;
                }
                if (failed >= MaxFailedSpawnAttempts)
                {
                    // Templates that never give a vehicle would otherwise be drawn forever.
                    Log.Warning(string.Format("Gave up spawning vehicles for registration {0} after {1} templates gave no vehicle.", registration, failed));
                    break;
                }
                SceneObject template = registration.TemplateList[RandomSource.Shared.Range(0, registration.TemplateList.Count)];
                SceneObject? made = template != null ? TemplateObjects.Copy(template) : null;
                Vehicle? vehicle = made != null ? made.GetComponent<Vehicle>() : null;
                if (vehicle == null)
                {
                    Log.Error("Vehicle registration " + registration + ": template " + template + " is not a vehicle.");
                    // A copy without a Vehicle component would otherwise stay in the scene with
                    // nothing keeping track of it.
                    if (made != null)
                        SceneObject.Destroy(made);
                    failed++;
                    continue;
                }
                vehicle.Transform.SetParent(grid!.Transform, worldPositionStays: false);
                GridSize size = road.Size;
                // The tile's index is its highest corner, and the random part steps back inside
                // its size. A tile of size 2 by 1 at (10, 5) gives u 10 or 9 and v 5.
                var point = new GridPoint(road.Index.u - RandomSource.Shared.Range(0, size.u), road.Index.v - RandomSource.Shared.Range(0, size.v));
                // Recorded before SpawnAt, so the vehicle already counts as an instance while it
                // is being placed.
                registration.AddInstance(vehicle);
                vehicle.SpawnAt(SceneObject.Name, this, grid, point);
            }
        }
    }

    /// <summary>Every road tile of exactly the type, v outer and u inner, once per element it covers.</summary>
    public List<GridTile> FindRoadsOfType(int roadType)
    {
        var found = new List<GridTile>();
        if (grid == null)
            return found;
        for (int v = 0; v < grid.sizeV; v++)
        {
            for (int u = 0; u < grid.sizeU; u++)
            {
                GridTile? tile = grid[u, v].tile;
                // A larger tile is met at each element it covers, which makes it proportionally
                // more likely to be picked.
                if (tile != null && tile.GetComponent<Road>() is { } road && road.type == roadType)
                    found.Add(tile);
            }
        }
        return found;
    }

    /// <summary>A random road with at least two neighbours of its exact type; dead ends are dropped from the list.</summary>
    public GridTile? FindRandomAvailableRoad(List<GridTile> roads)
    {
        while (roads.Count > 0)
        {
            int pick = RandomSource.Shared.Range(0, roads.Count);
            GridTile tile = roads[pick];
            Road? road = tile != null ? tile.GetComponent<Road>() : null;
            if (road != null)
            {
                GridIndex i = tile!.Index;
                // Counts the four side neighbours of the tile's index; diagonals do not count. Two
                // are enough, whether they lie opposite each other or form a corner.
                int count = 0;
                if (Road.RoadExists(grid, new GridIndex(i.u, i.v - 1), road.type))
                    count++;
                if (Road.RoadExists(grid, new GridIndex(i.u + 1, i.v), road.type))
                    count++;
                if (Road.RoadExists(grid, new GridIndex(i.u, i.v + 1), road.type))
                    count++;
                if (Road.RoadExists(grid, new GridIndex(i.u - 1, i.v), road.type))
                    count++;
                if (count >= 2)
                    return tile;
            }
            // Removes only this entry, and each failed pick shortens the list, so the loop ends
            // after at most as many picks as there were entries. An accepted road stays in and can
            // be picked again.
            roads.RemoveAt(pick);
        }
        return null;
    }
}
