/*
 * Models one timed trip between two islands, where the distance doubles as the travel time. Start
 * hands the scheduler a routine that waits for the arrival time and then raises
 * TransferFinishedEvent. The remaining time, distance and speed-up costs are worked out on each
 * read from that routine, or from the full distance while there is none.
 */
using System.Collections;
using VARNE.Scheduling;

/// <summary>A crane on its way from one island to another (a mechanism the game does not start).</summary>
public class CraneTransfer
{
    const double _timeCostMultiplierCash = 1000.0;
    const double _timeCostMultiplierGold = 2.0;
    const double _distanceTimeMultiplier = 1.0;

    IEnumerator? _routine;

    public CraneTransfer(Island originIsland, Island destinationIsland)
    {
        OriginIsland = originIsland;
        DestinationIsland = destinationIsland;
    }

    public event Action<CraneTransfer>? TransferFinishedEvent;

    public Island OriginIsland { get; }

    public Island DestinationIsland { get; }

    public double InitialDistance => DUNIslandsManager.GetDistance(OriginIsland, DestinationIsland) * _distanceTimeMultiplier;

    public double InitialTime => InitialDistance;

    public double TimeLeft => _routine != null ? Scheduler.TimeLeft(_routine) : InitialDistance;

    public double DistanceLeft => InitialDistance * (TimeLeft / InitialDistance);

    public int InitialSpeedUpCostGold => (int)(_timeCostMultiplierGold * InitialDistance);

    public int InitialSpeedUpCostCash => (int)(_timeCostMultiplierCash * InitialDistance);

    /// <summary>
    /// The cast cuts off fractions: 2.25 of time left costs 4 gold, or 2250 cash.
    /// </summary>
    public int SpeedUpCostGold => (int)(_timeCostMultiplierGold * TimeLeft);

    public int SpeedUpCostCash => (int)(_timeCostMultiplierCash * TimeLeft);

    public void Start()
    {
        Scheduler? scheduler = Scheduler.InstanceIfAvailable;
        // Without a scheduler _routine stays null, so a later call can still start the trip; once
        // set it is not cleared, so one transfer runs at most once.
        if (scheduler == null || _routine != null)
            return;
        _routine = Transfer(Timing.time);
        scheduler.StartRoutine(_routine, DUNGameState.InstanceIfAvailable?.SceneObject);
    }

    /// <summary>Speeding a transfer up is not offered.</summary>
    public void SpeedUp()
    {
    }

    protected virtual void FireTransferFinishedEvent() => TransferFinishedEvent?.Invoke(this);

    IEnumerator Transfer(double startTime)
    {
        yield return startTime + InitialDistance;
        FireTransferFinishedEvent();
    }
}
