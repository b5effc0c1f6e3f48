/*
 * Turns changes in roads and buildings into target vehicle counts for each road type. On creation
 * the templates are grouped into registrations, which later recounts look up by road type and
 * vehicle type. The build and destroy callbacks don't count anything themselves; they ask
 * ScheduleUpdateCounts for a recount, which folds repeated requests into one scheduler call.
 * SetPreferredCounts then works out the shares afresh from the road areas and the buildings in the
 * scene, and writes them to the registrations.
 */
using ROVA;
using Stage;
using VARNE.Scheduling;
using VARNEEngine;

/// <summary>
/// The island's traffic manager: registers the scene's vehicle templates per road type and vehicle type,
/// and shares each road type's vehicle budget (one vehicle per seven elements) between service vehicles
/// of the buildings that call for them, taxis and civilians.
/// </summary>
public class DUNVehicleManager : VehicleManager
{
    /// <summary>The road types that receive vehicles.</summary>
    public enum RoadType
    {
        /// <summary>
        /// These numbers are cast to int and matched against the registrations' road types, which
        /// come from the templates' Vehicle.RoadType, so both must use the same values.
        /// </summary>
        Road = 1,
        Walkway = 2,
        Canal = 4,
    }

    /// <summary>Road elements per vehicle.</summary>
    public const int ElementsPerVehicle = 7;

    /// <summary>
    /// The order is a priority: earlier types take from the budget first. With a budget of 2 and
    /// two ambulance buildings, fire trucks and police get 0.
    /// </summary>
    static readonly VehicleType[] ServiceTypes = [VehicleType.Ambulance, VehicleType.FireTruck, VehicleType.Police];

    public List<SceneObject> vehicleTemplates = [];

    /// <summary>
    /// True between WillBeginBuildingRoads and DidFinishBuildingRoads. One flag serves all road
    /// types, and it holds back only the recounts asked for by single road elements, not those for
    /// buildings.
    /// </summary>
    bool _buildingRoads;
    bool _willUpdateCounts;
    readonly List<VehicleRegistration> _registrations = [];

    public IReadOnlyList<VehicleRegistration> Registrations => _registrations;

    /// <summary>True while a recount waits for the scheduler's next pass.</summary>
    public bool WillUpdateCounts => _willUpdateCounts;

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (SceneObject template in vehicleTemplates)
        {
            Vehicle? vehicle = template != null ? template.GetComponent<Vehicle>() : null;
            if (vehicle == null || (int)vehicle.RoadType <= 0)
                continue;
            int roadType = (int)vehicle.RoadType;
            // A second template for the same pair joins the existing registration, because
            // FindRegistration returns the first match and would never reach a duplicate.
            VehicleRegistration? existing = FindRegistration(roadType, vehicle.Type);
            if (existing != null)
                existing.AddTemplate(template!);
            else
                _registrations.Add(GetStatsForRoadType(roadType).RegisterVehicle(vehicle.Type, [template!]));
        }
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        ScheduleUpdateCounts();
    }

    public VehicleRegistration? FindRegistration(int roadType, VehicleType vehicleType)
    {
        foreach (VehicleRegistration registration in _registrations)
        {
            if (registration.RoadType == roadType && registration.VehicleType == vehicleType)
                return registration;
        }
        return null;
    }

    public override void WillBeginBuildingRoads(int roadType)
    {
        base.WillBeginBuildingRoads(roadType);
        _buildingRoads = true;
    }

    public override void DidBuildRoadAt(GridIndex index, Road road)
    {
        base.DidBuildRoadAt(index, road);
        if (!_buildingRoads)
            ScheduleUpdateCounts();
    }

    public override void WillDestroyRoadAt(GridIndex index, Road road)
    {
        base.WillDestroyRoadAt(index, road);
        if (!_buildingRoads)
            ScheduleUpdateCounts();
    }

    public override void DidFinishBuildingRoads(int roadType)
    {
        base.DidFinishBuildingRoads(roadType);
        _buildingRoads = false;
        // Makes up for the requests held back during the batch, so a long road costs one recount.
        ScheduleUpdateCounts();
    }

    public override void DidBuildTileAt(GridIndex index, GridTile tile)
    {
        base.DidBuildTileAt(index, tile);
        if (IsTileOfInterest(tile))
            ScheduleUpdateCounts();
    }

    public override void WillDestroyTileAt(GridIndex index, GridTile tile)
    {
        base.WillDestroyTileAt(index, tile);
        if (IsTileOfInterest(tile))
            ScheduleUpdateCounts();
    }

    /// <summary>A building reports construction completed, demolition started or cancelled.</summary>
    public void BuildingStateChanged(GridTile tile)
    {
        if (IsTileOfInterest(tile))
            ScheduleUpdateCounts();
    }

    bool IsTileOfInterest(GridTile? tile)
    {
        DUNBuilding? building = tile != null ? tile.GetComponent<DUNBuilding>() : null;
        // A building still under construction doesn't matter yet; BuildingStateChanged brings it
        // in once it is completed.
        if (building == null || !building.IsConstructed || (int)building.spawnsVehicleType <= 0)
            return false;
        foreach (VehicleRegistration registration in _registrations)
        {
            if (registration.VehicleType == building.spawnsVehicleType)
                return true;
        }
        return false;
    }

    /// <summary>Runs <see cref="SetPreferredCounts"/> at the scheduler's next pass, once however often it is asked.</summary>
    public void ScheduleUpdateCounts()
    {
        if (_willUpdateCounts)
            return;
        Scheduler? scheduler = Scheduler.Instance;
        if (scheduler == null)
            return;
        // Set only once a scheduler is found; otherwise the flag would stay true with no recount
        // pending and block every later request.
        _willUpdateCounts = true;
        scheduler.ExecuteNextFrame(SceneObject, SetPreferredCounts);
    }

    public void SetPreferredCounts()
    {
        // Cleared first, so a change reported from here on can schedule another recount.
        _willUpdateCounts = false;
        Dictionary<VehicleType, int>? serviceBuildings = null;
        foreach (RoadType roadType in new[] { RoadType.Road, RoadType.Walkway, RoadType.Canal })
        {
            int type = (int)roadType;
            // Whole division: 69 elements give 9 vehicles, and fewer than 7 give none.
            int budget = GetStatsForRoadType(type).Area / ElementsPerVehicle;
            foreach (VehicleType service in ServiceTypes)
            {
                VehicleRegistration? registration = FindRegistration(type, service);
                if (registration == null)
                    continue;
                // The scene is searched at most once per recount, and only if some service type is
                // registered. The road types share the result, so a building counts in full on
                // each of them.
                serviceBuildings ??= CountServiceBuildings();
                int count = Math.Min(budget, serviceBuildings.GetValueOrDefault(service));
                registration.PreferredCount = count;
                budget -= count;
            }
            VehicleRegistration? taxi = FindRegistration(type, VehicleType.Taxi);
            if (budget > 0 && taxi != null)
            {
                // One taxi for budgets of 1 to 7, then an eighth rounded down. For example, 70
                // elements give 10; three service vehicles leave 7, so 1 taxi and 6 civilians.
                int taxis = budget > 7 ? budget / 8 : 1;
                taxi.PreferredCount = taxis;
                budget -= taxis;
            }
            if (budget <= 0)
                continue;
            VehicleRegistration? civilian = FindRegistration(type, VehicleType.Civilian);
            if (civilian != null)
                civilian.PreferredCount = budget;
            else
                Log.Warning(string.Format("Unable to fill preferred counts for roadType {0}; have {1} vehicles leftover.", roadType, budget));
        }
    }

    static Dictionary<VehicleType, int> CountServiceBuildings()
    {
        var counts = new Dictionary<VehicleType, int>();
        foreach (DUNBuilding building in SceneObject.FindObjectsOfType<DUNBuilding>())
        {
            if (building.IsConstructed && (int)building.spawnsVehicleType >= 0)
                counts[building.spawnsVehicleType] = counts.GetValueOrDefault(building.spawnsVehicleType) + 1;
        }
        return counts;
    }
}
