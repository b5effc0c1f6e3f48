using System.Collections;
using Stage;
using Stage.Widgets;

/// <summary>
/// One island's button on the world map: its picture in colour, or in grey with a lock while the island
/// is locked, its name below, a highlight while it is the island on screen, and a little pop when tapped.
/// In visiting mode it stands for the visited player's island.
/// </summary>
public class WorldMapIslandButton : Component
{
    public Island targetIsland = Island.None;
    public Widget[] selectionSprites = [];
    public Button? islandButton;
    public Widget? lockSprite;
    public Label? nameLabel;

    /// <summary>The plate behind the name, fitted to the name's width.</summary>
    public Widget? namePlate;

    /// <summary>The island's picture in colour and in grey; the button's picture shows one of them.</summary>
    public Texture2D? colourPicture;
    public Texture2D? greyPicture;

    bool _visible;
    bool? _selected;
    Tween? _popTweener;
    string? _visitingUuid;
    bool _subscribed;
    DUNGameState? _gameState;
    DUNIslandsManager? _islands;
    DUNVisitingIslandsManager? _visiting;

    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value)
                return;
            _visible = value;
            UpdateSelectionTweeners();
        }
    }

    public bool IsVisiting => !string.IsNullOrEmpty(_visitingUuid);

    /// <summary>Whether the picture shows in colour (false: in grey).</summary>
    public bool ShowsColour { get; private set; }

    /// <summary>
    /// Whether the button keeps its place on the map; off while the map zooms, so nothing moves the
    /// button under the zoom. The map lies in the world, so nothing else pins it.
    /// </summary>
    public bool AnchorsEnabled { get; set; } = true;

    /// <summary>True while the tap pop plays.</summary>
    public bool IsPopping => _popTweener != null && _popTweener.IsRunning;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        _visible = false;
        _selected = null;
        _popTweener = islandButton?.SceneObject.GetComponent<Tween>();
        ResetName();
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        UpdateUnlockedState();
        UpdateSelectionTweeners();
        _gameState = DUNGameState.InstanceIfAvailable;
        if (_gameState != null)
            _gameState.ValueChangedEvent += OnGameStateValueChanged;
        _islands = DUNIslandsManager.InstanceIfAvailable;
        if (_islands != null)
            _islands.IslandChangedEvent += OnIslandChanged;
        _visiting = DUNVisitingIslandsManager.InstanceIfAvailable;
        if (_visiting != null)
            _visiting.DataDownloadedEvent += OnDataDownloaded;
        _subscribed = true;
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (!_subscribed)
            return;
        if (_gameState != null && DUNGameState.IsAvailable)
            _gameState.ValueChangedEvent -= OnGameStateValueChanged;
        if (_islands != null && DUNIslandsManager.IsAvailable)
            _islands.IslandChangedEvent -= OnIslandChanged;
        if (_visiting != null && DUNVisitingIslandsManager.IsAvailable)
            _visiting.DataDownloadedEvent -= OnDataDownloaded;
        _subscribed = false;
    }

    public void ResetName()
    {
        if (nameLabel == null)
            return;
        nameLabel.Text = targetIsland.GetDisplayName() ?? string.Empty;
        FitPlate();
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate() => FitPlate();

    // The label measures its text when it lays it out, so the plate follows once the width is known.
    void FitPlate()
    {
        if (nameLabel == null || namePlate == null)
            return;
        int width = Math.Max(140, nameLabel.Width + 36);
        if (namePlate.Width != width)
            namePlate.SetSize(width, namePlate.Height);
    }

    public void InitButtonAsVisiting(string installUuid)
    {
        _visitingUuid = installUuid;
        UpdateUnlockedState();
    }

    public void InitButtonAsOwn()
    {
        _visitingUuid = null;
        UpdateUnlockedState();
    }

    public void UpdateUnlockedState()
    {
        bool colour;
        bool locked;
        if (!IsVisiting)
        {
            colour = DUNGameState.InstanceIfAvailable?.IsIslandUnlocked(targetIsland) == true;
            locked = !colour;
        }
        else
        {
            DUNVisitingIslandsManager? visiting = DUNVisitingIslandsManager.InstanceIfAvailable;
            bool cached = visiting?.VisitingIslandDataAvaible(targetIsland, _visitingUuid!) == true;
            colour = cached && visiting!.IsUnlocked(targetIsland, _visitingUuid!);
            locked = cached && !colour;
        }
        ShowsColour = colour;
        if (islandButton?.TargetWidget is TextureWidget picture)
            picture.Texture = colour ? colourPicture : greyPicture;
        if (lockSprite != null)
            lockSprite.SceneObject.SetActive(locked);
    }

    public void UpdateSelectionTweeners()
    {
        if (IsVisiting)
        {
            foreach (Widget sprite in selectionSprites)
            {
                sprite.Enabled = false;
                foreach (Tween tween in sprite.SceneObject.GetComponents<Tween>())
                    tween.Enabled = false;
            }
            return;
        }
        bool selected = _visible && DUNIslandsManager.CurrentIsland == targetIsland;
        if (_selected == selected)
            return;
        _selected = selected;
        foreach (Widget sprite in selectionSprites)
        {
            sprite.Enabled = selected;
            foreach (Tween tween in sprite.SceneObject.GetComponents<Tween>())
            {
                if (selected)
                    tween.PlayForward();
                else
                    tween.Enabled = false;
            }
        }
    }

    /// <summary>The tap: a pop, then the island loads, or the map explains how to unlock it.</summary>
    public void OnButtonClick()
    {
        if (IsPopping)
            return;
        StartRoutine(PopThenAct());
    }

    IEnumerator PopThenAct()
    {
        if (_popTweener != null)
        {
            _popTweener.PlayForward();
            while (_popTweener.IsRunning)
                yield return null;
            _popTweener.PlayReverse();
            while (_popTweener.IsRunning)
                yield return null;
        }
        Act();
    }

    void Act()
    {
        if (WorldMapController.InstanceIfAvailable is not { } map)
            return;
        if (!IsVisiting)
        {
            if (DUNGameState.InstanceIfAvailable?.IsIslandUnlocked(targetIsland) == true)
                map.LoadIsland(targetIsland);
            else
                map.ShowUnlockInfo(targetIsland);
            return;
        }
        DUNVisitingIslandsManager? visiting = DUNVisitingIslandsManager.InstanceIfAvailable;
        bool cached = visiting?.VisitingIslandDataAvaible(targetIsland, _visitingUuid!) == true;
        if (!cached)
            map.ShowStillDownloading(targetIsland);
        else if (visiting!.IsUnlocked(targetIsland, _visitingUuid!))
            map.LoadVisitingIsland(targetIsland, _visitingUuid!);
    }

    void OnGameStateValueChanged(string key, object? oldValue, object? newValue)
    {
        if (key.StartsWith(DUNGameState.UnlockedIslandKey, StringComparison.Ordinal))
            UpdateUnlockedState();
    }

    void OnIslandChanged(Island island, bool isVisiting) => UpdateSelectionTweeners();

    void OnDataDownloaded(Island island, string installUuid)
    {
        if (island == targetIsland && installUuid == _visitingUuid)
            UpdateUnlockedState();
    }
}
