using System.Collections;
using ROVA;
using Stage;
using VARNEEngine;

/// <summary>
/// Now and then puts a speech balloon on a vehicle of the island's roads or walkways for 15 s of real
/// time: at most one balloon per four vehicles, a pause of 5 to 10 s after each, none while the tutorial
/// runs, and each balloon kind only when its cool-down allows.
/// </summary>
public class DUNFeedbackManager : Component
{
    /// <summary>Seconds of real time a balloon stays.</summary>
    public const float MissionDuration = 15f;

    /// <summary>A balloon on a vehicle: its kind and its real-time window.</summary>
    public class VehicleWithMission
    {
        public VehicleWithMission(Vehicle vehicle, DUNSpeechBalloon mission, float startTime, float endTime)
        {
            Vehicle = vehicle;
            Mission = mission;
            StartTime = startTime;
            EndTime = endTime;
        }

        public Vehicle Vehicle { get; }

        public DUNSpeechBalloon Mission { get; }

        public float StartTime { get; }

        public float EndTime { get; }
    }

    static readonly int[] TrafficRoadTypes = [0, 1, 2, 3];

    public DUNCashBalloon CashBalloon = new();
    public DUNXPBalloon XPBalloon = new();
    public DUNAdvisorBalloon AdvisorBalloon = new();
    public IsometricIsland? island;
    public DUNIslandState? islandState;
    public DUNVehicleManager? vehicleManager;
    public List<DUNSpeechBalloon> allMissions = [];
    public DUNGameState? gameState;
    public DUNTutorialManager? tutorialManager;
    public bool allowMissionUpdates = true;
    public List<VehicleWithMission> vehiclesWithMissions = [];

    /// <summary>Where kinds, vehicles, pauses and rewards are drawn from; the shared source unless set.</summary>
    public RandomSource? random;

    /// <summary>The real-time clock missions are timed by; the engine's unless a test sets one.</summary>
    public Func<float> realTime = () => Time.RealtimeSinceStartup;

    RandomSource Random => random ?? RandomSource.Shared;

    protected override void OnStarted()
    {
        allMissions = [CashBalloon, XPBalloon, AdvisorBalloon];
        gameState ??= DUNGameState.InstanceIfAvailable;
        tutorialManager ??= DUNTutorialManager.InstanceIfAvailable;
        foreach (DUNSpeechBalloon mission in allMissions)
            mission.Start(gameState, this);
    }

    protected override void OnUpdate()
    {
        UpdateMissions();
        float now = realTime();
        foreach (VehicleWithMission mission in vehiclesWithMissions)
        {
            if (mission.EndTime < now)
            {
                EndMission(mission);
                break;
            }
        }
    }

    /// <summary>Starts at most one balloon, when the tutorial, the pause, the vehicle count and the kinds allow.</summary>
    public void UpdateMissions()
    {
        if ((tutorialManager != null && !tutorialManager.IsFinished) || !allowMissionUpdates)
            return;
        Shuffle(allMissions);
        List<Vehicle> vehicles = CollectVehicles();
        if (vehiclesWithMissions.Count >= Math.Max(1, vehicles.Count / 4))
            return;
        Shuffle(vehicles);
        if (vehicles.Count == 0 || allMissions.Count == 0)
            return;
        DUNSpeechBalloon kind = allMissions[Random.Range(0, allMissions.Count)];
        Vehicle vehicle = vehicles[Random.Range(0, vehicles.Count)];
        if (IsVehicleOnMission(vehicle) || !kind.IsAvailable())
            return;
        StartMission(kind, vehicle);
        kind.updateTimeLastShown();
        allowMissionUpdates = false;
        StartRoutine(AllowMissionUpdatesAfter(Random.Range(5, 11)));
    }

    IEnumerator AllowMissionUpdatesAfter(int seconds)
    {
        yield return new WaitForSeconds(seconds);
        allowMissionUpdates = true;
    }

    List<Vehicle> CollectVehicles()
    {
        var vehicles = new List<Vehicle>();
        if (vehicleManager == null)
            return vehicles;
        foreach (int roadType in TrafficRoadTypes)
        {
            if (!vehicleManager.statsDictionary.TryGetValue(roadType, out VehicleManager.RoadStats? stats))
                continue;
            foreach (VehicleManager.VehicleRegistration registration in stats.Registrations)
            {
                foreach (Vehicle vehicle in registration.Instances)
                {
                    if (vehicle != null)
                        vehicles.Add(vehicle);
                }
            }
        }
        return vehicles;
    }

    void Shuffle<T>(List<T> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = Random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public VehicleWithMission StartMission(DUNSpeechBalloon mission, Vehicle vehicle)
    {
        float now = realTime();
        var running = new VehicleWithMission(vehicle, mission, now, now + MissionDuration);
        vehiclesWithMissions.Add(running);
        IconManager.InstanceIfAvailable?.ShowMission(running);
        return running;
    }

    public void EndMission(VehicleWithMission mission) => vehiclesWithMissions.Remove(mission);

    public bool IsVehicleOnMission(Vehicle vehicle)
    {
        foreach (VehicleWithMission mission in vehiclesWithMissions)
        {
            if (ReferenceEquals(mission.Vehicle, vehicle))
                return true;
        }
        return false;
    }
}
