using Stage;

/// <summary>
/// Sends the unlock buildings' vehicles along their paths. Until the traffic managers drive them, the
/// requests are kept in <see cref="Requests"/>, newest last.
/// </summary>
public class DUNUnlockBuildingVehicleManager : Component
{
    public List<DUNUnlockBuilding.SVehicleSpawnInfo> Requests { get; } = [];

    public void SpawnVehicleAt(DUNUnlockBuilding.SVehicleSpawnInfo info) => Requests.Add(info);
}
