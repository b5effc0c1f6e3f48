using Stage;

/// <summary>
/// The UI's resting state: while it is current, popups may open. It keeps the HUD view's values up to
/// date from the game's value changes, carries out what the HUD's buttons ask for, and decides the view's
/// flag (island, confirm bar, world map, visit). Leaving it never closes its view, so the HUD stays
/// visible under popups and under the confirm bar.
/// </summary>
public partial class HUDState : State
{
    /// <summary>Seconds between two pulses of the effect buttons while none of them is animated.</summary>
    public const float EffectHeartbeatDelay = 60.0f;

    /// <summary>True: the HUD shows the sums over all islands even on an island.</summary>
    public bool alwaysShowGlobalState = true;

    PopupManager? manager;
    DUNTutorialManager? tutorial;
    DUNGameState? _gameState;
    WorldMapController? _worldMap;
    HUDNotifications.HUDNotificationManager? _notifications;
    DUNIslandState? _islandState;

    /// <summary>
    /// The popup manager. Found when first needed rather than only when the component starts: the state
    /// machine may enter the HUD before the HUD's own start hook has run.
    /// </summary>
    public PopupManager? Manager => manager ??= PopupManager.InstanceIfAvailable;

    /// <inheritdoc/>
    public override bool IsHUDState => true;

    public HUDView? HudView => View as HUDView;

    /// <summary>What the HUD view shows now (the island's flag while there is no view).</summary>
    public HUDViewState ViewState => HudView?.ViewState is { } s && s != 0 ? s : _lastViewState;

    HUDViewState _lastViewState = HUDViewState.Island;

    /// <summary>The crane badge's text; null while it is hidden.</summary>
    public string? CraneBadge { get; private set; }

    /// <summary>The number on the bulldozer button's badge.</summary>
    public int BulldozerBadge { get; private set; }

    /// <inheritdoc/>
    public override void Init()
    {
        base.Init();
        // The machine may collect its states again (a reset); each handler is held once.
        if (_gameState != null)
            _gameState.ValueChangedEvent -= GameStateValueChanged;
        _gameState = DUNGameState.InstanceIfAvailable;
        if (_gameState != null)
            _gameState.ValueChangedEvent += GameStateValueChanged;
        tutorial = SceneObject.FindObjectOfType<DUNTutorialManager>();
        SubscribeVideos();
        OnVideoAvailabilityChanged();
        RefreshNotificationsGrid();
        if (_notifications != null)
            _notifications.CurrentIslandNotificationsChangedEvent -= OnNotificationsChanged;
        _notifications = HUDNotifications.HUDNotificationManager.InstanceIfAvailable;
        if (_notifications != null)
            _notifications.CurrentIslandNotificationsChangedEvent += OnNotificationsChanged;
        SubscribeTree();
        InitEffects();
    }

    /// <summary>Whether the island's downloadable content is all on the device; the settings button is marked while it is not.</summary>
    public bool DLCDone { get; private set; } = true;

    public void SetDLCStatus(bool done)
    {
        DLCDone = done;
        HudView?.SetSettingsAttention(!done);
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        base.OnStarted();
        manager = PopupManager.InstanceIfAvailable;
        SubscribeWorldMap();
        SubscribeSales();
        InvokeRepeating(nameof(RefreshSpeedupButton), 1f, 1f);
        InvokeRepeating(nameof(RefreshSaleTimeLeft), 1f, 1f);
    }

    /// <summary>
    /// The speed-up button stands on the HUD with the price of finishing everything at once while some
    /// construction, upgrade or demolition runs, and goes when none does.
    /// </summary>
    public void RefreshSpeedupButton()
    {
        if (HudView is not { } view)
            return;
        decimal gold = global::Dunmere.GetTotalSpeedupCost().GetValue(DUNGameState.GoldCurrency);
        if (gold > 0)
            view.UpdateSpeedupCost(VARNEEngine.Formatter.Instance.GameCurrency(gold));
        else
            view.HideSpeedupButton();
    }

    void SubscribeWorldMap()
    {
        if (_worldMap != null || WorldMapController.InstanceIfAvailable is not { } map)
            return;
        _worldMap = map;
        _worldMap.WorldMapVisibilityEvent += OnWorldMapVisibility;
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (_gameState != null && DUNGameState.IsAvailable)
            _gameState.ValueChangedEvent -= GameStateValueChanged;
        if (_notifications != null && HUDNotifications.HUDNotificationManager.IsAvailable)
            _notifications.CurrentIslandNotificationsChangedEvent -= OnNotificationsChanged;
        if (_worldMap != null && WorldMapController.IsAvailable)
            _worldMap.WorldMapVisibilityEvent -= OnWorldMapVisibility;
        if (_islandState != null)
            _islandState.ValueChanged -= GameStateValueChanged;
        UnsubscribeTree();
        UnsubscribeSales();
        UnsubscribeVideos();
        EndEffects();
        base.OnDestroyed();
    }

    /// <inheritdoc/>
    public override void Enter(State? oldState, bool openView)
    {
        base.Enter(oldState, openView);
        // Opening the next queued popup switches to it inside this call; the rest of the entry still runs.
        if (Manager is { } popups)
            popups.PopupsMayOpen = true;
        SubscribeWorldMap();
        SubscribeSales();
        DetermineViewState();
        HideArrow();
        if (openView)
            UpdateAll();
        CheckTutorialButton();
        UpdateRewardBadge();
    }

    /// <inheritdoc/>
    public override void Leave(State? newState, bool closeView)
    {
        if (Manager is { } popups)
            popups.PopupsMayOpen = false;
        // The HUD stays visible under whatever comes next.
        base.Leave(newState, false);
        HideArrow();
    }

    /// <inheritdoc/>
    protected override void UpdateInState()
    {
        if (!Input.GetKeyDown(KeyCode.Escape))
            return;
        WorldMapController? map = WorldMapController.InstanceIfAvailable;
        if (map != null && map.IsWorldMapVisible)
        {
            map.HideWorldMap(DUNIslandsManager.CurrentIsland, true);
        }
        else if (map != null && map.InVisitingMode)
        {
            map.SetWorldMapInNormalMode();
            map.HideWorldMap(DUNIslandsManager.CurrentIsland, true);
        }
        else
        {
            Manager?.ShowOkCancelPopup("icon", Localization.GetText("confirm_exit.title"), Localization.GetText("confirm_exit.body"), DUN.DUNApp.Quit, null);
        }
    }

    /// <summary>The flag for now: visiting, else the world map, else the confirm bar, else the island.</summary>
    public void DetermineViewState()
    {
        WorldMapController? map = WorldMapController.InstanceIfAvailable;
        HUDViewState state;
        if (map != null && map.InVisitingMode)
            state = HUDViewState.Visiting;
        else if (map != null && map.IsWorldMapVisible)
            state = HUDViewState.WorldMap;
        else if (Fsm?.CurrentState is HUDConfirmState)
            state = HUDViewState.Confirm;
        else
            state = HUDViewState.Island;
        _lastViewState = state;
        HudView?.SetViewState(state);
    }

    public void ConfirmStateEntered() => DetermineViewState();

    public void OnWorldMapVisibility(bool visible, bool isVisitingMode)
    {
        DetermineViewState();
        HideArrow();
        UpdateAll();
    }

    /// <summary>Follows the open island's values from now on.</summary>
    public virtual void OnIslandChange(VARNEEngine.IsometricIsland? oldIsland, VARNEEngine.IsometricIsland? newIsland)
    {
        if (oldIsland != null && oldIsland.islandState is { } oldState)
            oldState.ValueChanged -= GameStateValueChanged;
        // Told twice of the same island, the HUD still hears each of its changes once.
        if (_islandState != null)
            _islandState.ValueChanged -= GameStateValueChanged;
        _islandState = null;
        if (newIsland != null && newIsland.islandState is { } newState)
        {
            newState.ValueChanged += GameStateValueChanged;
            _islandState = newState;
        }
        UpdateAll();
    }

    public void UpdateLanguage(Language language) => UpdateAll();

    public virtual void StartVisiting(string playername, int score1, int score2, int score3, int score4) =>
        HudView?.SetVisitingInfo(playername, score1, score2, score3, score4);

    public void CheckTutorialButton()
    {
        // The tutorial may be made after the states were collected (its scene object comes later).
        tutorial ??= DUNTutorialManager.InstanceIfAvailable;
        HudView?.SetTutorialButton(tutorial != null && !tutorial.IsFinished);
    }

    public void ShowArrowAboveButtonIndex(int index, int duration) => HudView?.ShowArrowAboveButtonIndex(index, duration);

    public void HideArrow() => HudView?.HideArrow();

    public void SetCraneBadge(int num)
    {
        CraneBadge = num <= 0 ? null : VARNEEngine.Formatter.Instance.Integer(num);
        HudView?.SetCraneBadge(num);
    }

    public void SetBulldozerBadge(int num)
    {
        BulldozerBadge = num;
        HudView?.SetBulldozerBadge(num);
    }

    public void HideSpeedupButton() => HudView?.HideSpeedupButton();

}
