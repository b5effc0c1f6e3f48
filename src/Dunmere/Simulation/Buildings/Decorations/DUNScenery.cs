/*
 * Gives an island happiness for a piece of scenery while its tile stands, and draws joining pieces
 * as one shape. Tile status changes drive both: creation adds the happiness and picks sprites,
 * destruction redraws the neighbours and takes the happiness back. While a grid is still loading,
 * the creation work waits for the grid's loaded event, because the saved amount arrives after the
 * status change. Starting, cancelling or reloading a demolition refreshes the overlay one frame
 * later.
 */
using System.Numerics;
using Stage;
using VARNEEngine;

/// <summary>
/// The game's natural scenery (trees, rocks): never constructed, it gives its island a fixed happiness
/// while it stands (kept in its save, so loading never adds it twice), can only be removed on bought
/// land, and a joining kind picks its sprites from its neighbours so that adjacent pieces join up.
/// </summary>
public class DUNScenery : Scenery
{
    public const string EffectiveHappinessKey = "EffectiveHappiness";

    public int happiness;
    public bool multiple;

    /// <summary>The 16 sprites of a joining kind.</summary>
    public Sprite?[] sprites = new Sprite?[16];
    public Island island = Island.None;
    DUNGameStats? _gameStats;
    DUNIslandState? _islandState;
    /// <summary>
    /// Amount this piece has already added to the island, which can differ from the configured
    /// happiness; it is saved so that a reload adds just the difference.
    /// </summary>
    int _effectiveHappiness;
    SpriteRenderer? _spriteRenderer2;
    SpriteRenderer? _spriteRenderer3;
    SpriteRenderer? _spriteRenderer4;
    DUNExpansions? expansions;
    /// <summary>
    /// Set while subscribed to a grid's loaded event: non-null blocks a second subscription and
    /// tells OnDestroyed what to detach from.
    /// </summary>
    IsometricGrid? _waitingGrid;

    public int EffectiveHappiness => _effectiveHappiness;

    public DUNIslandState? IslandState =>
        _islandState ??= SceneObject.GetComponentInParent<DUNIslandState>() ?? IsometricIsland.GetParent(this)?.islandState;

    DUNExpansions? Expansions => expansions ??= tile?.Grid?.GetComponent<DUNExpansions>() ?? DUNExpansions.OfScene(SceneObject);

    public override List<DUNEnums.BuildingProperty> ShownProperties
    {
        get
        {
            List<DUNEnums.BuildingProperty> list = base.ShownProperties;
            if (happiness > 0 && !list.Contains(DUNEnums.BuildingProperty.Happiness))
                list.Add(DUNEnums.BuildingProperty.Happiness);
            return list;
        }
    }

    /// <summary>Scenery on land that has not been bought stays.</summary>
    public override bool CanDemolish
    {
        get
        {
            if (!destructible)
                return false;
            // Outside the normal state the land is not checked. Below, a tile that belongs to no
            // block is not held back either.
            if (state != DUNEnums.BuildingState.Normal)
                return true;
            if (tile != null && Expansions?.GetBlockForIndex(tile.Index) is { } block && !block.Unlocked)
                return false;
            return true;
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        _gameStats = DUNGameStats.InstanceIfAvailable;
    }

    protected override void OnDestroyed()
    {
        // Detach, or the grid's event would still call this object after its destruction.
        if (_waitingGrid != null)
            _waitingGrid.GridDeserializedEvent -= OnGridLoaded;
        _waitingGrid = null;
        base.OnDestroyed();
    }

    public override void OnSerialize(Dictionary<string, object?> dictionary)
    {
        base.OnSerialize(dictionary);
        dictionary[EffectiveHappinessKey] = _effectiveHappiness;
    }

    public override void OnDeserialize(Dictionary<string, object?> dictionary)
    {
        base.OnDeserialize(dictionary);
        // A missing or non-int value leaves the amount as it was, so a fresh object starts from 0
        // and gets its full happiness on creation.
        if (dictionary.TryGetValue(EffectiveHappinessKey, out object? stored) && stored is int added)
            _effectiveHappiness = added;
    }

    /// <summary>Adds the object's happiness to its island once, and takes it back when it goes.</summary>
    void GridTileStatus()
    {
        if (tile == null)
            return;
        if (tile.CurrentStatus == DUNEnums.Status.Destroyed)
        {
            if (_effectiveHappiness > 0)
            {
                // Takes back the recorded amount rather than the configured one, so the island
                // loses what it was given even if the configuration has changed since.
                IslandState?.AddHappiness(-_effectiveHappiness);
                _effectiveHappiness = 0;
                Save();
            }
        }
        else if (tile.CurrentStatus == DUNEnums.Status.Created && _effectiveHappiness < happiness)
        {
            // A recorded 3 with a configured 5 adds 2 and records 5; a second call finds 5 < 5
            // false and adds nothing. A configured value below the recorded one changes nothing
            // here.
            IslandState?.AddHappiness(happiness - _effectiveHappiness);
            _effectiveHappiness = happiness;
            Save();
        }
    }

    public override void OnGridTileStatusChanged(DUNEnums.Status oldStatus)
    {
        base.OnGridTileStatusChanged(oldStatus);
        // The object may be gone after the base call, so this is checked before the tile is used.
        if (!this || tile == null)
            return;
        if (tile.CurrentStatus == DUNEnums.Status.Created)
        {
            IsometricGrid? grid = tile.Grid;
            // While the grid reads its saved tiles, this object's own saved state comes right after this
            // change: wait for the grid to finish, or the happiness it already added would count twice.
            if (grid == null || grid.HasGridDeserialized || !grid.deserializing)
            {
                GridTileStatus();
                UpdateSprite();
            }
            else if (_waitingGrid == null)
            {
                _waitingGrid = grid;
                grid.GridDeserializedEvent += OnGridLoaded;
            }
        }
        else if (oldStatus == DUNEnums.Status.Created && tile.CurrentStatus == DUNEnums.Status.Destroyed)
        {
            // The neighbours look this cell up in the grid again, so their new shape follows what
            // the grid holds at this moment.
            UpdateNeighborSprites();
            GridTileStatus();
        }
    }

    void OnGridLoaded(IsometricGrid grid)
    {
        // Leaves the event first, so a later load of the same grid does not run this again.
        grid.GridDeserializedEvent -= OnGridLoaded;
        _waitingGrid = null;
        GridTileStatus();
        UpdateSprite();
    }

    public override void ClickHandler(SceneObject clicked)
    {
        base.ClickHandler(clicked);
        // A click on a piece that is waiting for or undergoing demolition ends with the base
        // handling.
        if (overlayController != null && state is not (DUNEnums.BuildingState.WaitingForDemolishing or DUNEnums.BuildingState.Demolishing) && VadoZeZadeZidudUvudeve.IsAvailable)
            VadoZeZadeZidudUvudeve.Instance!.OnClick(overlayController);
    }

    /// <summary>Refreshes the object's overlay on the next frame.</summary>
    public void UpdateOverlay()
    {
        if (overlayController != null && VARNE.Scheduling.Scheduler.Instance is { } scheduler)
        {
            OverlayController overlay = overlayController;
            scheduler.ExecuteNextFrame(SceneObject, () =>
            {
                // The overlay can be destroyed in the frame between the request and this call.
                if (overlay)
                    overlay.UpdateOverlay();
            });
        }
    }

    public override void OnDeserialized()
    {
        base.OnDeserialized();
        if (this && state == DUNEnums.BuildingState.Demolishing)
            UpdateOverlay();
    }

    public override void OnDemolishStarted()
    {
        base.OnDemolishStarted();
        UpdateOverlay();
    }

    public override void OnDemolishCancelled()
    {
        base.OnDemolishCancelled();
        UpdateOverlay();
    }

    /// <summary>Counts one removed piece of scenery; the end of a demolition animation calls it.</summary>
    public void FinaliseDemolish() => (_gameStats ?? DUNGameStats.InstanceIfAvailable)?.AddNumberOfRocksRemoved(1);

    // ---- Joining sprites ----

    public DUNScenery? GetMultiScenery(GridIndex index)
    {
        IsometricGrid? grid = tile?.Grid;
        if (grid == null || !grid.IsWithinBounds(index))
            return null;
        GridTile? there = grid[index].tile;
        // A cell counts as joined when its scenery has multiple set; plain scenery reads as empty
        // here.
        return there != null && there.GetComponent<DUNScenery>() is { multiple: true } joining && joining.SceneObject != null ? joining : null;
    }

    public bool HasMultiScenery(GridIndex index) => GetMultiScenery(index) != null;

    /// <summary>
    /// Packs four flags into a number from 0 to 15, using the lowest bit of each. The middle
    /// arguments swap weights, i3 counting 2 and i2 counting 4, so (1, 0, 1, 0) gives 1 + 2 = 3.
    /// </summary>
    public static int GetSpriteNumber(int i1, int i2, int i3, int i4) => (i1 & 1) + (2 * (i3 & 1)) + (4 * (i2 & 1)) + (8 * (i4 & 1));

    int N(int du, int dv) => tile != null && HasMultiScenery(new GridIndex(tile.Index.u + du, tile.Index.v + dv)) ? 1 : 0;

    /// <summary>Picks the object's sprite and its three extra pieces from its joining neighbours.</summary>
    public void UpdateSprite()
    {
        if (!multiple || tile == null)
            return;
        // A sprite is numbered by the four cells that meet at its spot: 8 for the cell itself, 4
        // for the one at (0, -1), 2 for (-1, 0) and 1 for (-1, -1). This cell is occupied, hence
        // the fixed 8; a single neighbour at (-1, 0) gives 8 + 2 = 10.
        if (tile.spriteRenderer != null)
            tile.spriteRenderer.Sprite = SpriteAt(8 + (4 * N(0, -1)) + (2 * N(-1, 0)) + N(-1, -1));
        // The extra pieces use the same numbering at the spots (1, 0), (1, 1) and (0, 1), where
        // this object itself is the 2, the 1 and the 4. A piece is hidden when a joining neighbour
        // draws that spot with its own main sprite or extra piece, so no spot is drawn twice.
        // Without neighbours the four numbers are 8, 2, 1 and 4.
        Piece(ref _spriteRenderer2, 1, 0, N(0, -1) == 0 && N(1, 0) == 0, 2 + (4 * N(1, -1)));
        Piece(ref _spriteRenderer3, 1, 1, N(1, 1) == 0, 1 + (4 * N(1, 0)) + (2 * N(0, 1)));
        Piece(ref _spriteRenderer4, 0, 1, N(-1, 0) == 0 && N(0, 1) == 0 && N(-1, 1) == 0, 4);
    }

    /// <summary>
    /// An array with fewer than 16 entries gives no sprite instead of an exception.
    /// </summary>
    Sprite? SpriteAt(int i) => i >= 0 && i < sprites.Length ? sprites[i] : null;

    void Piece(ref SpriteRenderer? piece, int du, int dv, bool shown, int sprite)
    {
        // A hidden piece is switched off but kept, so showing it again needs no new object.
        if (!shown)
        {
            if (piece != null)
                piece.Enabled = false;
            return;
        }
        piece ??= createSpriteRendererAt(du, dv);
        piece.Enabled = true;
        piece.Sprite = SpriteAt(sprite);
    }

    SpriteRenderer createSpriteRendererAt(int du, int dv)
    {
        var o = new SceneObject("MultiScenerySprite" + du + "." + dv, Transform);
        Vector2 size = tile?.Grid?.elementSize ?? IsometricGrid.DefaultElementSize;
        o.Transform.LocalScale = Vector3.One;
        // Isometric offset: a step in u goes half a cell right and half down, a step in v half a
        // cell left and half down, so (1, 1) lands one full cell height below.
        o.Transform.LocalPosition = new Vector3(size.X * (du - dv) / 2f, -size.Y * (du + dv) / 2f, 0f);
        SpriteRenderer renderer = o.AddComponent<SpriteRenderer>();
        if (tile?.spriteRenderer is { } own)
        {
            // Copied once at creation; this class does not carry later sorting changes of the tile
            // over to the piece.
            renderer.SortingOrder = own.SortingOrder;
            renderer.SortingLayerName = own.SortingLayerName;
        }
        return renderer;
    }

    /// <summary>The sprites of the joining neighbours, in the order their looks depend on this one.</summary>
    public void UpdateNeighborSprites()
    {
        if (!multiple || tile == null)
            return;
        // UpdateSprite reads all eight surrounding cells, so a change here can alter the look of
        // any of the eight.
        foreach ((int du, int dv) in new[] { (-1, 0), (0, -1), (-1, -1), (1, 0), (0, 1), (1, 1), (-1, 1), (1, -1) })
            GetMultiScenery(new GridIndex(tile.Index.u + du, tile.Index.v + dv))?.UpdateSprite();
    }
}
