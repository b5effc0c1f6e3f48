using System.Collections;
using Stage;
using VARNEEngine;

/// <summary>
/// Drives the unlock buildings' vehicles back and forth: from the building to the map's edge, out of
/// sight there for the vehicle's away time, back to the building, a wait of its docked time, and off
/// again, for as long as the scene lives.
/// </summary>
public class DUNUnlockBuildingVehicleManager : Component
{
    public IsometricGrid? grid;

    readonly List<UnlockBuildingVehicle> _vehicles = [];

    /// <summary>Every spawn asked for, newest last.</summary>
    public List<DUNUnlockBuilding.SVehicleSpawnInfo> Requests { get; } = [];

    public IReadOnlyList<UnlockBuildingVehicle> Vehicles => _vehicles;

    public void SpawnVehicleAt(DUNUnlockBuilding.SVehicleSpawnInfo info)
    {
        Requests.Add(info);
        if (info.vehicleTemplate == null)
        {
            Log.Warning("Trying to spawn template with value 'null'");
            return;
        }
        SceneObject? copy = TemplateObjects.Copy(info.vehicleTemplate);
        if (copy == null)
            return;
        UnlockBuildingVehicle? vehicle = copy.GetComponent<UnlockBuildingVehicle>();
        if (vehicle == null)
            return;
        IsometricGrid? onGrid = grid ?? (info.unlockBuilding != null && info.unlockBuilding.tile != null ? info.unlockBuilding.tile.Grid : null);
        if (onGrid == null)
        {
            Log.Error("DUNUnlockBuildingVehicleManager has no grid to spawn " + copy.Name + " on.");
            SceneObject.Destroy(copy);
            return;
        }
        vehicle.SpawnAt(onGrid, info.unlockBuilding, info.path, info.flyingHeight, info.idleDirection);
        vehicle.OnTargetReachedEvent += OnTargetReached;
        vehicle.IsLeavingMap = true;
        vehicle.TravelDirection = 1;
        _vehicles.Add(vehicle);
    }

    public void OnTargetReached(UnlockBuildingVehicle vehicle)
    {
        float wait;
        if (vehicle.IsLeavingMap)
        {
            vehicle.SetVisibility(false);
            vehicle.IsLeavingMap = false;
            wait = vehicle.awayTime;
        }
        else
        {
            vehicle.IsLeavingMap = true;
            wait = vehicle.dockedTime;
        }
        vehicle.StopTravelling();
        StartRoutine(TurnAround(vehicle, wait));
    }

    IEnumerator TurnAround(UnlockBuildingVehicle vehicle, float wait)
    {
        yield return new WaitForSeconds(wait);
        if (vehicle == null)
            yield break;
        vehicle.ReverseTravelDirection();
        vehicle.StartTravelling();
        vehicle.SetVisibility(true);
    }

    protected override void OnDestroyed()
    {
        foreach (UnlockBuildingVehicle vehicle in _vehicles)
        {
            if ((object)vehicle != null)
                vehicle.OnTargetReachedEvent -= OnTargetReached;
        }
    }
}
