using System.Globalization;
using System.Numerics;
using Stage;
using VARNEEngine;

/// <summary>
/// The game's building: its price with unlocking by player level and the gold price of copies beyond
/// the unlocked ones, the gold price of building it at once, the upgrade cost and time, the speed-up
/// prices, the crane check when an upgrade starts, the XP it grants, the upgrade sign, the moving arrow
/// while it is placed, the grey look while it waits for activation, and its info text.
/// </summary>
public class DUNBuilding : HappinessBuilding
{
    public const string MovingArrowIconKey = "MovingArrow";
    public const int MovingArrowIconPriority = 1010;

    /// <summary>The placing arrows' order on the effects layer: over the buildings, under the overlays.</summary>
    public const int PlacementArrowsOrder = 300;

    BuildingArrows? _placementArrows;

    /// <summary>The upgrade factors have one entry per level from 0 to 10; no template may go higher.</summary>
    public const int HighestLevel = 10;

    public SceneObject? movingArrowTemplate;
    public Currencies constructionXP = new();

    /// <summary>The player levels at which a further copy unlocks, ascending.</summary>
    public int[] unlockLevels = [];
    public int maxFacilities;
    public int buildMenuOrdering;
    public Island island;
    public SceneObject? upgradeSignTemplate;
    public Currencies baseUpgradeCost = new();
    public ROVA.VehicleType spawnsVehicleType = ROVA.VehicleType.None;
    protected readonly int[] _upgradeTimeFactor = [100, 25, 33, 43, 56, 73, 95, 124, 161, 209, 272];
    DUNIslandState? _islandState;
    public SceneObject? template;
    SceneObject? _upgradeSign;
    bool _subscribedToGameState;

    static bool errorSent;

    /// <summary>The island's state, found once among the parent objects.</summary>
    public DUNIslandState? IslandState
    {
        get
        {
            if (_islandState == null)
                _islandState = SceneObject.GetComponentInParent<DUNIslandState>() ?? IsometricIsland.GetParent(this)?.islandState;
            return _islandState;
        }
    }

    /// <summary>The template this building was copied from; its own object when not set.</summary>
    public SceneObject Template => template ?? SceneObject;

    /// <summary>The happiness the building gives; a change is passed on to its island.</summary>
    public override int Happiness
    {
        get => base.Happiness;
        set
        {
            int old = base.Happiness;
            base.Happiness = value;
            if (old != value)
                IslandState?.AddHappiness(value - old);
        }
    }

    static int PlayerLevel => DUNGameState.InstanceIfAvailable?.Level ?? 1;

    // ---- Prices and unlocking ----

    public override Currencies PurchasePrice
    {
        get
        {
            if (FreeBuildingReward.ActiveFor(SceneObject.Name) != null)
                return new Currencies(DUNGameState.GoldCurrency, 0m);
            Currencies price = initialPurchasePrice;
            if (unlockLevels.Length == 0)
                return price;
            DUNGameStats? stats = DUNGameStats.InstanceIfAvailable;
            int cash = stats?.CashCount(SceneObject.Name) ?? 0;
            int all = stats?.NumberOf(SceneObject.Name) ?? 0;
            if (!price.ContainsPositive(DUNGameState.GoldCurrency) && cash >= UnlockedCopies(PlayerLevel))
                price = new Currencies(DUNGameState.GoldCurrency, (decimal)goldCostAtMax);
            if (price.ContainsPositive(DUNGameState.GoldCurrency))
                price = (price + new Currencies(DUNGameState.GoldCurrency, ConstructionCostGoldPenalty * Math.Max(0, all - cash)))!;
            return price;
        }
    }

    /// <summary>The copies that the player's level allows to be bought for the normal price.</summary>
    public int UnlockedCopies(int level)
    {
        int i = Array.BinarySearch(unlockLevels, level);
        if (i < 0)
            return ~i;
        // Equal entries: count every one at or below the level.
        while (i + 1 < unlockLevels.Length && unlockLevels[i + 1] <= level)
            i++;
        return i + 1;
    }

    public override bool IsUnlocked => unlockLevels.Length == 0 || PlayerLevel >= unlockLevels[0];

    /// <summary>The level at which the next copy opens; 2147483647 when no further copy ever does.</summary>
    public int NextUnlockLevel
    {
        get
        {
            if (!IsUnlocked)
                return unlockLevels[0];
            int next = UnlockedCopies(PlayerLevel);
            return next < unlockLevels.Length ? unlockLevels[next] : int.MaxValue;
        }
    }

    public virtual decimal ConstructionCostGoldPenalty => DUNVariables.InstanceIfAvailable?.ConstructionCostGoldPenalty ?? 2m;

    /// <summary>
    /// The price of building the template's building and finishing it at once: its purchase price (cash
    /// or gold, as its own build button asks) and the gold speed-up of its whole construction, the same
    /// price the crane queue and the building's speed-up ask for that time. So finishing a 10-second
    /// build costs what speeding it up right after placing would, and a longer build costs more.
    /// </summary>
    public static Currencies GetImmediateConstructionCost(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        DUNBuilding building = template.GetComponent<DUNBuilding>()
            ?? throw new ArgumentException(template.Name + " has no DUNBuilding component", nameof(template));
        Currencies price = (building.PurchasePrice + new Currencies(DUNGameState.GoldCurrency, GetSpeedupCostGoldForSeconds(building.constructionTime)))!;
        return price.Round();
    }

    // ---- Upgrades ----

    /// <summary>
    /// The default rule: the activation cost while waiting for activation, otherwise a share of the base
    /// upgrade cost by level. Nothing is computed for a building that cannot be upgraded, so a maximum
    /// level of 0 never divides.
    /// </summary>
    public override Currencies UpgradeCost
    {
        get
        {
            if (CanActivate)
                return activationCost;
            if (!CanUpgrade || maximumLevel <= 0)
                return new Currencies();
            decimal cash = Math.Ceiling(baseUpgradeCost.GetValue(DUNGameState.CashCurrency) * (currentLevel + 1) / maximumLevel);
            return new Currencies(DUNGameState.CashCurrency, cash);
        }
    }

    public override int UpgradeTime
    {
        get
        {
            if (CanActivate)
                return activationTime;
            int index = activatable ? currentLevel : currentLevel + 1;
            if (index < 0 || index >= _upgradeTimeFactor.Length)
                return 0;
            int baseTime = activatable ? activationTime : constructionTime;
            return baseTime * _upgradeTimeFactor[index] / 100;
        }
    }

    /// <summary>Starts an upgrade with payment and the crane check; true when it started at once.</summary>
    public override bool StartUpgrade()
    {
        if (!CanUpgrade)
            return false;
        DUNBuilderManager? cranes = DUNBuilderManager.InstanceIfAvailable;
        if (cranes == null || cranes.CurrentBuildCount < cranes.MaxBuildCount)
        {
            PayAndStartUpgrade(0);
            return true;
        }
        Currencies extra = new(DUNGameState.GoldCurrency, 1m);
        if (PopupManager.InstanceIfAvailable is { } popups)
            popups.ShowTooMuchParallelBuildsPopup(() => PayAndStartUpgrade(1), null, extra);
        return false;
    }

    /// <summary>
    /// The paying step. It may run long after the offer was made (from the crane popup), so the upgrade
    /// is checked again first: nothing is paid for an upgrade that would then be refused.
    /// </summary>
    void PayAndStartUpgrade(int extraGold)
    {
        if (!this || !CanUpgrade || IsUpgrading)
        {
            Log.Warning(SceneObject.Name + ": the upgrade can no longer start; nothing was paid.");
            return;
        }
        Currencies cost = UpgradeCost;
        if (extraGold > 0)
            cost = (cost + new Currencies(DUNGameState.GoldCurrency, (decimal)extraGold))!;
        DUNGameState? state = DUNGameState.InstanceIfAvailable;
        if (state != null && !state.SpendCurrencies(cost, true, null))
            return;
        if (extraGold > 0)
            DUNBuilderManager.InstanceIfAvailable?.AddExpirableCrane(WallClock.UtcNow);
        base.StartUpgrade();
    }

    // ---- Speed-ups ----

    /// <summary>The whole seconds left of the running construction, upgrade or demolition.</summary>
    public long GetSecondsLeft()
    {
        if (state == DUNEnums.BuildingState.Constructing)
            return (long)ConstructionTimeLeft + 1;
        if (IsUpgrading)
            return (long)UpgradeTimeLeft + 1;
        if (state == DUNEnums.BuildingState.WaitingForDemolishing)
            return demolishTime;
        if (state == DUNEnums.BuildingState.Demolishing)
            return (long)DemolishTimeLeft + 1;
        return 0;
    }

    public virtual decimal SpeedupCostCash => GetSpeedupCostCashForSeconds(Math.Max(60, GetSecondsLeft()));

    public virtual decimal SpeedupCostGold => GetSpeedupCostGoldForSeconds(GetSecondsLeft());

    public virtual Currencies SpeedupProfit => Currencies.Zero;

    /// <summary>Three times a tenth of an hour's global profit for the time, at least 2250.</summary>
    public static decimal GetSpeedupCostCashForSeconds(long seconds)
    {
        decimal profit = DUNGameStats.InstanceIfAvailable?.GlobalProfitPerHour.GetValue(DUNGameState.CashCurrency) ?? 0m;
        decimal p = Math.Max(10000m, profit);
        decimal c = Math.Ceiling(p * seconds / 3600m / 10m);
        return 3m * Math.Max(750m, c);
    }

    /// <summary>One gold up to 49 minutes, then one more for every 50 minutes.</summary>
    public static decimal GetSpeedupCostGoldForSeconds(long seconds)
    {
        decimal minutes = Math.Ceiling(seconds / 60m);
        return minutes <= 15m ? 1m : Math.Floor(1m + (minutes / 50m));
    }

    public override bool InfoRequiresFrequentRefresh => IsBusy;

    public override bool CanSpeedup => IsBusy;

    bool IsBusy => IsUpgrading || state is DUNEnums.BuildingState.Constructing or DUNEnums.BuildingState.Demolishing;

    /// <summary>A placed, working building that needs a road and reaches none: its info shows the road warning in a text row.</summary>
    protected bool ShowsRoadWarning => state == DUNEnums.BuildingState.Normal && !IsUpgrading && checkForRoad && !CheckForRoad();

    public override List<DUNEnums.BuildingProperty> ShownProperties
    {
        get
        {
            List<DUNEnums.BuildingProperty> list = base.ShownProperties;
            if (state == DUNEnums.BuildingState.Preview && constructionXP.ContainsPositive(DUNGameState.XPCurrency))
                list.Add(DUNEnums.BuildingProperty.ConstructionXp);
            return list;
        }
    }

    // ---- Looks ----

    public void ShowIcon(DUNEnums.PlingType kind) => ShowIcon(kind, string.Empty);

    public void ShowIcon(DUNEnums.PlingType kind, string text)
    {
        if (IconManager.InstanceIfAvailable is { } icons)
            icons.Show(kind, text, PlingPosition);
    }

    public void ShowIcon(DUNEnums.PlingType kind, string text, string xpText)
    {
        if (IconManager.InstanceIfAvailable is { } icons)
            icons.Show(kind, text, xpText, PlingPosition);
    }

    public void ShowIcon(DUNEnums.PlingType kind, string text, string xpText, string secondXPText)
    {
        if (IconManager.InstanceIfAvailable is { } icons)
            icons.Show(kind, text, xpText, secondXPText, PlingPosition);
    }

    // The top centre of what the building draws.
    Vector3 PlingPosition
    {
        get
        {
            Bounds bounds = RendererBounds;
            return new Vector3(bounds.Center.X, bounds.Center.Y + (bounds.Size.Y * 0.5f), bounds.Center.Z);
        }
    }

    /// <summary>The arrows round the footprint while the building is placed or moved; made on the first placing.</summary>
    public BuildingArrows? PlacementArrows => _placementArrows;

    public void ShowMovingArrow()
    {
        GridTileIcon.Instance(this).SetIcon(MovingArrowIconKey, DUNEnums.BuildingIcon.MoveArrow, movingArrowTemplate, MovingArrowIconPriority);
        if (tile == null)
            return;
        _placementArrows ??= BuildingArrows.Create(Transform, tile.Grid, PlacementArrowsOrder);
        // A flip swaps the footprint; the arrows follow every change of the tile's place.
        tile.DidUpdateTransformEvent -= SurroundFootprint;
        tile.DidUpdateTransformEvent += SurroundFootprint;
        SurroundFootprint(tile);
    }

    public void HideMovingArrow()
    {
        GridTileIcon.Instance(this).RemoveIcon(MovingArrowIconKey);
        if (tile != null)
            tile.DidUpdateTransformEvent -= SurroundFootprint;
        _placementArrows?.SetEnabled(false);
    }

    void SurroundFootprint(GridTile placed)
    {
        if (_placementArrows != null)
            _placementArrows.SurroundTile(placed);
    }

    /// <summary>Shows the upgrade sign while the player, from level 10, can afford an upgrade.</summary>
    public void CheckUpgradePossible()
    {
        DUNGameState? game = DUNGameState.InstanceIfAvailable;
        bool show = game != null
            && game.Level > 9
            && state == DUNEnums.BuildingState.Normal
            && Activated
            && currentLevel < maximumLevel
            && !IsUpgrading
            && CanUpgrade
            && UpgradeCost.GetValue(DUNGameState.CashCurrency) <= game.Balance.GetValue(DUNGameState.CashCurrency);
        if (show)
            ShowUpgradeSign();
        else
            HideUpgradeSign();
    }

    public bool UpgradeSignShown => _upgradeSign != null && _upgradeSign.ActiveSelf;

    public void ShowUpgradeSign()
    {
        if (_upgradeSign == null)
        {
            if (upgradeSignTemplate == null)
            {
                if (!errorSent)
                {
                    errorSent = true;
                    Log.Error(SceneObject.Name + ": no upgrade sign template to show.");
                }
                return;
            }
            _upgradeSign = TemplateObjects.Copy(upgradeSignTemplate, Transform);
            if (_upgradeSign == null)
                return;
            if (tile != null)
                tile.DidUpdateTransformEvent += DidUpdateTileTransform;
        }
        _upgradeSign.SetActive(true);
        PlaceUpgradeSign();
    }

    public void HideUpgradeSign() => _upgradeSign?.SetActive(false);

    void DidUpdateTileTransform(GridTile updated) => PlaceUpgradeSign();

    void PlaceUpgradeSign()
    {
        if (_upgradeSign == null)
            return;
        _upgradeSign.Transform.LocalPosition = Vector3.Zero;
        if (_upgradeSign.GetComponent<SpriteRenderer>() is { } signRenderer && tile?.spriteRenderer is { } own)
            signRenderer.SortingOrder = own.SortingOrder + 1;
    }

    public virtual bool UseGreyShader => activatable && currentLevel == 0;

    /// <summary>The grey look of a building that waits for its activation, or its own colours again.</summary>
    public void SetGreyShader(bool on)
    {
        Material material = new(on ? Shader.Greyscale : Shader.Default);
        foreach (Animator animator in SceneObject.GetComponentsInChildren<Animator>(true))
            animator.Enabled = !on;
        if (tile?.spriteRenderer is { } sprite)
            sprite.Material = material;
        if (tile?.bottomRenderer is { } bottom)
            bottom.Material = material;
    }

    /// <summary>The road type of the first neighbouring tile that carries a road; 0 when none.</summary>
    public int GetClosestRoadType()
    {
        if (tile?.Grid is not { } grid)
            return 0;
        foreach (GridTile neighbour in grid.GetNeighbourTiles(tile))
        {
            if (neighbour != null && neighbour.GetComponent<ROVA.Road>() is { } road)
                return (int)road.RoadType;
        }
        return 0;
    }

    // ---- Life ----

    protected override void OnCreated()
    {
        base.OnCreated();
        if (DUNGameState.InstanceIfAvailable is { } game)
        {
            game.ValueChangedEvent += OnGameStateValueChanged;
            _subscribedToGameState = true;
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_subscribedToGameState && DUNGameState.InstanceIfAvailable is { } game)
            game.ValueChangedEvent -= OnGameStateValueChanged;
        _subscribedToGameState = false;
        if (tile != null)
            tile.DidUpdateTransformEvent -= DidUpdateTileTransform;
    }

    void OnGameStateValueChanged(string key, object? oldValue, object? newValue)
    {
        if (key is DUNGameState.EarnedBalanceKey or DUNGameState.GiftedBalanceKey)
            CheckUpgradePossible();
    }

    public override void OnDeserialized()
    {
        base.OnDeserialized();
        if (!this)
            return;
        if (UseGreyShader)
            SetGreyShader(true);
        CheckUpgradePossible();
        if (IsBusy)
            UpdateOverlay();
    }

    public override void OnGridTileStatusChanged(DUNEnums.Status oldStatus)
    {
        base.OnGridTileStatusChanged(oldStatus);
        if (!this || tile == null)
            return;
        if (tile.CurrentStatus is DUNEnums.Status.Preview or DUNEnums.Status.Moving)
            ShowMovingArrow();
        else if (oldStatus is DUNEnums.Status.Preview or DUNEnums.Status.Moving)
            HideMovingArrow();
    }

    public override void OnConstructionStarted()
    {
        base.OnConstructionStarted();
        FreeBuildingReward.ActiveFor(SceneObject.Name)?.Claim();
        if (!activatable)
        {
            GrantConstructionXP();
            if (tile != null && tile.gridSizeU * tile.gridSizeV >= 2 && DUNGameStats.InstanceIfAvailable is { } stats)
            {
                stats.AddGlobalBuildingsBuilt(1);
                if (initialPurchasePrice.ContainsPositive(DUNGameState.GoldCurrency))
                    stats.AddGoldBuilding();
            }
        }
        if (DUNTutorialManager.IsAvailable)
            DUNTutorialManager.Instance?.OverrideBuildingConstructionTime(this);
        UpdateOverlay();
    }

    /// <summary>Refreshes the building's overlay on the next frame.</summary>
    public void UpdateOverlay()
    {
        if (overlayController != null && VARNE.Scheduling.Scheduler.Instance is { } scheduler)
        {
            OverlayController overlay = overlayController;
            scheduler.ExecuteNextFrame(SceneObject, () =>
            {
                if (overlay)
                    overlay.UpdateOverlay();
            });
        }
    }

    void TellTraffic()
    {
        if (tile != null && SceneObject.FindObjectOfType<DUNVehicleManager>() is { } traffic)
            traffic.BuildingStateChanged(tile);
    }

    public override void ClickHandler(SceneObject clicked)
    {
        base.ClickHandler(clicked);
        if (activatable && !Activated && !IsUpgrading)
        {
            OpenPopup(DUNEnums.BuildingPopupContent.Activate);
            return;
        }
        if (overlayController != null)
        {
            if (state is DUNEnums.BuildingState.WaitingForDemolishing or DUNEnums.BuildingState.Demolishing || !VadoZeZadeZidudUvudeve.IsAvailable)
                return;
            VadoZeZadeZidudUvudeve.Instance!.OnClick(overlayController);
            return;
        }
        Log.Error(SceneObject.Name + ": we should have an overlay controller.");
        OpenPopup(DUNEnums.BuildingPopupContent.Info);
    }

    void OpenPopup(DUNEnums.BuildingPopupContent content) =>
        PopupManager.InstanceIfAvailable?.RequestFirstPopup(typeof(BuildingPopupState), opened =>
        {
            if (opened is BuildingPopupState popup && this)
                popup.SetBuildingAndContent(this, content);
        });

    public override void OnDemolishStarted()
    {
        base.OnDemolishStarted();
        UpdateOverlay();
        TellTraffic();
    }

    public override void OnDemolishCancelled()
    {
        base.OnDemolishCancelled();
        UpdateOverlay();
        TellTraffic();
    }

    void GrantConstructionXP()
    {
        decimal xp = constructionXP.GetValue(DUNGameState.XPCurrency);
        if (xp <= 0m || DUNGameState.InstanceIfAvailable is not { } game)
            return;
        game.EarnCurrencies(new Currencies(DUNGameState.XPCurrency, xp));
        ShowIcon(DUNEnums.PlingType.XP, xp.ToString("0", CultureInfo.InvariantCulture));
    }

    public override void OnConstructionCompleted()
    {
        base.OnConstructionCompleted();
        HideMovingArrow();
        CheckUpgradePossible();
        TellTraffic();
    }

    public override void OnUpgradeStarted()
    {
        if (Activated)
            DUNGameStats.InstanceIfAvailable?.AddNumberOfUpgrades(1);
        else
            GrantConstructionXP();
        base.OnUpgradeStarted();
        CheckUpgradePossible();
        UpdateOverlay();
    }

    public override void OnUpgradeCompleted(double time)
    {
        base.OnUpgradeCompleted(time);
        if (currentLevel == HighestLevel)
            DUNGameStats.InstanceIfAvailable?.AddNumberOfLevel10Upgrades(1);
        if (activatable && currentLevel == 1)
            SetGreyShader(UseGreyShader);
        CheckUpgradePossible();
    }

    public override void OnUpgradeIconClicked(SceneObject clicked)
    {
        base.OnUpgradeIconClicked(clicked);
        ClickHandler(clicked);
    }

    public override string InfoText()
    {
        if (IsUpgrading)
            return string.Format(CultureInfo.InvariantCulture, Localization.GetText("upgrading_to_level"), activatable ? currentLevel : currentLevel + 1)
                + "\n" + string.Format(CultureInfo.InvariantCulture, Localization.GetText("upgrade_time_left"), Formatter.FormatTimeLeft(UpgradeTimeLeft)) + SpeedupBlock();
        if (state == DUNEnums.BuildingState.Demolishing)
            return string.Format(CultureInfo.InvariantCulture, Localization.GetText("destroy_time_left"), Formatter.FormatTimeLeft(DemolishTimeLeft)) + SpeedupBlock();
        if (state == DUNEnums.BuildingState.Constructing)
            return string.Format(CultureInfo.InvariantCulture, Localization.GetText("construction_time_left"), Formatter.FormatTimeLeft(ConstructionTimeLeft)) + SpeedupBlock();
        if (state != DUNEnums.BuildingState.Preview && !CanActivate)
            return base.InfoText();
        var text = new System.Text.StringBuilder();
        if (tile != null && tile.requiredGridType is > 0 and < 99)
        {
            string surface = "surfacetype_" + ((DUNEnums.ElementType)tile.requiredGridType).ToString().ToLowerInvariant();
            text.Append("[b]").Append(string.Format(CultureInfo.InvariantCulture, Localization.GetText("must_be_built_on"), Localization.GetText(surface))).Append("[/b]\n");
        }
        if (activatable)
            text.Append(string.Format(CultureInfo.InvariantCulture, Localization.GetText("activation_cost"), DUNUtilities.LocalizedString(UpgradeCost), activationTime));
        else
            text.Append(Localization.GetText("construction_time")).Append(": ").Append(Formatter.FormatTimeLeft(constructionTime));
        if (!activatable && maxFacilities > 0)
        {
            if (PurchasePrice.Contains(DUNGameState.CashCurrency))
                text.Append('\n').Append(string.Format(CultureInfo.InvariantCulture, Localization.GetText("building_max_facilities"), maxFacilities));
            else if ((DUNGameStats.InstanceIfAvailable?.NumberOf(CachedName) ?? 0) is int placed and > 0)
                text.Append('\n').Append(string.Format(CultureInfo.InvariantCulture, Localization.GetText("building_costs_gold_max_facilities"), placed));
        }
        if (state == DUNEnums.BuildingState.Preview && tile != null)
            text.Append('\n').Append(Localization.GetText("size")).Append(": ").Append(tile.gridSizeU).Append('x').Append(tile.gridSizeV);
        if (constructionXP.ContainsPositive(DUNGameState.XPCurrency))
            text.Append('\n').Append(Localization.GetText("experience")).Append(": ").Append(DUNUtilities.LocalizedString(constructionXP));
        return text.ToString();
    }

    string SpeedupBlock() =>
        "\n\n" + string.Format(CultureInfo.InvariantCulture, Localization.GetText("BUILDING_INFO_SPEED_UP"), SpeedupCostGold, SpeedupCostCash);
}
