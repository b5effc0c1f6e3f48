using Stage;
using VARNEEngine;

// Placing, moving, road dragging and demolition: each starts the builder or destroyer and hands the
// confirm bar's buttons to this controller until the player confirms or cancels.
public partial class Dunmere
{
    /// <summary>One new building being bought on OK: its game building, the price and the crane hire in gold.</summary>
    public sealed record Purchase(DUNBuilding Building, Currencies Cost, decimal ExtraCraneCost, bool Instant);

    /// <summary>The hint shown while placing: the template's ground when it needs beach or water, else the default.</summary>
    public static string? GetHintKey(string? defaultValue, SceneObject? obj)
    {
        if (obj != null && obj.GetComponent<GridTile>() is { } tile)
        {
            if (tile.requiredGridType == (int)DUNEnums.ElementType.Beach)
                return "building_tile_type_beach";
            if (tile.requiredGridType == (int)DUNEnums.ElementType.Water)
                return "building_tile_type_water";
        }
        return defaultValue;
    }

    Builder? FlowBuilder => isometricIsland != null ? isometricIsland.builder : null;

    Destroyer? FlowDestroyer => isometricIsland != null ? isometricIsland.destroyer : null;

    /// <summary>Starts placing a new copy of the template; instant pays the immediate-construction price on OK.</summary>
    public void StartBuilding(SceneObject buildingPrefab, bool instant)
    {
        ArgumentNullException.ThrowIfNull(buildingPrefab);
        if (FlowBuilder is not { } builder)
        {
            Log.Warning("No builder to place " + buildingPrefab.Name);
            return;
        }
        builder.BeginBuild(buildingPrefab);
        SetupConfirmState(true, GetHintKey("help_building_drag_to_empty_space", buildingPrefab), instant);
        FollowPlacement(builder);
    }

    /// <summary>Lifts a placed building to place it again; unmovable buildings stay.</summary>
    public void StartMoving(SceneObject building)
    {
        ArgumentNullException.ThrowIfNull(building);
        if (building.GetComponent<Building>() is not { movable: true })
        {
            Log.Warning("Trying to move an unmovable building; aborting move");
            return;
        }
        if (FlowBuilder is not { } builder)
            return;
        builder.BeginMove(building);
        SetupConfirmState(true, GetHintKey(null, building), false);
        FollowPlacement(builder);
    }

    string? _placementHint;
    Builder? _followed;

    /// <summary>
    /// While a building is positioned, the confirm bar's hint says why it cannot stand where it is, and
    /// goes back to its own hint as soon as it can.
    /// </summary>
    void FollowPlacement(Builder builder)
    {
        _placementHint = FlowFsm?.CurrentState is HUDConfirmState confirm ? confirm.ConfirmView?.HintLabel?.Text : null;
        UnfollowPlacement();
        _followed = builder;
        builder.CurrentTileMovedEvent += OnPlacementMoved;
        if (builder.CurrentTile is { } tile)
            OnPlacementMoved(tile, builder.CanBuild());
    }

    void UnfollowPlacement()
    {
        if (_followed != null)
            _followed.CurrentTileMovedEvent -= OnPlacementMoved;
        _followed = null;
    }

    void OnPlacementMoved(GridTile tile, bool canBuild)
    {
        if (FlowFsm?.CurrentState is not HUDConfirmState confirm || _followed is not { IsBuilding: true } builder)
        {
            UnfollowPlacement();
            return;
        }
        if (canBuild)
        {
            if (_placementHint != null)
                confirm.SetHintText(_placementHint);
            else
                confirm.ConfirmView?.HideHint();
        }
        else
        {
            confirm.SetHintText(RefusalText(builder.WhyCannotBuild(), tile));
        }
    }

    /// <summary>The player's words for why a tile cannot stand where it is.</summary>
    public static string RefusalText(Builder.Refusal refusal, GridTile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        return refusal switch
        {
            Builder.Refusal.NoLand => Localization.GetText("placement_no_land"),
            Builder.Refusal.WrongGround => string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("must_be_built_on"), SurfaceName(tile.requiredGridType)),
            Builder.Refusal.NotBought => Localization.GetText("buy_expansion_first"),
            Builder.Refusal.Occupied => Localization.GetText("placement_occupied"),
            _ => string.Empty,
        };
    }

    static string SurfaceName(int elementType)
    {
        string name = Enum.IsDefined(typeof(DUNEnums.ElementType), elementType)
            ? ((DUNEnums.ElementType)elementType).ToString().ToLowerInvariant()
            : elementType.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Localization.GetText("surfacetype_" + name);
    }

    public void StartBuildingRoad(SceneObject roadTemplate)
    {
        ArgumentNullException.ThrowIfNull(roadTemplate);
        if (FlowBuilder is not { } builder)
            return;
        builder.BeginRoad(roadTemplate);
        SetupConfirmState(false, "help_build_roads", false);
    }

    public void StartDestroying()
    {
        if (FlowDestroyer is not { } destroyer)
        {
            Log.Warning("No destroyer on this island");
            return;
        }
        destroyer.StartSelecting();
        SetupConfirmState(false, "help_destroy", false);
    }

    FiniteStateMachine? FlowFsm => fsm != null ? fsm : fsm = PopupManager.InstanceIfAvailable?.Fsm ?? SceneObject.FindObjectOfType<FiniteStateMachine>();

    void SetupConfirmState(bool flip, string? hintKey, bool instant)
    {
        HUDConfirmState? confirm = FlowFsm?.SwitchState<HUDConfirmState>();
        if (confirm == null)
        {
            Log.Warning("No confirm bar to place with");
            return;
        }
        if (flip)
            confirm.ShowFlipButton();
        if (hintKey != null)
            confirm.SetHintText(Localization.GetText(hintKey));
        if (instant)
            confirm.OKEvent += FinishInstant;
        else
            confirm.OKEvent += FinishRegular;
        confirm.CancelEvent += CancelBuilding;
        if (flip)
            confirm.FlipEvent += FlipBuilding;
    }

    public bool FinishRegular() => FinishBuilding(false);

    public bool FinishInstant() => FinishBuilding(true);

    /// <summary>The confirm bar's OK: false keeps the bar (the tile cannot stand there).</summary>
    public bool FinishBuilding(bool instant)
    {
        Builder? builder = FlowBuilder;
        if (builder != null && builder.IsBuildingRoad)
        {
            builder.FinishRoad();
        }
        else if (builder != null && builder.IsBuilding)
        {
            if (!builder.CanBuild())
            {
                // The bar stays; it says why, and the log keeps it.
                if (builder.CurrentTile is { } refused)
                {
                    Builder.Refusal why = builder.WhyCannotBuild();
                    Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} cannot stand at {1}: {2}", refused.SceneObject.Name, refused.Index, why));
                    if (FlowFsm?.CurrentState is HUDConfirmState refusing)
                        refusing.SetHintText(RefusalText(why, refused));
                }
                return false;
            }
            GridTile? tile = builder.CurrentTile;
            if (tile != null && tile.CurrentStatus == DUNEnums.Status.Moving)
            {
                builder.FinishBuild();
            }
            else
            {
                if (tile == null || tile.GetComponent<DUNBuilding>() is not { } building)
                {
                    CancelBuilding();
                    return false;
                }
                Currencies cost = instant ? DUNBuilding.GetImmediateConstructionCost(building.SceneObject) : building.PurchasePrice;
                DUNBuilderManager? cranes = DUNBuilderManager.InstanceIfAvailable;
                if (cranes != null && cranes.CurrentBuildCount >= cranes.MaxBuildCount && building.GetType() != typeof(DUNDecoration))
                {
                    var purchase = new Purchase(building, cost, 1m, instant);
                    PopupManager.InstanceIfAvailable?.ShowTooMuchParallelBuildsPopup(
                        () => Buy(purchase),
                        () => FlowBuilder?.CancelBuild(),
                        new Currencies(DUNGameState.GoldCurrency, 1m));
                    RemoveConfirmEventHandlers();
                    return true;
                }
                Buy(new Purchase(building, cost, 0m, instant));
            }
        }
        else if (FlowDestroyer is { IsSelecting: true } destroyer)
        {
            destroyer.DestroySelection();
        }
        else
        {
            Log.Warning("Don't know what we're finishing.");
        }
        RemoveConfirmEventHandlers();
        return true;
    }

    /// <summary>Pays for a new building and builds it; a refused payment cancels the placement and takes nothing.</summary>
    public void Buy(Purchase purchase)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        Currencies cost = purchase.Cost;
        if (purchase.ExtraCraneCost > 0m)
            cost = (cost + new Currencies(DUNGameState.GoldCurrency, purchase.ExtraCraneCost))!;
        if (DUNGameState.InstanceIfAvailable is not { } state)
        {
            Log.Error("Cannot find DUNGameState component");
            FlowBuilder?.CancelBuild();
            return;
        }
        state.SpendCurrencies(cost, true, (success, spent) => Bought(purchase, success, spent));
    }

    void Bought(Purchase purchase, bool success, Currencies spent)
    {
        Builder? builder = FlowBuilder;
        if (!success)
        {
            // The placement may have gone with the island or another cancel; only a live one is taken back.
            if (builder != null && builder.IsBuilding)
                builder.CancelBuild();
            return;
        }
        int craneGold = (int)MathF.Round((float)purchase.ExtraCraneCost, MidpointRounding.ToEven);
        int spentGold = (int)MathF.Round((float)spent.GetValue(DUNGameState.GoldCurrency), MidpointRounding.ToEven);
        DUNGameStats? stats = DUNGameStats.InstanceIfAvailable;
        if (spentGold > 0 && stats != null)
        {
            if (purchase.Building.initialPurchasePrice.ContainsPositive(DUNGameState.GoldCurrency))
                stats.AddGoldSpent_GoldBuildings(spentGold - craneGold);
            else
                stats.AddGoldSpent_CashBuildings(spentGold - craneGold);
        }
        if (craneGold > 0)
        {
            stats?.AddGoldSpent_CraneHire(craneGold);
            DUNBuilderManager.InstanceIfAvailable?.AddExpirableCrane(WallClock.UtcNow);
        }
        if (spent.GetValue(DUNGameState.CashCurrency) > 0m)
            stats?.AddCashBuilding(purchase.Building.SceneObject.Name);
        else if (spentGold > 0)
            DUN.Analytics.SpendVirtualCurrency(DUNGameState.GoldCurrency, "construction", spentGold);
        GridTile? built = builder?.FinishBuild();
        // An instant build is paid for finishing at once, also when its payment waited on a popup.
        if (purchase.Instant && built != null && built.GetComponent<Building>() is { } standing)
            standing.FinishConstruction();
    }

    /// <summary>The confirm bar's Cancel: takes back whatever is under way.</summary>
    public bool CancelBuilding()
    {
        Builder? builder = FlowBuilder;
        if (builder != null && builder.IsBuildingRoad)
            builder.CancelRoad();
        else if (builder != null && builder.IsBuilding)
            builder.CancelBuild();
        else if (FlowDestroyer is { IsSelecting: true } destroyer)
            destroyer.CancelSelecting();
        else
            Log.Warning("Don't know what we're canceling.");
        RemoveConfirmEventHandlers();
        return true;
    }

    /// <summary>The confirm bar's Flip: mirrors the tile being placed; the bar stays.</summary>
    public bool FlipBuilding()
    {
        if (FlowBuilder is { IsBuilding: true, CurrentTile: { } tile } builder)
            builder.UpdateBuild(!tile.Mirrored);
        return false;
    }

    public void RemoveConfirmEventHandlers()
    {
        UnfollowPlacement();
        if (FlowFsm?.CurrentState is not HUDConfirmState confirm)
        {
            Log.Warning("Unable to remove event handlers because current state is no longer HUDConfirmState");
            return;
        }
        confirm.OKEvent -= FinishInstant;
        confirm.OKEvent -= FinishRegular;
        confirm.CancelEvent -= CancelBuilding;
        confirm.FlipEvent -= FlipBuilding;
    }

    /// <summary>Every building template the build script builds: residential, community, commercial, then decorations.</summary>
    public IEnumerable<SceneObject> AllBuildingTemplates() =>
        residentialTemplates.Concat(communityTemplates).Concat(commercialTemplates).Concat(decorationTemplates);

    /// <summary>While a road is dragged, extends it to a free cell of the grid.</summary>
    public void TryUpdateRoad(GridIndex index)
    {
        if (FlowBuilder is not { IsBuildingRoad: true } builder || isometricIsland?.grid is not { } grid)
            return;
        if (index.isInvalid || !grid.IsWithinBounds(index) || grid[index].tile != null)
            return;
        builder.UpdateRoad(index);
    }
}
