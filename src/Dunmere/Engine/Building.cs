/*
 * Carries a building through its states, with _state as the value the rest follows. Placing the
 * tile leads through UpdateBehaviour into ConstructionRoutine and on to Normal; demolition goes
 * from SetInDemolishingState through StartDemolishing into DemolishRoutine, whose end raises
 * DestroyedEvent for the destroyer. Each routine waits on a separate inner wait that yields an
 * absolute deadline, so stopping the inner wait ends the phase early while the routine itself
 * carries on. When loading, OnDeserialize must run before OnDeserialized: the first reads state
 * and deadlines, the second resumes from them.
 */
using System.Collections;
using System.Numerics;
using Stage;
using VARNE.Scheduling;

namespace VARNEEngine;

/// <summary>
/// Base of every building and scenery object on an island. It runs the building's life on the game
/// clock (construction behind a construction site until a deadline, normal work, demolition through the
/// island's bulldozer queue) and keeps that life in the building's own saved dictionary, so a building
/// keeps counting down while the game is closed. Components on the object hear of the life through the
/// named messages "OnConstructionStarted", "OnConstructionCompleted", "OnDemolishStarted",
/// "OnDemolishCompleted", "OnDemolishCancelled" and "OnSpeedupPurchased".
/// </summary>
public class Building : Component
{
    /// <summary>
    /// These names are the keys in saved dictionaries; after a change, values stored under the old
    /// name are no longer found.
    /// </summary>
    public const string BuildingStateKey = "state";
    public const string HasRoadKey = "hasRoad";
    public const string ConstructedKey = "constructed";
    public const string DestroyQueueSpotKey = "destroyQueueSpot";
    public const string DemolishedKey = "demolished";
    public const string DemolishIconKey = "Demolish";
    public const int DemolishIconPriority = 1000;
    public const string MissingRoadIconKey = "MissingRoad";
    public const int MissingRoadIconPriority = 3;

    public SceneObject? constructionTemplate;
    public SceneObject? demolishIconTemplate;
    public SceneObject? missingRoadIconTemplate;
    public Currencies initialPurchasePrice = new();
    public int goldCostAtMax;
    public int constructionTime;
    public int demolishTime;
    public bool checkForRoad;
    public bool movable;
    public bool destructible;
    public string stringReference = string.Empty;
    public Serializing? serializing;
    public GridTile? tile;
    public OverlayController? overlayController;
    public Animator? animator;
    public Animator? bottomAnimator;

    string cachedName = string.Empty;
    DUNEnums.BuildingState _state = DUNEnums.BuildingState.Preview;
    /// <summary>
    /// Deadline in game time as read from a save. The value -1 means none was stored, and
    /// ConstructionWait then counts from the present.
    /// </summary>
    public double constructedTime = -1;
    /// <summary>
    /// Deadline in game time, or -1 while none is set. It is filled from a save or by DemolishWait,
    /// and is also the end time reported to the destroyer.
    /// </summary>
    public double demolishedTime = -1;
    /// <summary>
    /// The copied construction site, present while construction is being shown; null otherwise.
    /// </summary>
    SceneObject? _constructionObject;
    Renderer? _constructionObjectRenderer;
    Collider2D? _constructionObjectCollider2D;
    bool hasRoad;
    /// <summary>
    /// The tile's own offset, kept while the construction site's offset replaces it.
    /// </summary>
    Vector3 savedGridTileOffset;
    /// <summary>
    /// Saved only in the state WaitingForDemolishing, and only when positive; -1 until a number is
    /// given.
    /// </summary>
    int spotInDestroyQueue = -1;
    Renderer? _tileRenderer;
    Renderer? _renderer;
    Collider2D? _tileCollider2D;
    /// <summary>
    /// The inner wait of the construction. Stopping it completes the construction early, whereas
    /// stopping _constructionBehaviourRoutine abandons it.
    /// </summary>
    IEnumerator? constructionEnumerator;
    IEnumerator? _demolishBehaviourRoutine;
    IEnumerator? _constructionBehaviourRoutine;
    bool _subscribedToTile;
    /// <summary>
    /// The Clickable that holds this building's handler, remembered so the handler is added once
    /// and removed from the same object.
    /// </summary>
    Clickable? _clickHandlerTarget;

    public event Action<double>? ConstructionCompletedEvent;

    public event Action<double>? DestroyedEvent;

    /// <summary>
    /// The inner wait of the demolition; null before it starts and again once it is stopped or
    /// over.
    /// </summary>
    IEnumerator? demolishEnumerator;

    // Slot 1 onwards: the operations each layer may extend.
    public virtual void FireConstructionCompletedEvent(double time) => ConstructionCompletedEvent?.Invoke(time);

    public virtual void FireDestroyedEvent(double time) => DestroyedEvent?.Invoke(time);

    public virtual Currencies PurchasePrice => initialPurchasePrice;

    public virtual bool IsUnlocked => true;

    public virtual List<DUNEnums.BuildingProperty> ShownProperties => [];

    public virtual bool InfoRequiresFrequentRefresh => false;

    public virtual bool CanSpeedup => false;

    /// <summary>Whether the building reaches a road; a change is saved.</summary>
    public virtual bool HasRoad
    {
        get => hasRoad;
        set
        {
            // An unchanged value returns early, which spares a save each time the roads are
            // checked again.
            if (hasRoad == value)
                return;
            hasRoad = value;
            Save();
        }
    }

    public virtual bool CanDemolish => destructible;

    protected override void OnCreated()
    {
        // References assigned beforehand are kept; the lookup fills in the missing ones.
        tile ??= GetComponent<GridTile>();
        serializing ??= GetComponent<Serializing>();
        _renderer = tile?.spriteRenderer ?? GetComponent<Renderer>();
        if (tile != null)
        {
            tile.HiddenEvent += OnGridTileHiddenChanged;
            _subscribedToTile = true;
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribedToTile && tile != null)
            tile.HiddenEvent -= OnGridTileHiddenChanged;
        _subscribedToTile = false;
        UnsubscribeClickHandler();
        // The scheduler holds the routines, so they are stopped here lest they go on working on a
        // destroyed building.
        if (Scheduler.IsAvailable)
        {
            Scheduler scheduler = Scheduler.Instance!;
            if (_constructionBehaviourRoutine != null)
                scheduler.StopRoutine(_constructionBehaviourRoutine);
            if (_demolishBehaviourRoutine != null)
                scheduler.StopRoutine(_demolishBehaviourRoutine);
        }
        _constructionBehaviourRoutine = null;
        _demolishBehaviourRoutine = null;
        constructionEnumerator = null;
        demolishEnumerator = null;
    }

    public virtual void OnSerialize(Dictionary<string, object?> dictionary)
    {
        dictionary[BuildingStateKey] = (int)_state;
        dictionary[HasRoadKey] = HasRoad;
        switch (_state)
        {
            case DUNEnums.BuildingState.Demolishing:
                // The deadline is absolute, so time spent with the game closed counts. Before the
                // wait exists, as in the save DemolishRoutine makes on entry, the full duration
                // from now is written: at 1000 with 60 seconds, 1060.
                if (demolishEnumerator != null)
                    dictionary[DemolishedKey] = DeadlineOf(demolishEnumerator);
                else if (GameTime + demolishTime > 0)
                    dictionary[DemolishedKey] = GameTime + demolishTime;
                break;
            case DUNEnums.BuildingState.WaitingForDemolishing:
                if (spotInDestroyQueue > 0)
                    dictionary[DestroyQueueSpotKey] = spotInDestroyQueue;
                break;
            case DUNEnums.BuildingState.Constructing:
                // Works as for demolition. The save made when construction begins comes before the
                // wait exists and so stores now plus constructionTime.
                if (constructionEnumerator != null)
                    dictionary[ConstructedKey] = DeadlineOf(constructionEnumerator);
                else if (GameTime + constructionTime > 0)
                    dictionary[ConstructedKey] = GameTime + constructionTime;
                break;
        }
    }

    public virtual void OnDeserialize(Dictionary<string, object?> dictionary)
    {
        // The state is stored as an int. If it is missing or of another type, the current state
        // stays; a missing deadline or number leaves its field at -1.
        if (dictionary.TryGetValue(BuildingStateKey, out object? stored) && stored is int number)
        {
            _state = (DUNEnums.BuildingState)number;
            switch (_state)
            {
                case DUNEnums.BuildingState.Constructing when dictionary.TryGetValue(ConstructedKey, out object? c) && c is double constructed:
                    constructedTime = constructed;
                    break;
                case DUNEnums.BuildingState.WaitingForDemolishing when dictionary.TryGetValue(DestroyQueueSpotKey, out object? q) && q is int spot:
                    spotInDestroyQueue = spot;
                    break;
                case DUNEnums.BuildingState.Demolishing when dictionary.TryGetValue(DemolishedKey, out object? d) && d is double demolished:
                    demolishedTime = demolished;
                    break;
            }
        }
        // Writes the field and not the property, because the setter would save in the middle of
        // loading.
        if (dictionary.TryGetValue(HasRoadKey, out object? road) && road is bool reaches)
            hasRoad = reaches;
    }

    public virtual void OnDeserialized()
    {
        // Does nothing once the component no longer counts as alive.
        if (!this)
            return;
        switch (_state)
        {
            case DUNEnums.BuildingState.WaitingForDemolishing:
                // Goes back to its place by the saved number. Passing false queues it without
                // starting a demolition during loading.
                Destroyer?.EnqueueBuilding(this, false);
                // A building still queued after a restart keeps showing that it is on its way out.
                SetDemolishIcon();
                break;
            case DUNEnums.BuildingState.Demolishing:
                // The destroyer has to be listening before the routine starts; an overdue
                // demolition can end soon after, and its end event is what moves the queue on.
                Destroyer?.SetCurrentlyDestroying(this);
                SubscribeClickHandler(GetComponent<Clickable>());
                SetDemolishIcon();
                // Start time 0: the stored deadline applies, and without one the demolition is long due.
                if (_demolishBehaviourRoutine == null && Scheduler.IsAvailable)
                    StartDemolishRoutine(0);
                break;
            default:
                UpdateBehaviour();
                break;
        }
    }

    public virtual void ClickHandler(SceneObject clicked)
    {
    }

    public virtual void OnGridTileStatusChanged(DUNEnums.Status oldStatus)
    {
        // Reacts once the tile is firmly placed. Coming from Moving, the surroundings are new and
        // the road is checked again; coming from Preview, this is the first placement and
        // construction begins.
        if (!this || tile == null || tile.CurrentStatus != DUNEnums.Status.Created)
            return;
        if (oldStatus == DUNEnums.Status.Moving)
        {
            OnAdjacentRoadsChanged(null);
        }
        else if (oldStatus == DUNEnums.Status.Preview)
        {
            PlaySound(DUNEnums.AudioClipType.Construction);
            // The field is set directly, as UpdateBehaviour saves the new building anyway when it
            // turns Constructing.
            if (checkForRoad)
                hasRoad = CheckForRoad();
            UpdateBehaviour();
        }
    }

    public virtual void OnGridTileHiddenChanged(bool hidden)
    {
        if (_constructionObject == null)
            return;
        if (hidden)
        {
            SetEnabled(_constructionObjectRenderer, _constructionObjectCollider2D, false);
        }
        else
        {
            // While the site stands, showing the tile must bring back the site and not the
            // finished building, so the building's own renderer and collider are switched off
            // again.
            SetEnabled(_constructionObjectRenderer, _constructionObjectCollider2D, true);
            SetEnabled(TileRenderer, TileCollider2D, false);
        }
    }

    public virtual void OnConstructionStarted()
    {
    }

    /// <summary>
    /// Reached by name through the BroadcastMessage call in ConstructionRoutine, so the method name
    /// and that string must stay the same.
    /// </summary>
    public virtual void OnConstructionCompleted()
    {
        UpdateMissingRoadIcon();
        FireConstructionCompletedEvent(GameTime);
    }

    public virtual void OnDemolishStarted()
    {
    }

    /// <summary>
    /// Passes the planned deadline and not the current time. After a long absence the destroyer can
    /// thus start the next building where this one should have ended.
    /// </summary>
    public virtual void OnDemolishCompleted() => FireDestroyedEvent(demolishedTime);

    public virtual void OnDemolishCancelled()
    {
    }

    public virtual string InfoText()
    {
        Log.Warning("InfoText should have an override");
        return string.Empty;
    }

    /// <summary>Starts the demolition of a queued building; the destroyer passes when it may start.</summary>
    public virtual void StartDemolishing(double startTime)
    {
        // The state stays WaitingForDemolishing until DemolishRoutine runs its first step; without
        // a scheduler it does not change at all.
        if (_state != DUNEnums.BuildingState.WaitingForDemolishing)
        {
            Log.Warning(string.Format("{0}: Cannot demolish in state {1}", SceneObject.Name, _state));
            return;
        }
        PlaySound(DUNEnums.AudioClipType.Demolish);
        if (!Scheduler.IsAvailable)
            return;
        // After a cancel, the old routine may still be waiting for its turn to finish. It is
        // stopped so that two routines do not act on the same building.
        if (_demolishBehaviourRoutine != null)
            Scheduler.Instance!.StopRoutine(_demolishBehaviourRoutine);
        StartDemolishRoutine(startTime);
    }

    /// <summary>
    /// The argument is not read, so null is fine: the neighbours are searched afresh. A changed
    /// result is saved by the HasRoad setter.
    /// </summary>
    public virtual void OnAdjacentRoadsChanged(GridTile? roadTile)
    {
        if (checkForRoad)
            HasRoad = CheckForRoad();
        UpdateMissingRoadIcon();
    }

    public DUNEnums.BuildingState state
    {
        get => _state;
        set => _state = value;
    }

    public string LocalizationKey => string.IsNullOrEmpty(stringReference) ? SceneObject.Name : stringReference;

    public string LocalName => Localization.GetText(LocalizationKey);

    public string CachedName
    {
        get
        {
            // The name is taken at the first read and kept, so a later renaming of the object does
            // not show here.
            if (string.IsNullOrEmpty(cachedName))
                cachedName = SceneObject.Name;
            return cachedName;
        }
    }

    public int SpotInDestroyQueue => spotInDestroyQueue;

    /// <summary>The storage key of the building's saved dictionary.</summary>
    public string StorageKey => serializing?.StorageKey ?? string.Empty;

    /// <summary>
    /// The first renderer found is kept; while there is none, the lookup is repeated at the next
    /// read.
    /// </summary>
    public Renderer? TileRenderer => _tileRenderer ??= tile?.TileRenderer ?? tile?.spriteRenderer;

    public Collider2D? TileCollider2D => _tileCollider2D ??= tile?.TileCollider2D;

    /// <summary>
    /// A building waiting for or undergoing demolition still counts as constructed.
    /// </summary>
    public bool IsConstructed => _state is DUNEnums.BuildingState.Normal or DUNEnums.BuildingState.Moving
        or DUNEnums.BuildingState.WaitingForDemolishing or DUNEnums.BuildingState.Demolishing;

    public double ConstructionTimeLeft => constructionEnumerator != null ? Scheduler.TimeLeft(constructionEnumerator) : 0;

    public double DemolishTimeLeft
    {
        get
        {
            if (demolishEnumerator != null)
                return Scheduler.TimeLeft(demolishEnumerator);
            // A waiting building reports its full duration, as its countdown has not begun; in
            // other states without a running wait the answer is 0.
            return _state == DUNEnums.BuildingState.WaitingForDemolishing ? demolishTime : 0;
        }
    }

    /// <summary>The construction site's bounds while it is shown, else the building's.</summary>
    public Bounds RendererBounds
    {
        get
        {
            if (_constructionObjectRenderer != null && _constructionObjectRenderer.Enabled)
                return _constructionObjectRenderer.Bounds;
            return _renderer?.Bounds ?? default;
        }
    }

    /// <summary>Whether any tile bordering the building carries a road (a bridge is a road tile too).</summary>
    public bool CheckForRoad()
    {
        if (tile == null || tile.Element == null || tile.Grid == null)
            return false;
        foreach (GridTile neighbour in tile.Grid.GetNeighbourTiles(tile))
        {
            if (neighbour.GetComponent<ROVA.Road>() != null)
                return true;
        }
        return false;
    }

    public void UpdateMissingRoadIcon()
    {
        if (checkForRoad && !HasRoad)
            GridTileIcon.Instance(this).SetIcon(MissingRoadIconKey, DUNEnums.BuildingIcon.NoRoad, missingRoadIconTemplate, MissingRoadIconPriority, ClickHandler);
        else
            GridTileIcon.Instance(this).RemoveIcon(MissingRoadIconKey);
    }

    /// <summary>Puts a normal building into the bulldozer queue under the given number.</summary>
    public void SetInDemolishingState(int spot)
    {
        if (_state != DUNEnums.BuildingState.Normal)
        {
            Log.Info(string.Format("Cant demolish building from state {0}", _state));
            return;
        }
        // Number and state are both set before saving, because OnSerialize writes the number only
        // for a waiting building.
        spotInDestroyQueue = spot;
        _state = DUNEnums.BuildingState.WaitingForDemolishing;
        Save();
        SetDemolishIcon();
    }

    public void CancelDemolishment()
    {
        if (_state is not (DUNEnums.BuildingState.WaitingForDemolishing or DUNEnums.BuildingState.Demolishing))
        {
            Log.Info(string.Format("Cant cancel demolishment from state {0}", _state));
            return;
        }
        // Noted first, because the state is overwritten below and only a running demolition has a
        // wait to stop.
        bool wasDemolishing = _state == DUNEnums.BuildingState.Demolishing;
        // If this building is the current one, the destroyer stops listening to it and starts the
        // next. A waiting one simply leaves the queue.
        Destroyer?.CancelDestroyBuilding(this);
        _state = DUNEnums.BuildingState.Normal;
        if (wasDemolishing)
        {
            // The state is already Normal here. When DemolishRoutine goes on after its wait, it
            // checks the state and so takes the cancelled branch instead of removing the building.
            StopWait(ref demolishEnumerator);
            // Back to -1, or a later demolition would take over this old deadline.
            demolishedTime = -1;
        }
        Save();
        GridTileIcon.Instance(this).RemoveIcon(DemolishIconKey);
    }

    public void FinishDemolishing()
    {
        if (demolishEnumerator == null)
            return;
        PlaySound(DUNEnums.AudioClipType.SpeedUp);
        // The state stays Demolishing, so the routine goes on into its completed branch. Without a
        // running wait the method returns before sound and message.
        StopWait(ref demolishEnumerator);
        BroadcastMessage("OnSpeedupPurchased");
    }

    public void FinishConstruction()
    {
        if (constructionEnumerator == null)
            return;
        PlaySound(DUNEnums.AudioClipType.SpeedUp);
        // Ends the wait alone; ConstructionRoutine then clears the site away and turns the
        // building Normal as after a full wait.
        StopWait(ref constructionEnumerator);
        BroadcastMessage("OnSpeedupPurchased");
    }

    /// <summary>
    /// Stands a building the island placed itself (not the player: a special building) as finished, with
    /// no construction, no crane and no construction reward: it turns <c>Normal</c>, is saved so, and goes
    /// on as a finished building goes on after a load. Only a building just placed, not yet started, turns.
    /// </summary>
    public void StandAsBuilt()
    {
        if (_state != DUNEnums.BuildingState.Preview || tile == null || tile.CurrentStatus != DUNEnums.Status.Created)
            return;
        // The state must change before OnDeserialized is called: from Preview, UpdateBehaviour
        // would begin a construction.
        _state = DUNEnums.BuildingState.Normal;
        Save();
        OnDeserialized();
    }

    /// <summary>Saves the building's dictionary through its serialising component.</summary>
    protected void Save() => serializing?.Serialize();

    protected static double GameTime => Timing.time;

    protected static void PlaySound(DUNEnums.AudioClipType type)
    {
        if (DUNAudioManager.Instance is { } audio)
            audio.PlayAudioClip(type);
    }

    /// <summary>The destroyer of the island the building stands on.</summary>
    protected Destroyer? Destroyer => SceneObject.GetComponentInParent<Destroyer>();

    /// <summary>The deadline a running game-time wait hands the scheduler.</summary>
    protected static double DeadlineOf(IEnumerator wait) => wait.Current is double deadline ? deadline : GameTime + Scheduler.TimeLeft(wait);

    /// <summary>Stops a running wait, which lets the routine waiting on it go on at the scheduler's next turn.</summary>
    protected static void StopWait(ref IEnumerator? wait)
    {
        if (wait == null)
            return;
        if (Scheduler.IsAvailable)
            Scheduler.Instance!.StopRoutine(wait);
        // Clears the caller's field through the reference, so the time left reads 0 at once and a
        // second call to finish does nothing.
        wait = null;
    }

    void UpdateBehaviour()
    {
        switch (_state)
        {
            case DUNEnums.BuildingState.Preview:
                // The state changes before message and save, so that listeners and the saved
                // dictionary see Constructing.
                _state = DUNEnums.BuildingState.Constructing;
                DUN.Analytics.BuildingAction("construction");
                BroadcastMessage("OnConstructionStarted");
                Save();
                DUNBuilderManager.Instance?.StartTracking(this, GameTime + constructionTime);
                goto case DUNEnums.BuildingState.Constructing;
            case DUNEnums.BuildingState.Constructing:
                // A save during placement may read the new state back before this call goes on; one
                // construction routine is enough.
                if (_constructionBehaviourRoutine == null && Scheduler.Instance is { } scheduler)
                {
                    // The handle is stored before the start, so a nested call made while the
                    // routine takes its first step finds it set.
                    _constructionBehaviourRoutine = ConstructionRoutine();
                    scheduler.StartRoutine(_constructionBehaviourRoutine, SceneObject);
                }
                break;
            case DUNEnums.BuildingState.WaitingForDemolishing:
                SetDemolishIcon();
                goto case DUNEnums.BuildingState.Normal;
            case DUNEnums.BuildingState.Normal:
                // May run repeatedly for one building; SubscribeClickHandler ignores a Clickable
                // it already holds.
                SubscribeClickHandler(GetComponent<Clickable>());
                UpdateMissingRoadIcon();
                break;
            default:
                Log.Warning(string.Format("Building is in weird state {0}.", _state));
                break;
        }
    }

    IEnumerator ConstructionRoutine()
    {
        // Without a duration, or when already sped up, no site is shown. The yield still ends the
        // first step here, so completion happens in a later step and not inside the call that
        // started the routine.
        if (constructionTime <= 0 || (DUNBuilderManager.InstanceIfAvailable?.IsSpeedupped(this) ?? false))
        {
            yield return null;
        }
        else
        {
            ShowConstructionSite();
            constructionEnumerator = ConstructionWait();
            yield return constructionEnumerator;
            constructionEnumerator = null;
            RestoreOwnLook();
        }
        // The state is Normal before the message goes out, and the save follows it, so changes
        // made by the handlers are stored too.
        _state = DUNEnums.BuildingState.Normal;
        BroadcastMessage("OnConstructionCompleted");
        Save();
        DUNBuilderManager.InstanceIfAvailable?.FinishTracking(this);
        // Cleared before UpdateBehaviour, which from here runs its Normal case: click handler and
        // missing-road icon.
        _constructionBehaviourRoutine = null;
        UpdateBehaviour();
    }

    IEnumerator ConstructionWait()
    {
        // As an iterator body, this runs at the wait's first step and not when the wait is
        // created. A stored deadline of 940 loaded at 1000 is already past; without one, 120
        // seconds from 1000 give 1120.
        double deadline = constructedTime >= 0 ? constructedTime : GameTime + constructionTime;
        yield return deadline;
    }

    void StartDemolishRoutine(double startTime)
    {
        _demolishBehaviourRoutine = DemolishRoutine(startTime);
        Scheduler.Instance!.StartRoutine(_demolishBehaviourRoutine, SceneObject);
    }

    IEnumerator DemolishRoutine(double startTime)
    {
        // The state is saved before the wait is made, so a game closed from here on loads the
        // building as Demolishing.
        _state = DUNEnums.BuildingState.Demolishing;
        BroadcastMessage("OnDemolishStarted");
        Save();
        demolishEnumerator = DemolishWait(startTime);
        yield return demolishEnumerator;
        demolishEnumerator = null;
        // The wait ends in the same way after its deadline, a speed-up or a cancel; the state
        // tells them apart, as CancelDemolishment has set it to Normal.
        if (_state == DUNEnums.BuildingState.Demolishing)
        {
            GridTileIcon.Instance(this).RemoveIcon(DemolishIconKey);
            DUN.Analytics.BuildingAction("demolish");
            // Sent while the building still exists. Its handler raises DestroyedEvent, and the
            // destroyer picks the next building from it.
            BroadcastMessage("OnDemolishCompleted");
            // Cleared before the tile goes. If that destroys this component at once, OnDestroyed
            // would otherwise stop the very routine that is running, and the lines below would be
            // at risk.
            _demolishBehaviourRoutine = null;
            Builder? builder = IsometricIsland.GetParent(this)?.builder ?? SceneObject.GetComponentInParent<Builder>();
            if (builder != null)
                builder.DestroyTile(tile);
            else
                Log.Error(string.Format("{0}: no builder found to remove the demolished building", SceneObject.Name));
            // Removes the saved dictionary, which still describes the building as Demolishing.
            serializing?.Delete();
        }
        else
        {
            BroadcastMessage("OnDemolishCancelled");
            // The cancel saved before the handlers above gave back what demolishing took (happiness, a
            // house's places); without this save a restart brings the building back empty.
            Save();
        }
        _demolishBehaviourRoutine = null;
    }

    IEnumerator DemolishWait(double startTime)
    {
        // A deadline read from a save is kept. Otherwise it counts from the given start, which may
        // lie in the past: start 940 with 30 seconds gives 970, even if the clock shows 1000.
        if (demolishedTime < 0)
            demolishedTime = startTime + demolishTime;
        yield return demolishedTime;
    }

    void SetDemolishIcon() =>
        GridTileIcon.Instance(this).SetIcon(DemolishIconKey, DUNEnums.BuildingIcon.Demolish, demolishIconTemplate, DemolishIconPriority, ClickHandler);

    void SubscribeClickHandler(Clickable? clickable)
    {
        // The same Clickable is not subscribed twice, or one click would call the handler twice. A
        // different one replaces the former.
        if (clickable == null || ReferenceEquals(clickable, _clickHandlerTarget))
            return;
        UnsubscribeClickHandler();
        clickable.OnClickEvent += ClickHandler;
        _clickHandlerTarget = clickable;
    }

    void UnsubscribeClickHandler()
    {
        if (_clickHandlerTarget != null)
            _clickHandlerTarget.OnClickEvent -= ClickHandler;
        _clickHandlerTarget = null;
    }

    void ShowConstructionSite()
    {
        // Without a template the construction still runs its full time, with the building's own
        // look left visible.
        if (constructionTemplate == null)
        {
            Log.Warning(string.Format("Building {0} has constructionTemplate null", SceneObject.Name));
            return;
        }
        SceneObject? site = TemplateObjects.Copy(constructionTemplate, Transform);
        if (site == null)
            return;
        _constructionObject = site;
        _constructionObjectRenderer = site.GetComponent<Renderer>();
        _constructionObjectCollider2D = site.GetComponent<Collider2D>();
        site.Transform.SetParent(Transform, worldPositionStays: false);
        // The tiny shift in depth keeps site and building from lying in the same plane.
        site.Transform.LocalPosition = new Vector3(0f, 0f, -0.0001f);
        Clickable siteClick = Clickable.Instance(site);
        // Clicks on the site reach the same handler as clicks on the building, whose own collider
        // is switched off below.
        siteClick.OnClickEvent += ClickHandler;
        // The site may be created while the tile is hidden; it then stays invisible until
        // OnGridTileHiddenChanged shows it.
        if (tile != null && tile.Hidden)
            SetEnabled(_constructionObjectRenderer, _constructionObjectCollider2D, false);
        if (tile != null)
        {
            // Has to be read before the site's offset is put in its place, since RestoreOwnLook
            // returns to this value.
            savedGridTileOffset = tile.offset;
            GridTile? siteTile = site.GetComponent<GridTile>();
            if (siteTile != null)
            {
                tile.offset = siteTile.offset;
                tile.UpdateTransform();
                // Takes over the building's sorting order, so the site is drawn at the same rank
                // among its neighbours.
                if (siteTile.spriteRenderer != null && tile.spriteRenderer != null)
                    siteTile.spriteRenderer.SortingOrder = tile.spriteRenderer.SortingOrder;
            }
        }
        SetEnabled(TileRenderer, TileCollider2D, false);
    }

    void RestoreOwnLook()
    {
        // Without a site nothing was replaced, and savedGridTileOffset holds no value to go back
        // to.
        if (_constructionObject == null)
            return;
        // On a hidden tile the building's own look stays off.
        if (tile != null && !tile.Hidden)
            SetEnabled(TileRenderer, TileCollider2D, true);
        if (tile != null)
        {
            tile.offset = savedGridTileOffset;
            tile.UpdateTransform();
        }
        if (_constructionObject.GetComponent<Clickable>() is { } siteClick)
            siteClick.OnClickEvent -= ClickHandler;
        // Detached first, so the site no longer counts among the building's children, whenever the
        // destruction itself takes effect.
        _constructionObject.Transform.SetParent(null);
        SceneObject.Destroy(_constructionObject);
        // With these references gone, RendererBounds falls back to the building and
        // OnGridTileHiddenChanged has nothing left to switch.
        _constructionObject = null;
        _constructionObjectRenderer = null;
        _constructionObjectCollider2D = null;
    }

    static void SetEnabled(Renderer? renderer, Collider2D? collider, bool enabled)
    {
        if (renderer != null)
            renderer.Enabled = enabled;
        if (collider != null)
            collider.Enabled = enabled;
    }
}
