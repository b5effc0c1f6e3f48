using VARNE.Core;
using VARNE.Scheduling;
using VARNEEngine;

/// <summary>
/// The crane manager: the running constructions and upgrades of every island, by the storage key of
/// their building, each with its finish time and whether it was sped up while its building was away.
/// The crane counts and their record come with the economy.
/// </summary>
public class DUNBuilderManager : SingletonComponent<DUNBuilderManager>
{
    /// <summary>One running build.</summary>
    public sealed class BuildInfo
    {
        public string name = string.Empty;
        public string serializationKey = string.Empty;
        public double finishTime;
        public bool speedupped;
    }

    public readonly List<BuildInfo> _buildings = [];

    /// <summary>Builds not sped up whose finish lies ahead.</summary>
    public int CurrentBuildCount => _buildings.Count(b => !b.speedupped && b.finishTime > Timing.time);

    public void StartTracking(Building building, double finishTime)
    {
        ArgumentNullException.ThrowIfNull(building);
        _buildings.Add(new BuildInfo { name = building.SceneObject.Name, serializationKey = building.StorageKey, finishTime = finishTime });
    }

    public void FinishTracking(Building building)
    {
        ArgumentNullException.ThrowIfNull(building);
        int index = _buildings.FindIndex(b => b.serializationKey == building.StorageKey);
        if (index >= 0)
            _buildings.RemoveAt(index);
    }

    public bool IsSpeedupped(Building building)
    {
        ArgumentNullException.ThrowIfNull(building);
        return _buildings.Find(b => b.serializationKey == building.StorageKey)?.speedupped ?? false;
    }
}
