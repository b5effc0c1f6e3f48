using System.Collections;
using Stage;
using Stage.Widgets;
using VARNE.Core;
using VARNE.Scheduling;

/// <summary>
/// The world map of the game scene: the overview of the nine islands with its own camera. It shows and
/// hides the map (at once, or by zooming between the map and an island's button while the map fades),
/// loads the island the player taps, explains how to unlock a locked one, and carries the visiting mode
/// in which the buttons stand for another player's islands.
/// </summary>
public partial class WorldMapController : SingletonComponent<WorldMapController>
{
    public const string WorldMapShownKey = "WorldMapShown";

    /// <summary>Set once the player has entered an own island from the map; until then the map says what to tap.</summary>
    public const string IslandEnteredKey = "IslandEntered";

    public string storageKey = "WorldMapController";
    public VARNE.Storage.StorageLifecycle storageLifecycle = VARNE.Storage.StorageLifecycle.Game;

    public Camera? worldMapCamera;
    public CameraTransition? cameraTransition;
    public WorldMapIslandButton[] islandButtons = [];
    public List<Widget> childWidgets = [];
    public float transitionTimeSeconds = 1f;

    /// <summary>The word over the main island that a new player taps it to begin; shown until an island was entered.</summary>
    public SceneObject? firstTapHint;

    /// <summary>Half the height of the map's own layout; a narrower screen shows more sea above and below instead of cutting islands off.</summary>
    public float mapHalfHeight = 360f;

    /// <summary>Half the width the map's islands need.</summary>
    public float mapHalfWidth = 620f;

    Dictionary<string, object?> _persistent = [];
    bool _visible;
    bool _loading;
    bool _first;
    bool _startVisiting;
    Island _lastIslandLoaded = Island.None;
    IEnumerator? _switchRoutine;
    DUNIslandsManager? _islands;
    DUNVisitingIslandsManager? _visiting;

    /// <summary>Raised with (map visible, visiting another player's islands) when the map has been shown or hidden.</summary>
    public event Action<bool, bool>? WorldMapVisibilityEvent;

    public bool IsWorldMapVisible => _visible;

    /// <summary>The player whose islands are visited; null outside visiting mode.</summary>
    public VARNE.Cloud.LeaderboardEntry? VisitingPlayer { get; private set; }

    public bool InVisitingMode => VisitingPlayer != null;

    /// <summary>True once the player has entered one of their islands from the map.</summary>
    public bool HasEnteredAnIsland => _persistent.TryGetValue(IslandEnteredKey, out object? entered) && entered is true;

    /// <summary>True from a show request until the map is fully shown.</summary>
    public bool IsOpeningWorldMap { get; internal set; }

    /// <summary>True while an island the map asked for loads.</summary>
    public bool IsLoading => _loading;

    /// <summary>True while a switch between the map and an island runs.</summary>
    public bool IsSwitching => _switchRoutine != null;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        _first = true;
        _loading = false;
        _persistent = VARNE.Storage.Storage.Get(storageLifecycle)?.GetDictionary(storageKey) ?? [];
        CollectChildWidgets();
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        Screen.Resized += OnScreenResized;
        WatchHud();
        FitToScreen();
        ShowInstant();
        _islands = DUNIslandsManager.InstanceIfAvailable;
        if (_islands != null)
            _islands.IslandChangedEvent += OnIslandChanged;
        _visiting = DUNVisitingIslandsManager.InstanceIfAvailable;
        if (_visiting != null)
            _visiting.DataDownloadedEvent += OnDataDownloaded;
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_islands != null && DUNIslandsManager.IsAvailable)
            _islands.IslandChangedEvent -= OnIslandChanged;
        if (_visiting != null && DUNVisitingIslandsManager.IsAvailable)
            _visiting.DataDownloadedEvent -= OnDataDownloaded;
        _islands = null;
        _visiting = null;
        Screen.Resized -= OnScreenResized;
        UnwatchHud();
        StopSwitchRoutine();
    }

    void OnScreenResized(int width, int height)
    {
        FitToScreen();
        if (_visible && !IsSwitching)
            cameraTransition?.ZoomOutInstant();
    }

    public void ShowWorldMap(Island? island, bool animated)
    {
        IsOpeningWorldMap = true;
        if (!animated || _visible)
        {
            ShowInstant();
            return;
        }
        StartSwitch(toMap: true, island);
    }

    public void HideWorldMap(Island? island, bool animated)
    {
        if (animated && _visible)
        {
            StartSwitch(toMap: false, island);
            return;
        }
        cameraTransition?.ZoomInOnInstant(FindButtonForIsland(island)?.SceneObject);
        HideInstant();
    }

    /// <summary>The HUD's world-map button: hides the map when it is shown, else shows it.</summary>
    public void ToggleWorldMap(Island? island, bool animated)
    {
        if (InVisitingMode && _first)
        {
            ShowStillDownloading(Island.MainIsland);
            return;
        }
        if (_visible)
            HideWorldMap(island, animated);
        else
            ShowWorldMap(island, animated);
    }

    /// <summary>The first button for the island; none for no island or an island without a button.</summary>
    public WorldMapIslandButton? FindButtonForIsland(Island? island)
    {
        if (island is not Island target)
            return null;
        return Array.Find(islandButtons, b => b != null && b.targetIsland == target);
    }

    /// <summary>An own island button was tapped.</summary>
    public void LoadIsland(Island island)
    {
        if (_loading)
            return;
        DUNIslandsManager? islands = DUNIslandsManager.InstanceIfAvailable;
        if (islands == null)
            return;
        if (island != DUNIslandsManager.CurrentIsland || islands.VisitingIslandLoaded)
        {
            VelmoraNativeBindings.NativeBindings.Instance?.ShowSpinner();
            _loading = islands.LoadIsland(island);
        }
        else
            HideWorldMap(island, animated: true);
    }

    /// <summary>A visiting island button was tapped.</summary>
    public void LoadVisitingIsland(Island island, string installUuid)
    {
        if (_loading)
            return;
        DUNIslandsManager? islands = DUNIslandsManager.InstanceIfAvailable;
        if (islands == null)
            return;
        if (island == DUNIslandsManager.CurrentIsland && islands.CurrentVisitingUuid == installUuid)
            HideWorldMap(island, animated: true);
        else
        {
            VelmoraNativeBindings.NativeBindings.Instance?.ShowSpinner();
            _loading = islands.LoadVisitingIsland(island, installUuid);
        }
    }

    public void StopSwitchRoutine()
    {
        if (_switchRoutine != null && Scheduler.IsAvailable)
            Scheduler.Instance!.StopRoutine(_switchRoutine);
        _switchRoutine = null;
    }

    public void SetIslandButtonAnchorsEnabled(bool enabled)
    {
        foreach (WorldMapIslandButton button in islandButtons)
        {
            if (button != null)
                button.AnchorsEnabled = enabled;
        }
    }

    public void SetIslandButtonsVisible(bool visible)
    {
        foreach (WorldMapIslandButton button in islandButtons)
        {
            if (button != null)
                button.Visible = visible;
        }
    }

    /// <summary>Every button re-reads its island's name, after a change of language.</summary>
    public void RefreshIslandNames()
    {
        foreach (WorldMapIslandButton button in islandButtons)
            button?.ResetName();
    }

    public void FireWorldMapVisibilityEvent(bool visible, bool isVisiting) => WorldMapVisibilityEvent?.Invoke(visible, isVisiting);

    void ShowInstant()
    {
        Camera? island = DUNIslandsManager.InstanceIfAvailable?.CurrentIslandCamera;
        if (island != null)
            island.Enabled = false;
        if (worldMapCamera != null)
        {
            worldMapCamera.SceneObject.SetActive(true);
            worldMapCamera.Enabled = true;
        }
        cameraTransition?.ZoomOutInstant();
        SetWidgetsAlpha(1f);
        SetIslandButtonsVisible(true);
        _visible = true;
        UpdateFirstTapHint();
        FireWorldMapVisibilityEvent(true, InVisitingMode);
        IsOpeningWorldMap = false;
    }

    void UpdateFirstTapHint()
    {
        if (firstTapHint == null)
            return;
        bool shown = _visible && !InVisitingMode && !HasEnteredAnIsland;
        // Read each time it shows, so a language chosen meanwhile is the one it speaks.
        if (shown && firstTapHint.GetComponentsInChildren<Label>(includeInactive: true).FirstOrDefault() is { } text)
            text.Text = Localization.GetText("worldmap_first_tap");
        firstTapHint.SetActive(shown);
    }

    void HideInstant()
    {
        if (worldMapCamera != null)
        {
            worldMapCamera.Enabled = false;
            worldMapCamera.SceneObject.SetActive(false);
        }
        Camera? island = DUNIslandsManager.InstanceIfAvailable?.CurrentIslandCamera;
        if (island != null)
            island.Enabled = true;
        SetIslandButtonsVisible(false);
        _visible = false;
        if (!InVisitingMode)
            _persistent[IslandEnteredKey] = true;
        UpdateFirstTapHint();
        FireWorldMapVisibilityEvent(false, InVisitingMode);
    }

    void StartSwitch(bool toMap, Island? island)
    {
        StopSwitchRoutine();
        if (Scheduler.InstanceIfAvailable is not { } scheduler)
        {
            // Without the game clock nothing steps the switch, so it ends at once.
            if (toMap)
                ShowInstant();
            else
            {
                cameraTransition?.ZoomInOnInstant(FindButtonForIsland(island)?.SceneObject);
                HideInstant();
            }
            return;
        }
        _switchRoutine = Switch(toMap, island);
        scheduler.StartRoutine(_switchRoutine, SceneObject);
    }

    IEnumerator Switch(bool toMap, Island? island)
    {
        if (childWidgets.Count == 0)
            CollectChildWidgets();
        if (toMap)
        {
            if (worldMapCamera != null)
            {
                worldMapCamera.SceneObject.SetActive(true);
                worldMapCamera.Enabled = true;
            }
            SetIslandButtonAnchorsEnabled(false);
            SetIslandButtonsVisible(true);
            cameraTransition?.ZoomOut(transitionTimeSeconds);
        }
        else
        {
            Camera? islandCamera = DUNIslandsManager.InstanceIfAvailable?.CurrentIslandCamera;
            if (islandCamera != null)
                islandCamera.Enabled = true;
            SetIslandButtonAnchorsEnabled(false);
            if (FindButtonForIsland(island) is { } button)
                cameraTransition?.ZoomInOn(button.SceneObject, transitionTimeSeconds);
        }
        float t = 0f;
        while (t < transitionTimeSeconds)
        {
            float f = t / transitionTimeSeconds;
            SetWidgetsAlpha(toMap ? f : 1f - f);
            yield return null;
            t += Time.DeltaTime;
        }
        SetIslandButtonAnchorsEnabled(true);
        _switchRoutine = null;
        if (toMap)
            ShowInstant();
        else
        {
            try
            {
                HideInstant();
            }
            catch (Exception e)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "During the worldmap switching routine, this exception occured: '{0}'", e));
            }
        }
    }

    void SetWidgetsAlpha(float alpha)
    {
        foreach (Widget widget in childWidgets)
        {
            if (widget != null)
                widget.Alpha = alpha;
        }
    }

    // Only the outermost widgets: a widget's alpha multiplies down to the widgets under it.
    void CollectChildWidgets()
    {
        childWidgets.Clear();
        if (worldMapCamera == null)
            return;
        foreach (Widget widget in worldMapCamera.SceneObject.GetComponentsInChildren<Widget>())
        {
            Transform? parent = widget.Transform.Parent;
            bool outermost = true;
            for (; parent != null && parent != worldMapCamera.Transform; parent = parent.Parent)
            {
                if (parent.SceneObject.GetComponent<Widget>() != null)
                {
                    outermost = false;
                    break;
                }
            }
            if (outermost)
                childWidgets.Add(widget);
        }
    }
}
