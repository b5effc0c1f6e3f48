/*
 * Runs an island's demolition queue and the marking that feeds it. Taps toggle entries in two
 * selection lists; DestroySelection passes them through ResetSelection, which has the roads
 * removed by the builder and the buildings numbered and queued. DestroyNext moves the front
 * building into currentlyDestroying and listens to its DestroyedEvent, whose handler
 * EndCurrentDestroyAction frees the slot and calls for the next one, so the queue drives itself.
 * Restored buildings come in through EnqueueBuilding without a start, or through
 * SetCurrentlyDestroying if their demolition was under way.
 */
using Stage;
using VARNE.Scheduling;

namespace VARNEEngine;

/// <summary>
/// The island's bulldozer. In selection mode taps mark buildings and roads (tinted red); confirming
/// removes the marked roads at once and queues the marked buildings, which are demolished one at a time
/// in the order of their queue numbers. It stores nothing itself: after loading, the queue is rebuilt
/// from the buildings' saved states, and demolitions that came due while the game was closed are worked
/// off one after another, each starting where the previous one ended.
/// </summary>
public class Destroyer : Component
{
    public const string QueueNotificationID = "DestroyerQueue";

    static readonly Color Red = new(1f, 0f, 0f, 1f);
    static readonly Color White = new(1f, 1f, 1f, 1f);

    public Builder? builder;
    public Serializing? serializing;
    public SceneObject? queueNotificationTemplate;

    public event Action? QueueChangedEvent;

    bool isSelecting;
    readonly List<Building> selectedBuildings = [];
    readonly List<ROVA.Road> selectedRoads = [];
    /// <summary>
    /// Null means idle. DestroyNext takes the building out of destroyQueue before storing it here,
    /// which is why counts and time sums add it separately.
    /// </summary>
    Building? currentlyDestroying;

    // Kept sorted by queue number after each insertion; equal numbers keep their arrival order.
    readonly List<Building> destroyQueue = [];

    public bool isDestroying => currentlyDestroying != null;

    public bool IsSelecting => isSelecting;

    public Building? CurrentlyDestroying => currentlyDestroying != null ? currentlyDestroying : null;

    /// <summary>The waiting buildings in queue order.</summary>
    public IReadOnlyList<Building> DestroyQueue => destroyQueue;

    public virtual void OnSerialize(Dictionary<string, object?> dictionary)
    {
    }

    public virtual void OnDeserialize(Dictionary<string, object?> dictionary)
    {
    }

    public virtual void FireQueueChangedEvent() => QueueChangedEvent?.Invoke();

    protected override void OnStarted() => UpdateNotification();

    public void StartSelecting()
    {
        if (isSelecting)
        {
            Log.Warning("Cant start selecting when already selecting");
            return;
        }
        isSelecting = true;
    }

    public void CancelSelecting()
    {
        if (!isSelecting)
        {
            Log.Warning("Cant cancel selecting when not selecting");
            return;
        }
        isSelecting = false;
        ResetSelection(false);
    }

    public void DestroySelection()
    {
        if (!isSelecting)
        {
            Log.Warning("Cant start destroying when not selecting");
            return;
        }
        isSelecting = false;
        ResetSelection(true);
    }

    public void ClickedBuilding(Building building)
    {
        // Normal is also the state SetInDemolishingState demands later, so buildings under
        // construction or already queued are not marked.
        if (building == null || building.state != DUNEnums.BuildingState.Normal || !building.CanDemolish)
            return;
        // Remove reports whether the building was marked, which makes a second tap undo the first.
        if (selectedBuildings.Remove(building))
        {
            Deselect(building);
        }
        else
        {
            Select(building);
            selectedBuildings.Add(building);
        }
    }

    public void ClickedRoad(ROVA.Road road)
    {
        if (road == null)
            return;
        if (selectedRoads.Remove(road))
        {
            Deselect(road);
        }
        else
        {
            Select(road);
            selectedRoads.Add(road);
        }
    }

    public Building[] SelectedBuildings => selectedBuildings.ToArray();

    // The red tint alone cannot be read on a red building: a marked one also gets the red ring.
    public static void Select(Component target)
    {
        SetColor(target, Red);
        if (target != null && target.GetComponent<SpriteRenderer>() is { } renderer)
            Builder.ShowPlacementOutline(renderer, false);
    }

    public static void Deselect(Component target)
    {
        // White stands for unmarked; the colour a sprite had before marking is not remembered.
        SetColor(target, White);
        if (target != null && target.GetComponent<SpriteRenderer>() is { } renderer)
            Builder.HidePlacementOutline(renderer);
    }

    public static void SetColor(Component target, Color color)
    {
        if (target != null && target.GetComponent<SpriteRenderer>() is { } renderer)
            renderer.Color = color;
    }

    public void ResetSelection(bool destroy)
    {
        // The marks come off while the objects still exist. The lists are emptied last, because
        // DestroyRoads and QueueDestroyBuildings read them.
        foreach (Building building in selectedBuildings)
            Deselect(building);
        foreach (ROVA.Road road in selectedRoads)
            Deselect(road);
        if (destroy)
        {
            DestroyRoads();
            QueueDestroyBuildings();
        }
        selectedBuildings.Clear();
        selectedRoads.Clear();
    }

    /// <summary>
    /// Leaves the selection mode, the tint and the lists as they are; ResetSelection is what clears
    /// the marks.
    /// </summary>
    public void StartDestroyingSelection()
    {
        DestroyRoads();
        QueueDestroyBuildings();
    }

    public void DestroyRoads()
    {
        // Without an assigned builder the one of the surrounding island is used; if there is none
        // either, the roads stay.
        Builder? islandBuilder = builder ?? IsometricIsland.GetParent(this)?.builder;
        foreach (ROVA.Road road in selectedRoads)
        {
            if (road != null)
                islandBuilder?.DestroyTile(road.GetComponent<GridTile>());
        }
    }

    public void QueueDestroyBuildings()
    {
        // The order of marking becomes the order of demolition. With an idle destroyer and A, B, C
        // marked, A gets number 1 and starts at once, B gets 2 and C gets 3.
        foreach (Building building in selectedBuildings)
        {
            if (building != null)
                DestroyBuilding(building);
        }
    }

    /// <summary>Gives a normal building the next queue number and queues it, starting it when nothing is demolished.</summary>
    public void DestroyBuilding(Building building)
    {
        ArgumentNullException.ThrowIfNull(building);
        int spot = 1;
        // An idle destroyer hands out 1. Otherwise the number follows the last waiting building,
        // or the running one when none waits: with 3 running and 4 and 5 waiting, the new building
        // gets 6.
        if (isDestroying)
        {
            Building last = destroyQueue.Count > 0 ? destroyQueue[^1] : currentlyDestroying!;
            spot = last.SpotInDestroyQueue + 1;
        }
        // The number has to be set before queueing, because EnqueueBuilding sorts by it.
        building.SetInDemolishingState(spot);
        EnqueueBuilding(building, true);
    }

    public void EnqueueBuilding(Building building, bool startWhenPossible)
    {
        ArgumentNullException.ThrowIfNull(building);
        int at = destroyQueue.Count;
        // Walks back from the end past larger numbers. Inserting 2 into 1, 3, 4 stops at index 1
        // and gives 1, 2, 3, 4; this lets restored buildings arrive in any order.
        while (at > 0 && destroyQueue[at - 1].SpotInDestroyQueue > building.SpotInDestroyQueue)
            at--;
        destroyQueue.Insert(at, building);
        FireQueueChangedEvent();
        // Restored buildings pass false, so a waiting one cannot take the slot before the building
        // that was mid-demolition claims it. The other branch needs no refresh here, since
        // DestroyNext does its own.
        if (isDestroying || !startWhenPossible)
            UpdateNotification();
        else
            DestroyNext(Timing.time);
    }

    public void DestroyNext(double startTime)
    {
        if (isDestroying || destroyQueue.Count == 0)
        {
            Log.Warning("Cant destroy next building. " + (isDestroying ? "The destroyer hasnt finished destroying yet" : "Queue is empty!"));
            return;
        }
        Building next = destroyQueue[0];
        destroyQueue.RemoveAt(0);
        // The slot is filled before the event and the start, so handlers see isDestroying as true
        // and a nested DestroyNext is refused.
        currentlyDestroying = next;
        FireQueueChangedEvent();
        next.StartDemolishing(startTime);
        next.DestroyedEvent += EndCurrentDestroyAction;
        FireQueueChangedEvent();
        UpdateNotification();
    }

    /// <summary>
    /// The argument is how many seconds ago the queue became free, not a point in time. At 1000, a
    /// value of 60 starts the next demolition as of 940.
    /// </summary>
    public void FastForward(double time)
    {
        if (isDestroying || destroyQueue.Count == 0)
        {
            Log.Warning("Cant fastforward since " + (isDestroying ? "there is a destroyment in progress!!" : "the destroyqueue is empty"));
            return;
        }
        DestroyNext(Timing.time - time);
    }

    /// <summary>Ends the current demolition at the given game time and starts the next one from that moment.</summary>
    public void EndCurrentDestroyAction(double endedAt)
    {
        // The cast makes this a plain reference test, independent of any equality operator of the
        // component type. The slot must be empty before the calls below, since DestroyNext refuses
        // to run while it is filled.
        if ((object?)currentlyDestroying != null)
        {
            currentlyDestroying.DestroyedEvent -= EndCurrentDestroyAction;
            currentlyDestroying = null;
        }
        if (destroyQueue.Count == 0)
        {
            UpdateNotification();
            return;
        }
        double d = Timing.time - endedAt;
        // The cast drops fractions, so a gap under one second counts as none. A demolition ended
        // early reports its planned deadline: at 1000 with deadline 1060, d is -60 and the next
        // starts now. If it ended at 940, d is 60 and the next starts as of 940.
        if ((long)d <= 0)
            DestroyNext(Timing.time);
        else
            FastForward(d);
    }

    public void SetCurrentlyDestroying(Building building)
    {
        ArgumentNullException.ThrowIfNull(building);
        if (isDestroying)
            Log.Warning("Cant set a new building to be destroyed. The destroyer is already destroying another building");
        // Used after loading: the building resumes its own countdown, so it is hooked up here
        // without a call to StartDemolishing.
        currentlyDestroying = building;
        building.DestroyedEvent += EndCurrentDestroyAction;
    }

    public void CancelDestroyBuilding(Building building)
    {
        if (building == null)
            return;
        // Cancelling the running demolition frees the slot and starts the next building now.
        // Removing a waiting one leaves a gap in the numbers, which does no harm because they
        // serve for order alone.
        if (ReferenceEquals(building, currentlyDestroying))
            EndCurrentDestroyAction(Timing.time);
        else
            destroyQueue.Remove(building);
    }

    /// <summary>The paid speed-up of the whole queue; everything is gone after the scheduler's next turn.</summary>
    public void FinishAll()
    {
        if (isDestroying)
            currentlyDestroying!.FinishDemolishing();
        // Loops over a copy, so that a change to the queue during these calls does not break the
        // enumeration.
        foreach (Building building in destroyQueue.ToList())
        {
            building.StartDemolishing(Timing.time);
            building.FinishDemolishing();
        }
    }

    public Building? GetLastInDestroyQueue() => destroyQueue.Count > 0 ? destroyQueue[^1] : currentlyDestroying;

    /// <summary>Seconds until the building is gone: what is left of the current demolition plus each queued one before it.</summary>
    public double GetTimeTillDestroyed(Building building)
    {
        bool isCurrent = building != null && ReferenceEquals(building, currentlyDestroying);
        if (building == null || (!isCurrent && !destroyQueue.Contains(building)))
        {
            Log.Error("The Building is not in the destroyQueue");
            return 0;
        }
        double t = isDestroying ? currentlyDestroying!.DemolishTimeLeft : 0;
        if (isCurrent)
            return t;
        foreach (Building queued in destroyQueue)
        {
            // The building's own duration is included. With 20 seconds left on the current one and
            // 30 and 45 queued, the second queued building is gone after 95.
            t += queued.demolishTime;
            if (ReferenceEquals(queued, building))
                return t;
        }
        return t;
    }

    public double GetTimeTillFinished()
    {
        // The last building in line finishes last, so its time is that of the whole queue; with
        // nothing running or waiting the result is 0.
        Building? last = GetLastInDestroyQueue();
        return last == null ? 0 : GetTimeTillDestroyed(last);
    }

    // A tap on the queue's notification shows the queue.
    static void OpenQueue() => PopupManager.InstanceIfAvailable?.ShowBulldozerQueuePopup();

    public void UpdateNotification()
    {
        int count = destroyQueue.Count + (isDestroying ? 1 : 0);
        // The badge is set before the check for the notification manager, so it follows the count
        // even when that manager is absent.
        if (SceneObject.FindObjectOfType<HUDState>() is { } hud)
            hud.SetBulldozerBadge(count);
        if (!HUDNotifications.HUDNotificationManager.IsAvailable)
            return;
        global::Dunmere? controller = GetComponent<global::Dunmere>();
        if (controller == null)
        {
            Log.Warning("Could not set a destruction queue notification because an instance of Dunmere could not be found.");
            return;
        }
        HUDNotifications.HUDNotificationManager notifications = HUDNotifications.HUDNotificationManager.Instance!;
        if (count > 0)
            notifications.ShowNotification(controller, QueueNotificationID, queueNotificationTemplate, 0, OpenQueue);
        else
            notifications.HideNotification(controller, QueueNotificationID);
    }
}
