using VARNEEngine;

public partial class PopupManager
{
    /// <summary>The queue of constructions and upgrades, with their cranes.</summary>
    public void ShowCraneQueuePopup() => RequestFirstPopup<CraneQueuePopupState>(_ => { });

    /// <summary>The queue of buildings waiting for the bulldozer.</summary>
    public void ShowBulldozerQueuePopup() => RequestFirstPopup<BulldozerQueuePopupState>(_ => { });

    /// <summary>The choice of road to build.</summary>
    public void OpenRoadMenu() => RequestFirstPopup<RoadSelectionPopupState>();

    /// <summary>Shows, at the end of the queue, the currencies the player has been given.</summary>
    public void ShowReceiveRewardPopup(Currencies currencies)
    {
        ArgumentNullException.ThrowIfNull(currencies);
        RequestPopup<ReceiveRewardPopupState>(popup =>
        {
            DUN.Analytics.ScreenView("receive_currencies");
            popup.SetCurrencyReward(currencies);
        });
    }

    /// <summary>The speed-up popup of one building, ahead of the waiting popups.</summary>
    public void ShowBuildingSpeedupPopup(DUNBuilding building)
    {
        ArgumentNullException.ThrowIfNull(building);
        RequestFirstPopup<BuildingSpeedupPopupState>(popup => popup.SetBuilding(building));
    }
}
