using Stage;
using VARNE.Core;
using VARNEEngine;

/// <summary>
/// Leads a new player through the first steps on the island: a welcome, a house, a road to it, a shop, the
/// city advisor, the social popup and a closing word. Every two seconds on the island it checks whether
/// the step is done, shows the step's hint and, once the hint is closed, points the HUD's arrow at the
/// button the step needs. A step is left only after its hint has been seen. After the tutorial it tells
/// once, when every crane is first busy, that more cranes can be had.
/// </summary>
public partial class DUNTutorialManager : SingletonComponent<DUNTutorialManager>
{
    public const string CityAdvisorOpenedKey = "cityAdvisorOpened";
    public const string SocialPopupOpenedKey = "socialPopupOpened";
    public const string TutorialStateKey = "tutorialState";
    public const string CranePopupShownKey = "cranePopupShown";

    /// <summary>The storage key of the tutorial's own dictionary in the game's storage.</summary>
    public const string StorageKey = "DUNTutorialManager";

    /// <summary>The construction time, in seconds, of the house and the shop the tutorial asks for.</summary>
    public const int TutorialConstructionTime = 5;

    public Serializing? serializing;

    DUNTutorialState _state = DUNTutorialState.Initial;
    FiniteStateMachine? _fsm;
    DUNGameState? _gameState;
    WorldMapController? _worldMap;
    bool _cranePopupShown;
    RoutineHandle? _routine;
    bool _routineHasWaited;

    /// <summary>Raised by the check routine when it finds the tutorial finished.</summary>
    public event Action? TutorialFinishedEvent;

    /// <summary>Raised once the stored state has been read.</summary>
    public event Action? HasDeserializedEvent;

    public bool HasDeserialized { get; private set; }

    /// <summary>The last running-build count the crane manager reported, with its crane limit.</summary>
    public (int Count, int Max)? LastBuildCount { get; private set; }

    /// <summary>The current step. A change is saved at once and shows or hides the HUD's quit button.</summary>
    public DUNTutorialState state
    {
        get => _state;
        set
        {
            if (value == _state)
                return;
            _state = value;
            _popupShown = false;
            serializing?.Serialize();
            Hud?.CheckTutorialButton();
        }
    }

    /// <summary>The step as its number, as the game's other parts compare it.</summary>
    public int Step
    {
        get => (int)_state;
        set => state = (DUNTutorialState)value;
    }

    /// <summary>True once the tutorial's step is past <see cref="DUNTutorialState.Success"/>.</summary>
    public bool IsFinished => _state > DUNTutorialState.Success;

    public bool CranePopupShown => _cranePopupShown;

    HUDState? Hud => (_fsm ??= SceneObject.FindObjectOfType<FiniteStateMachine>())?.States.GetValueOrDefault(typeof(HUDState)) as HUDState;

    FiniteStateMachine? Fsm => _fsm ??= SceneObject.FindObjectOfType<FiniteStateMachine>();

    DUNGameState? GameState => _gameState ??= DUNGameState.InstanceIfAvailable;

    protected override void OnCreated()
    {
        base.OnCreated();
        _fsm = SceneObject.FindObjectOfType<FiniteStateMachine>();
        _gameState = DUNGameState.InstanceIfAvailable;
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        _worldMap = WorldMapController.InstanceIfAvailable;
        if (_worldMap != null)
        {
            _worldMap.WorldMapVisibilityEvent += HandleWorldMapVisibilityEvent;
            if (!_worldMap.IsWorldMapVisible && !_worldMap.InVisitingMode)
                HandleWorldMapVisibilityEvent(false, false);
        }
        else
        {
            // An island opened without the world map (a test scene, a showcase) is the island shown.
            HandleWorldMapVisibilityEvent(false, false);
        }
    }

    protected override void OnDestroyed()
    {
        if (_worldMap != null && WorldMapController.IsAvailable)
            _worldMap.WorldMapVisibilityEvent -= HandleWorldMapVisibilityEvent;
        base.OnDestroyed();
    }

    /// <summary>The checks run only while an island of the player's own is shown.</summary>
    public void HandleWorldMapVisibilityEvent(bool visible, bool inVisitingMode)
    {
        if (visible || inVisitingMode)
        {
            StopTutorialRoutine();
            return;
        }
        if (_state != DUNTutorialState.Finished && _routine == null)
            _routine = StartRoutine(TutorialRoutine());
    }

    void StopTutorialRoutine()
    {
        if (_routine == null)
            return;
        StopRoutine(_routine);
        _routine = null;
    }

    /// <summary>The HUD's quit button: the tutorial ends here, counted as quit at its step.</summary>
    public void QuitTutorial()
    {
        DUN.Analytics.TutorialQuit((int)_state);
        _popupShown = true;
        TutorialEnd();
        DUN.Analytics.TutorialComplete();
    }

    public void TutorialEnd()
    {
        state = DUNTutorialState.Finished;
        DUNLocalNotificationManager.InstanceIfAvailable?.RequestPermissions(false);
        DUN.Analytics.ScreenView("none");
    }

    /// <summary>While the tutorial asks for a house (or a shop), the new house (or shop) goes up in a few seconds.</summary>
    public void OverrideBuildingConstructionTime(Building building)
    {
        ArgumentNullException.ThrowIfNull(building);
        if ((_state == DUNTutorialState.BuildHouse && building is DUNResidentialBuilding)
            || (_state == DUNTutorialState.BuildFarm && building is DUNCommercialBuilding))
            building.constructionTime = TutorialConstructionTime;
    }

    /// <summary>The crane manager's count of running builds: once every crane is busy after the tutorial, the crane hint.</summary>
    public void NotifyBuildCount(DUNBuilderManager manager, int currentCount)
    {
        ArgumentNullException.ThrowIfNull(manager);
        LastBuildCount = (currentCount, manager.MaxBuildCount);
        if (_cranePopupShown || currentCount < manager.MaxBuildCount || _state != DUNTutorialState.Finished)
            return;
        void Answered()
        {
            _cranePopupShown = true;
            serializing?.Serialize();
        }
        PopupManager.InstanceIfAvailable?.RequestGenericPopup("crane", Localization.GetText("tutorial"),
            string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("tutorial_touch_crane_popup"), manager.MaxBuildCount),
            Localization.GetText("continue_message"), null, Answered, Answered, Answered, true);
        Hud?.ShowArrowAboveButtonIndex((int)DUNTutorialButton.CraneButton, 10);
    }

    public void OnSerialize(Dictionary<string, object?> dictionary)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        dictionary[TutorialStateKey] = (int)_state;
        dictionary[CranePopupShownKey] = _cranePopupShown;
    }

    public void OnDeserialize(Dictionary<string, object?> dictionary)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        _state = dictionary.GetValueOrDefault(TutorialStateKey) is int stored && stored >= 0 && stored < (int)DUNTutorialState.StateCount
            ? (DUNTutorialState)stored
            : DUNTutorialState.Welcome;
        _cranePopupShown = dictionary.GetValueOrDefault(CranePopupShownKey) is true;
    }

    public void OnDeserialized()
    {
        HasDeserialized = true;
        // The HUD may have asked before the saved step was read.
        Hud?.CheckTutorialButton();
        HasDeserializedEvent?.Invoke();
        DUNLocalNotificationManager.InstanceIfAvailable?.RequestPermissions(false);
    }

    /// <summary>Makes the tutorial with its saved state in the game's storage, unless there is one.</summary>
    public static DUNTutorialManager Ensure()
    {
        if (InstanceIfAvailable is { } existing)
            return existing;
        var o = new SceneObject(nameof(DUNTutorialManager));
        o.SetActive(false);
        Serializing s = o.AddComponent<Serializing>();
        s.StorageKey = StorageKey;
        DUNTutorialManager tutorial = o.AddComponent<DUNTutorialManager>();
        tutorial.serializing = s;
        o.SetActive(true);
        return tutorial;
    }
}
