using System.Globalization;
using Stage;
using VARNE.Core;
using VARNE.Storage;
using VARNEEngine;

/// <summary>
/// Decides which island is on screen: each island is a scene of its own, loaded beside "Game"; a visit
/// to another player's island loads "VisitingIsland" instead. Remembers the last island and which
/// islands were opened before, and tells the game when an island has finished loading.
/// </summary>
public class DUNIslandsManager : SingletonComponent<DUNIslandsManager>
{
    public const string LastIslandKey = "LastIsland";
    public const string IslandsOpenedKey = "IslandsOpened";
    public const string VisitingIslandSceneName = "VisitingIsland";

    /// <summary>Game seconds of travel between any two islands (also from an island to itself).</summary>
    public const double TravelDistance = 20;

    /// <summary>Told when an island scene has loaded: the island, and whether it is another player's.</summary>
    public delegate void IslandChangedEventHandler(Island island, bool isVisiting);

    public string storageKey = "DUNIslandsManager";
    public StorageLifecycle storageLifecycle = StorageLifecycle.Game;

    Dictionary<string, object?> _persistent = [];
    Island _currentIsland = Island.None;
    string _visitingIslandId = string.Empty;
    SceneObject? _currentIslandObject;
    Camera? _currentIslandCamera;
    Scene? _currentIslandScene;
    readonly Dictionary<int, bool> _islandsOpened = [];
    bool _subscribed;

    // Loads asked for whose island has not announced itself yet. Loads complete in the order asked, so
    // while more than one is outstanding the island that arrives has been replaced by a newer request.
    int _pendingLoads;

    public event IslandChangedEventHandler? IslandChangedEvent;

    /// <summary>The islands manager's island (shown or being loaded); None while there is no manager or island.</summary>
    public static Island CurrentIsland => InstanceIfAvailable?._currentIsland ?? Island.None;

    public string CurrentVisitingUuid => _visitingIslandId;

    public SceneObject? CurrentIslandObject => _currentIslandObject;

    public Camera? CurrentIslandCamera => _currentIslandCamera;

    public bool VisitingIslandLoaded => _visitingIslandId.Length > 0;

    /// <summary>True while a scene load asked for has not announced its island yet.</summary>
    public bool IsLoading => _pendingLoads > 0;

    /// <summary>Whether the player has opened the island before.</summary>
    public bool WasOpened(Island island) => _islandsOpened.TryGetValue(island.GetIndex(), out bool opened) && opened;

    public static double GetDistance(Island from, Island to) => TravelDistance;

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        base.OnCreated();
        _currentIsland = Island.None;
        _currentIslandObject = null;
        _currentIslandCamera = null;
        _persistent = Storage.Get(storageLifecycle)?.GetDictionary(storageKey) ?? [];
        if (_persistent.TryGetValue(IslandsOpenedKey, out object? stored))
            ReadIslandsOpened(stored);
        else
        {
            foreach (Island island in IslandExtensions.GetIslands())
                _islandsOpened[island.GetIndex()] = false;
            StoreIslandsOpened();
        }
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        IsometricIsland.IslandLoadedEvent += OnIslandLoaded;
        _subscribed = true;
        if (_currentIsland != Island.None)
            return;
        LoadIsland(StoredLastIsland());
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_subscribed)
            IsometricIsland.IslandLoadedEvent -= OnIslandLoaded;
        _subscribed = false;
    }

    /// <summary>Switches to an own island; true when a scene load was started.</summary>
    public bool LoadIsland(Island island)
    {
        if (island == _currentIsland && !VisitingIslandLoaded)
            return false;
        UnloadCurrentIsland();
        _currentIsland = island;
        _visitingIslandId = string.Empty;
        _persistent[LastIslandKey] = island.GetIndex();
        int index = island.GetIndex();
        if (!_islandsOpened.TryGetValue(index, out bool opened) || !opened)
        {
            _islandsOpened[index] = true;
            ServiceLocator.Find<Messenger>()?.Invoke(new InterestingRatingTriggerEvent<DUNInterestingRatingTriggerEventType>(DUNInterestingRatingTriggerEventType.OpenNewIsland));
            StoreIslandsOpened();
        }
        string? scene = island.GetSceneName();
        if (scene == null)
            return false;
        return StartLoad(scene);
    }

    /// <summary>Switches to another player's island; true when a scene load was started.</summary>
    public bool LoadVisitingIsland(Island island, string installUuid)
    {
        ArgumentNullException.ThrowIfNull(installUuid);
        if (island == _currentIsland && _visitingIslandId == installUuid)
            return false;
        if (DUNVisitingIslandsManager.InstanceIfAvailable?.LoadVisitingIslandData(island, installUuid) != true)
            Log.Error("Visiting Island data not loaded!");
        UnloadCurrentIsland();
        _visitingIslandId = installUuid;
        _currentIsland = island;
        if (island.GetSceneName() == null)
            return false;
        return StartLoad(VisitingIslandSceneName);
    }

    /// <summary>A load asked for that will never announce an island (the visiting scene had no copy to show) stops counting.</summary>
    public void AbandonPendingLoad()
    {
        if (_pendingLoads > 0)
            _pendingLoads--;
    }

    /// <summary>
    /// Removes the current island object together with the scene that held it, so scenes do not pile up
    /// over a session. Nothing changes while a load has not announced its island yet.
    /// </summary>
    public void UnloadCurrentIsland()
    {
        if (_currentIslandObject == null)
            return;
        SceneObject old = _currentIslandObject;
        Scene? scene = _currentIslandScene;
        _currentIslandObject = null;
        _currentIslandCamera = null;
        _currentIslandScene = null;
        SceneObject.Destroy(old);
        UnloadScene(scene);
        _currentIsland = Island.None;
    }

    /// <summary>The handler of <see cref="IsometricIsland.IslandLoadedEvent"/>.</summary>
    public void OnIslandLoaded(IsometricIsland island)
    {
        ArgumentNullException.ThrowIfNull(island);
        if (_pendingLoads > 0)
            _pendingLoads--;
        if (_pendingLoads > 0)
        {
            // A newer load was asked for while this one ran: it replaces this island, which never shows.
            Scene stale = island.SceneObject.Scene;
            SceneObject.Destroy(island.SceneObject);
            UnloadScene(stale);
            return;
        }
        if (_currentIslandObject != null && _currentIslandObject != island.SceneObject)
        {
            // An island that arrived without this manager asking replaces the one shown.
            SceneObject old = _currentIslandObject;
            Scene? oldScene = _currentIslandScene;
            _currentIslandObject = null;
            SceneObject.Destroy(old);
            if (oldScene != island.SceneObject.Scene)
                UnloadScene(oldScene);
        }
        _currentIslandObject = island.SceneObject;
        _currentIslandScene = island.SceneObject.Scene;
        _currentIslandCamera = island.SceneObject.GetComponentInChildren<Camera>(includeInactive: true);
        bool isVisiting = island.SceneObject.Name.EndsWith("ReadOnly", StringComparison.Ordinal);
        FireIslandChangedEvent(_currentIsland, isVisiting);
    }

    /// <summary>Tells the listeners that an island is on screen.</summary>
    public void FireIslandChangedEvent(Island island, bool isVisiting) => IslandChangedEvent?.Invoke(island, isVisiting);

    bool StartLoad(string sceneName)
    {
        if (Scenes.LoadAsync(sceneName, additive: true) == null)
            return false;
        _pendingLoads++;
        return true;
    }

    void UnloadScene(Scene? scene)
    {
        // The manager's own scene stays: an island built into it (a test rig) goes with its object alone.
        if (scene == null || !scene.IsLoaded || scene == SceneObject.Scene || Scenes.LoadedScenes.Count <= 1)
            return;
        Scenes.UnloadAsync(scene);
    }

    Island StoredLastIsland() => LastIslandIn(_persistent);

    /// <summary>The island a session opens on, from the manager's stored state: the last one, else the first.</summary>
    public static Island LastIslandIn(Dictionary<string, object?> persistent)
    {
        ArgumentNullException.ThrowIfNull(persistent);
        // A stored value that is not a number is logged by the read and counts as none.
        int index = persistent.GetInt(LastIslandKey, -1);
        Island island = IslandExtensions.GetIsland(index);
        return island == Island.None ? IslandExtensions.GetIslands()[0] : island;
    }

    void ReadIslandsOpened(object? stored)
    {
        string text = stored as string ?? string.Empty;
        bool malformed = stored is not string;
        foreach (string item in text.Split('|'))
        {
            string[] parts = item.Split('.');
            if (parts.Length == 2
                && ParsingUtils.TryParseInt(parts[0], out int index)
                && IslandExtensions.GetIsland(index) != Island.None
                && bool.TryParse(parts[1], out bool opened)
                && !_islandsOpened.ContainsKey(index))
            {
                _islandsOpened[index] = opened;
            }
            else
                malformed = true;
        }
        if (!malformed)
            return;
        // Keep what reads well; an island the text lost counts as never opened.
        Log.Error("The stored opened islands '" + stored + "' are malformed; the readable items are kept, the rest count as not opened.");
        foreach (Island island in IslandExtensions.GetIslands())
            _islandsOpened.TryAdd(island.GetIndex(), false);
        StoreIslandsOpened();
    }

    void StoreIslandsOpened()
    {
        string text = string.Join("|", _islandsOpened.Select(p => p.Key.ToString(CultureInfo.InvariantCulture) + "." + (p.Value ? "True" : "False")));
        if (text.Length == 0)
            Log.Error("The serialized string of the islandsOpened dictionary was empty. This would mean there are no islands which is obviously false.");
        _persistent[IslandsOpenedKey] = text;
    }
}
