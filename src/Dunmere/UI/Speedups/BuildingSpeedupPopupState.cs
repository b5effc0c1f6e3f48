using Stage;
using VARNE.Scheduling;
using VARNEEngine;

/// <summary>
/// The speed-up popup of one building under construction, being upgraded or being demolished: pay its
/// cash price, its gold price or, when the game server allows it and a video is ready, watch a rewarded
/// video instead. Prices and time are refreshed every second; the popup closes itself once the work is over.
/// </summary>
public class BuildingSpeedupPopupState : PopupBaseState
{
    /// <summary>The refresh's method name, as the engine's repeating call knows it.</summary>
    public const string RefreshMethod = nameof(UpdateInfo);

    // The design's field names.
    DUNBuilding? _building;
    decimal _cashcost;
    decimal _goldcost;
    DUNBuilding? _videoUpspeedingBuilding;

    public DUNBuilding? Building => _building;

    public decimal CashCost => _cashcost;

    public decimal GoldCost => _goldcost;

    /// <summary>The building whose video speed-up waits for its video to end, or null.</summary>
    public DUNBuilding? VideoPendingBuilding => _videoUpspeedingBuilding;

    /// <summary>What the last refresh offered: the video alone, or cash and gold.</summary>
    public bool VideoOnly { get; private set; }

    /// <summary>Seconds of work left at the last refresh.</summary>
    public double SecondsLeft { get; private set; }

    BuildingSpeedupPopupView? SpeedupView => View as BuildingSpeedupPopupView;

    /// <inheritdoc/>
    public override void Enter(State? oldState)
    {
        bool fresh = !IsInState;
        base.Enter(oldState);
        if (fresh)
        {
            CancelInvoke(RefreshMethod);
            InvokeRepeating(RefreshMethod, 1f, 1f);
        }
    }

    /// <inheritdoc/>
    public override void Leave(State? newState)
    {
        base.Leave(newState);
        // A popup stacked over this one leaves it open, refreshing underneath.
        if (IsInState)
            return;
        CancelInvoke(RefreshMethod);
        _building = null;
    }

    public void SetBuilding(DUNBuilding building)
    {
        ArgumentNullException.ThrowIfNull(building);
        _building = building;
        UpdateInfo();
    }

    /// <summary>The per-second refresh: time left, both prices and whether only the video is offered.</summary>
    public void UpdateInfo()
    {
        if (!IsInState || _building == null)
            return;
        if (!_building || !TryTimeLeft(_building, out double secondsLeft))
        {
            ClosePopup(null, true, false);
            return;
        }
        SecondsLeft = secondsLeft;
        _cashcost = _building.SpeedupCostCash;
        _goldcost = _building.SpeedupCostGold;
        VideoOnly = OffersVideo(_building, secondsLeft, _goldcost);
        SpeedupView?.UpdateInfo(_building, secondsLeft, _cashcost, _goldcost, VideoOnly);
        SpeedupView?.SetBuildingSprites(_building);
    }

    /// <summary>The seconds left of the building's work; false when it does no work that can be sped up.</summary>
    public static bool TryTimeLeft(DUNBuilding building, out double secondsLeft)
    {
        ArgumentNullException.ThrowIfNull(building);
        secondsLeft = 0;
        if (building.IsUpgrading)
            secondsLeft = building.UpgradeTimeLeft;
        else if (building.state is DUNEnums.BuildingState.WaitingForDemolishing or DUNEnums.BuildingState.Demolishing)
            secondsLeft = building.DemolishTimeLeft;
        else if (building.state == DUNEnums.BuildingState.Constructing)
            secondsLeft = building.ConstructionTimeLeft;
        else
            return false;
        return true;
    }

    /// <summary>Whether the video takes the place of the cash and gold prices for this building now.</summary>
    static bool OffersVideo(DUNBuilding building, double secondsLeft, decimal goldCost)
    {
        bool videoWork = building.IsUpgrading || building.state == DUNEnums.BuildingState.Constructing;
        if (DUNWebService.InstanceIfAvailable is not { } web)
            return false;
        bool ready = DUN.VideoAds1Manager.InstanceIfAvailable?.IsReady ?? false;
        return VideoOnlyRule(web.VideoSpeedupEnabled, web.VideoSpeedupMaxCurrency, web.VideoSpeedupMinSeconds, goldCost, secondsLeft, ready, videoWork);
    }

    /// <summary>
    /// The server's rule for the video speed-up: switched on, a gold price no higher than its maximum, more
    /// time left than its minimum, a video ready, and a construction or upgrade (never a demolition).
    /// </summary>
    public static bool VideoOnlyRule(bool enabled, int maxGold, int minSeconds, decimal goldCost, double secondsLeft, bool videoReady, bool constructionOrUpgrade) =>
        enabled && maxGold >= goldCost && secondsLeft > minSeconds && videoReady && constructionOrUpgrade;

    public void SpeedupCash()
    {
        if (_building == null)
            return;
        DUNBuilding building = _building;
        decimal price = _cashcost;
        ClosePopup(null, true, false);
        DUNGameState.InstanceIfAvailable?.SpendCurrencies(new Currencies(DUNGameState.CashCurrency, price), false, SpeedupBuildingAction(building));
    }

    public void SpeedupGold()
    {
        if (_building == null)
            return;
        DUNBuilding building = _building;
        decimal price = _goldcost;
        ClosePopup(null, true, false);
        Action<bool, Currencies> finish = SpeedupBuildingAction(building);
        // Reported once the gold is really spent: a refused payment, or one that waits for the shop, spends nothing yet.
        DUNGameState.InstanceIfAvailable?.SpendCurrencies(new Currencies(DUNGameState.GoldCurrency, price), false, (success, spent) =>
        {
            if (success)
                DUN.Analytics.SpendVirtualCurrency(DUNGameState.GoldCurrency, "upgrade_speedup", (long)Math.Round(spent.GetValue(DUNGameState.GoldCurrency), MidpointRounding.ToEven));
            finish(success, spent);
        });
    }

    public void SpeedupVideo()
    {
        DUNBuilding? building = _building;
        ClosePopup(null, true, false);
        if (_videoUpspeedingBuilding != null || building == null)
            return;
        if (DUN.VideoAds1Manager.InstanceIfAvailable is not { } videos)
            return;
        // Marked before the show: a video that ends at once calls back before ShowAd returns.
        _videoUpspeedingBuilding = building;
        if (!videos.ShowAd(OnVideoWatched))
            _videoUpspeedingBuilding = null;
    }

    public void OnVideoWatched(bool watched, bool clicked)
    {
        DUNBuilding? building = _videoUpspeedingBuilding;
        _videoUpspeedingBuilding = null;
        if (watched && building != null && building)
            SpeedupBuildingAction(building)(true, Currencies.Zero);
    }

    /// <summary>What a successful payment does: counts the speed-up with the gold spent and finishes the building's work.</summary>
    public static Action<bool, Currencies> SpeedupBuildingAction(DUNBuilding building)
    {
        ArgumentNullException.ThrowIfNull(building);
        return (success, spent) =>
        {
            if (!success)
                return;
            int gold = (int)Math.Round((float)(spent?.GetValue(DUNGameState.GoldCurrency) ?? 0m), MidpointRounding.ToEven);
            DUNGameStats.InstanceIfAvailable?.AddSpeedupExecuted(gold);
            if (!building)
            {
                Log.Warning("The building sped up is gone; there is no work left to finish.");
                return;
            }
            if (building.IsUpgrading)
            {
                building.FinishUpgrade();
            }
            else if (building.state == DUNEnums.BuildingState.Constructing)
            {
                building.FinishConstruction();
            }
            else if (building.state == DUNEnums.BuildingState.WaitingForDemolishing)
            {
                // Paid for while still in the queue: its demolition starts now and ends at once, as the queue's own speed-up does.
                building.StartDemolishing(Timing.time);
                building.FinishDemolishing();
            }
            else if (building.state == DUNEnums.BuildingState.Demolishing)
            {
                building.FinishDemolishing();
            }
        };
    }
}
