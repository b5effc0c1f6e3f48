/*
 * Turns button presses into calls on the HUD state reached through Hud; each such call is skipped
 * while the view holds no HUDState. Some handlers add view work of their own. The gold and cash
 * buttons do nothing while the world map is visible. A long press on the eye switches on the
 * static commercial timer flag, refreshes the building overlays and schedules HideCommercialTimers
 * to undo both. A like is followed by SetLikeButton, which redraws the button from the login, the
 * visited player and the votes left.
 */
using Stage;

/// <summary>The HUD view's click handlers: each forwards to an operation of the HUD state.</summary>
public partial class HUDView
{
    public const float CommercialTimersSeconds = 5f;

    static bool WorldMapVisible => WorldMapController.InstanceIfAvailable?.IsWorldMapVisible == true;

    public void OnAddGoldClicked()
    {
        if (!WorldMapVisible)
            Hud?.OpenShopPopup(DUNEnums.ShopType.shop_gold);
    }

    public void OnAddCashClicked()
    {
        if (!WorldMapVisible)
            Hud?.OpenShopPopup(DUNEnums.ShopType.shop_cash);
    }

    public void OnShopClicked() => Hud?.OpenShopPopup();

    public void OnSaleClicked() => Hud?.OpenSalePopup();

    public void OnSettingsClicked() => Hud?.OpenSettingsPopup();

    public void OnLeaderboardsClicked() => Hud?.OpenLeaderboardsPopup();

    public void OnSocialClicked() => Hud?.OpenSocialPopup();

    public void OnRewardsClicked() => Hud?.OpenRewardsPopup();

    public void OnCranesClicked() => Hud?.OpenCranesPopup();

    public void OnBulldozerClicked() => Hud?.OpenBulldozerPopup();

    public void OnRoadsClicked() => Hud?.OpenRoadSelectionPopup();

    public void OnCityAdvisorClicked() => Hud?.OpenCityAdvisorPopup();

    public void OnSpeedUpTimeClicked() => Hud?.SpeedUpTime();

    public void OnWorldMapClicked()
    {
        Hud?.OpenWorldMap();
        worldMapExclamationMark?.SceneObject.SetActive(false);
    }

    public void OnShowUpgradesClicked() => Hud?.ToggleUpgradeLevelView();

    public void OnDemolishClicked() => Hud?.StartDestroying();

    /// <summary>
    /// While the long press has the timers on screen, a click is ignored, so the buildings cannot
    /// be hidden until HideCommercialTimers clears the flag.
    /// </summary>
    public void OnEyeClicked()
    {
        if (!CommercialOverlayController.showCommercialTimers)
            Hud?.ToggleBuildingsHidden();
    }

    /// <summary>Shows every shop's profit timer for a few seconds.</summary>
    public void OnEyeLongPress()
    {
        CommercialOverlayController.showCommercialTimers = true;
        UpdateCommercialOverlays();
        // Invoke finds the method by its name, so HideCommercialTimers must stay callable without
        // arguments; nameof keeps the string right through a rename.
        Invoke(nameof(HideCommercialTimers), CommercialTimersSeconds);
    }

    public void HideCommercialTimers()
    {
        // The flag changes before the refresh, here and in OnEyeLongPress, so each UpdateOverlay
        // runs with the new value.
        CommercialOverlayController.showCommercialTimers = false;
        UpdateCommercialOverlays();
    }

    public void OnQuitTutorialClicked() => Hud?.QuitTutorial();

    public void OnHomeClicked() => Hud?.StopVisiting();

    public void OnLikeClicked()
    {
        Hud?.Like();
        // Runs after Like, so the button and the count are redrawn from what the registrar holds
        // once the call has returned.
        SetLikeButton();
    }

    public void OnWatchVideoClicked() => Hud?.WatchVideo();

    public void OnEffectCollectClicked() => Hud?.ShowAdBuildingEffectPopup("boost_button_bank");

    public void OnEffectTimeClicked() => Hud?.ShowAdBuildingEffectPopup("boost_button_cinema");

    public void OnEffectCraneClicked() => Hud?.ShowAdBuildingEffectPopup("boost_button_construction_trailer");

    public void OnFacebookClicked() => Hud?.OpenFacebook();

    public void OnGameFacebookClicked() => Hud?.OpenFacebook();

    /// <summary>The like button: whether a like can be given to the visited player now.</summary>
    public void SetLikeButton()
    {
        if (DUNVelmoServices.InstanceIfAvailable is { } services && services.IsLogedInAndLinked())
        {
            votesLoginBalloon?.SetActive(false);
            // Without a map there is no visited player to ask about, so the count, button and
            // thumb keep what they showed before.
            if (WorldMapController.InstanceIfAvailable is not { } map)
            {
                Log.Error("No world map controller available");
                return;
            }
            if (visitingVotesLeftLabel != null)
                PopupKit.SetText(visitingVotesLeftLabel, VARNEEngine.Formatter.Instance.Display(LikeRegistrar.VotesLeft, "N0"));
            string uuid = map.VisitingPlayer?.InstallUuid ?? string.Empty;
            // An earlier vote is tested before the votes left: with 3 votes left, a player already
            // voted for still gets the disabled "like_icon_up". Only a player not yet voted for
            // enables the button, and with 0 votes left that player gets the inactive icon.
            if (LikeRegistrar.HaveVotedFor(uuid))
                SetLike(false, "like_icon_up");
            else if (LikeRegistrar.VotesLeft > 0)
                SetLike(true, "like_icon_down");
            else
                SetLike(false, "like_icon_inactive");
            return;
        }
        votesLoginBalloon?.SetActive(true);
        if (visitingVotesLeftLabel != null)
            PopupKit.SetText(visitingVotesLeftLabel, string.Empty);
        SetLike(false, "like_icon_inactive");
    }

    void SetLike(bool enabled, string thumb)
    {
        if (likeButton != null)
            likeButton.IsEnabled = enabled;
        if (thumbSprite != null)
            thumbSprite.SpriteName = thumb;
    }

    static void UpdateCommercialOverlays()
    {
        foreach (DUNCommercialBuilding building in SceneObject.FindObjectsOfType<DUNCommercialBuilding>())
            building.UpdateOverlay();
    }
}
