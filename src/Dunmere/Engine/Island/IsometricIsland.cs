/*
 * Holds an island scene together from creation to destruction. OnCreated settles the camera and
 * bounds, publishes this island through Current and then raises IslandLoadedEvent.
 * OnGridDeserialized follows once the tiles are back: it subscribes to the builder, refills the
 * building list and schedules the first centring. After that the builder's two events keep the
 * list in step, until OnDestroyed unsubscribes and gives up Current.
 */
using System.Numerics;
using Stage;
using VARNE.Scheduling;

namespace VARNEEngine;

/// <summary>
/// The root of an island scene: checks the island's camera and bounds, becomes the current island, gives
/// the other components their builder, grid and friends, and after the grid has rebuilt its tiles keeps
/// the list of buildings on the island and centres the camera on one of them.
/// </summary>
public class IsometricIsland : Component
{
    public static readonly Bounds DefaultBounds = new(Vector3.Zero, new Vector3(500f, 500f, 500f));

    /// <summary>
    /// Current and IslandLoadedEvent both live in this object, reached through Scoped, so neither
    /// is a static field of its own.
    /// </summary>
    sealed class RunState
    {
        public IsometricIsland? Current;
        public Action<IsometricIsland>? IslandLoadedEvent;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>
    /// Returned by ref, so assigning to Current writes straight into the RunState field.
    /// </summary>
    public static ref IsometricIsland? Current => ref InScope.Current;

    public static event Action<IsometricIsland>? IslandLoadedEvent
    {
        add => InScope.IslandLoadedEvent += value;
        remove => InScope.IslandLoadedEvent -= value;
    }

    public float pixelsPerUnit = 1f;
    public Bounds islandBounds = DefaultBounds;
    public Camera? islandCamera;
    public SceneObject[] upgradeLevelIcons = [];
    public Builder? builder;
    public Destroyer? destroyer;
    public ROVA.VehicleManager? vehicleManager;
    public IsometricGrid? grid;
    public DUNIslandState? islandState;

    IslandInput? _input;
    SceneObjectManager? _sceneObjectManager;
    DUNGameState? _gameState;
    float _dpi;
    readonly List<Building> _buildingsOnIsland = new();
    /// <summary>
    /// Turns true at the first CenterCameraOnBuilding call and is not reset afterwards.
    /// </summary>
    bool hasCenteredViewOnce;
    bool _subscribedToBuilder;

    /// <summary>
    /// Hands out the live list, not a copy: a tile built or destroyed while a caller enumerates it
    /// would break that enumeration.
    /// </summary>
    public List<Building> BuildingsOnIsland => _buildingsOnIsland;

    public float dpi => _dpi;

    public bool HasCenteredViewOnce => hasCenteredViewOnce;

    /// <summary>The bounds moved, turned and scaled with the island object.</summary>
    public Bounds islandWorldBounds
    {
        get
        {
            Vector3 center = Transform.TransformPoint(islandBounds.Center);
            float angle = Transform.RotationZ * MathF.PI / 180f;
            float cos = MathF.Abs(MathF.Cos(angle)), sin = MathF.Abs(MathF.Sin(angle));
            Vector3 size = islandBounds.Extents * 2f;
            // Axis-aligned box around the turned rectangle. With extents 100 by 50 the size is 200
            // by 100; at 90 degrees it becomes 100 by 200, at 45 degrees about 212 by 212.
            var turned = new Vector3((cos * size.X) + (sin * size.Y), (sin * size.X) + (cos * size.Y), size.Z);
            return new Bounds(center, turned * 0.5f);
        }
    }

    public IslandInput? input
    {
        get
        {
            // A search that finds nothing is not remembered, so the next read searches again.
            if (_input == null)
                _input = SceneObject.FindObjectOfType<IslandInput>();
            return _input;
        }
    }

    public SceneObjectManager? sceneObjectManager => _sceneObjectManager ??= SceneObjectManager.Instance;

    public DUNGameState? gameState
    {
        get
        {
            // Stays null until the game state is available; each read before then tries again.
            if (_gameState == null && DUNGameState.IsAvailable)
                _gameState = DUNGameState.Instance;
            return _gameState;
        }
    }

    public static IsometricIsland? GetParent(Component component) =>
        component.SceneObject.GetComponentInParent<IsometricIsland>(includeInactive: true);

    public static void FireIslandLoadedEvent(IsometricIsland island) => InScope.IslandLoadedEvent?.Invoke(island);

    /// <summary>
    /// The checks throw before Current is set and the event raised, so listeners never receive an
    /// island that failed them.
    /// </summary>
    protected override void OnCreated()
    {
        if (islandCamera == null)
        {
            // The island is being activated, so its children may not count as active yet: test their own flags.
            islandCamera = SceneObject.GetComponentsInChildren<Camera>(includeInactive: true)
                .FirstOrDefault(c => c.SceneObject.Tag == "MainCamera" && ActiveBelowIsland(c.Transform));
            if (islandCamera == null)
                throw new InvalidOperationException("No camera was set and no main camera was found.");
        }
        if (!islandCamera.Orthographic)
            throw new InvalidOperationException("The camera is not set to orthographic mode.");
        if (islandBounds.Extents.X <= 0f)
            throw new ArgumentException("The X and Y extents of the island bounds must be larger than 0.", "bounds.extents.x");
        if (islandBounds.Extents.Y <= 0f)
            throw new ArgumentException("The X and Y extents of the island bounds must be larger than 0.", "bounds.extents.y");
        // A reported value of zero or less falls back to 72; a reported 96 is kept.
        _dpi = Screen.Dpi > 0f ? Screen.Dpi : 72f;
        Current = this;
        FireIslandLoadedEvent(this);
    }

    /// <summary>
    /// Climbs from t up to, but not including, the island: a camera under a switched-off child is
    /// rejected, while the island's own flag plays no part.
    /// </summary>
    bool ActiveBelowIsland(Transform t)
    {
        for (Transform? at = t; at != null && at != Transform; at = at.Parent)
        {
            if (!at.SceneObject.ActiveSelf)
                return false;
        }
        return true;
    }

    protected override void OnStarted() => DUNStorageFix.DiskFullListener.Subscribe();

    protected override void OnDestroyed()
    {
        UnsubscribeFromBuilder();
        // Another island may have become current already; only this island's own entry is cleared.
        if (ReferenceEquals(Current, this))
            Current = null;
    }

    /// <summary>The grid's broadcast once its saved tiles are back.</summary>
    public void OnGridDeserialized()
    {
        // The flag keeps a repeated broadcast from attaching the handlers twice.
        if (builder != null && !_subscribedToBuilder)
        {
            builder.OnTileBuild += OnTileBuild;
            builder.OnTileDestroyed += OnTileDestroyed;
            _subscribedToBuilder = true;
        }
        // Refilled from the grid each time, so a second broadcast leaves no duplicates or stale
        // entries.
        _buildingsOnIsland.Clear();
        if (grid != null)
            _buildingsOnIsland.AddRange(grid.SceneObject.GetComponentsInChildren<Building>());
        Scheduler.Instance?.ExecuteNextFrame(SceneObject, CenterCameraOnAnyActiveBuilding);
    }

    void UnsubscribeFromBuilder()
    {
        if (!_subscribedToBuilder || builder is null)
            return;
        builder.OnTileBuild -= OnTileBuild;
        builder.OnTileDestroyed -= OnTileDestroyed;
        _subscribedToBuilder = false;
    }

    void OnTileBuild(GridTile tile)
    {
        Building? building = tile.GetComponent<Building>();
        // A building already collected from the grid is not listed again.
        if (building != null && !_buildingsOnIsland.Contains(building))
            _buildingsOnIsland.Add(building);
    }

    void OnTileDestroyed(GridTile tile, DUNEnums.Status previous)
    {
        Building? building = tile.GetComponent<Building>();
        if (building == null)
            return;
        if (!_buildingsOnIsland.Remove(building))
            Log.Warning("The buildings list doesnt contain the destroyed Building");
    }

    public void CenterCameraOnAnyActiveBuilding()
    {
        // The first suitable entry in list order wins: given scenery, an unactivated building and
        // an activated one, the third is centred. With none suitable the view stays put.
        foreach (Building building in _buildingsOnIsland)
        {
            if (building == null || building is Scenery)
                continue;
            if (building is ActivatableBuilding activatable && !activatable.Activated)
                continue;
            CenterCameraOnBuilding(building);
            return;
        }
    }

    public void CenterCameraOnBuilding(Building building)
    {
        input?.CenterViewOn(building.SceneObject, false);
        hasCenteredViewOnce = true;
    }
}
