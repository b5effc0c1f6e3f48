using Stage;
using VARNEEngine;

public partial class HUDState
{
    /// <summary>The game's page on the social network.</summary>
    public const string FacebookUrl = DUNGameConstants.FacebookUrl;

    /// <summary>The tutorial's steps that ask for a house and for a farm.</summary>
    public const int TutorialBuildHouseStep = 2, TutorialBuildFarmStep = 5;

    static bool OpeningWorldMap => WorldMapController.InstanceIfAvailable?.IsOpeningWorldMap == true;

    public void OpenShopPopup(DUNEnums.ShopType type)
    {
        if (!OpeningWorldMap)
            Manager?.RequestFirstPopup<ShopItemsPopupState>(shop => shop.EnterShopType(type, null));
    }

    /// <summary>The build menu, on the tab the tutorial's step asks for, else on the tab shown last.</summary>
    public void OpenShopPopup()
    {
        if (OpeningWorldMap)
            return;
        Manager?.RequestFirstPopup<ShopItemsPopupState>(shop =>
            shop.EnterShopType(ShopTabFor(DUNTutorialManager.InstanceIfAvailable, shop.LastShopType)));
    }

    /// <summary>The shop's tab for the tutorial's step: houses while it asks for a house, shops while it asks for a farm.</summary>
    public static DUNEnums.ShopType ShopTabFor(DUNTutorialManager? tutorial, DUNEnums.ShopType last) => tutorial?.Step switch
    {
        TutorialBuildHouseStep => DUNEnums.ShopType.shop_residential,
        TutorialBuildFarmStep => DUNEnums.ShopType.shop_commercial,
        _ => last,
    };

    public void OpenRewardsPopup()
    {
        if (!OpeningWorldMap)
            Manager?.RequestFirstPopup<QuestListPopupState>();
    }

    public void OpenCranesPopup()
    {
        if (!OpeningWorldMap)
            Manager?.ShowCraneQueuePopup();
    }

    public void OpenBulldozerPopup()
    {
        if (!OpeningWorldMap)
            Manager?.ShowBulldozerQueuePopup();
    }

    public void OpenRoadSelectionPopup()
    {
        if (!OpeningWorldMap)
            Manager?.OpenRoadMenu();
    }

    public void OpenSettingsPopup() => Manager?.RequestFirstPopup<SettingsPopupState>();

    public void OpenLeaderboardsPopup() => Manager?.RequestFirstPopup<LeaderboardsPopupState>();

    public void SpeedUpTime()
    {
        if (!OpeningWorldMap)
            Manager?.RequestFirstPopup<SpeedupPopupState>(_ => DUN.Analytics.ScreenView("speedup"));
    }

    public void OpenSocialPopup()
    {
        if (OpeningWorldMap)
            return;
        DUNGameState.InstanceIfAvailable?.SetValue("socialPopupOpened", true);
        Manager?.RequestFirstPopup<VelmoMenuPopupState>();
    }

    public void OpenCityAdvisorPopup()
    {
        if (OpeningWorldMap)
            return;
        DUNGameState.InstanceIfAvailable?.SetValue("cityAdvisorOpened", true);
        DUNCityAdvisor.Instance?.Show();
    }

    /// <summary>The sale's tab: cash for a sale of cash only, else gold.</summary>
    public void OpenSalePopup()
    {
        if (!OpeningWorldMap)
            Manager?.OpenShopMenu(SaleCoversCashOnly ? DUNEnums.ShopType.shop_cash : DUNEnums.ShopType.shop_gold);
    }

    public void OpenWorldMap() => WorldMapController.InstanceIfAvailable?.ToggleWorldMap(DUNIslandsManager.CurrentIsland, true);

    public void ToggleBuildingsHidden()
    {
        if (OpeningWorldMap)
            return;
        if (VARNEEngine.IsometricIsland.Current?.builder is { } builder)
            builder.TilesHidden = !builder.TilesHidden;
    }

    /// <summary>The demolition selection with the confirm bar on the island in front.</summary>
    public void StartDestroying()
    {
        if (global::Dunmere.Current is { } island)
            island.StartDestroying();
        else
            Log.Warning("Have no Dunmere");
    }

    public void ToggleUpgradeLevelView()
    {
        if (!OpeningWorldMap)
            VARNEEngine.UpgradableBuilding.SetLevelIconsHidden(!VARNEEngine.UpgradableBuilding.LevelIconsHidden, VARNEEngine.IsometricIsland.Current?.grid);
    }

    public void StopVisiting()
    {
        if (WorldMapController.InstanceIfAvailable is not { } map)
            return;
        map.SetWorldMapInNormalMode();
        map.HideWorldMap(DUNIslandsManager.CurrentIsland, false);
    }

    /// <summary>A like for the visited player: once per player and within the day's likes.</summary>
    public void Like()
    {
        if (!DUNVelmoServices.IsAvailable || WorldMapController.InstanceIfAvailable is not { } map)
        {
            Log.Error("No Velmo service!");
            return;
        }
        if (map.VisitingPlayer is not { } visited)
        {
            Log.Error("A like with no visited player.");
            return;
        }
        LikeRegistrar.LikeVisitedPlayer(visited, DUNVelmoServices.Instance!);
    }

    public void QuitTutorial() =>
        Manager?.ShowOkCancelPopup("option_demolish", Localization.GetText("quit_tutorial"), Localization.GetText("tutorial_quit_confirm"), () =>
        {
            if (this && tutorial != null && tutorial)
                tutorial.QuitTutorial();
            if (this && IsInState)
            {
                HideArrow();
                HudView?.SetTutorialButton(false);
            }
        }, null);

    /// <summary>The gold the HUD's free-gold video offers and pays.</summary>
    public const int FreeVideoGold = 1;

    public void WatchVideo() =>
        Manager?.RequestPopup<GenericPopupState>(p => p.UpdateInfo("free_gold", null, Localization.GetText("watch_video"),
            string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("watch_video_popup_text"), FreeVideoGold.ToString(System.Globalization.CultureInfo.CurrentCulture), Localization.GetText("gold")), Localization.GetText("transfer_accept_confirm_yes"), Localization.GetText("transfer_accept_confirm_no"),
            ShowVideo, null, null, true));

    void ShowVideo()
    {
        if (ShowVideoAd())
            HudView?.SetWatchVideoButtonVisible(false);
    }

    /// <summary>
    /// Shows the rewarded video for free gold; a video watched to its end counts as a gold video and pays
    /// the gold the offer promised, which the reward popup announces. The button comes back when the
    /// video manager's limits allow the next video.
    /// </summary>
    protected virtual bool ShowVideoAd()
    {
        if (DUN.VideoAds1Manager.InstanceIfAvailable?.ShowVideoQuestAd(PayFreeVideoGold) == true)
            return true;
        Log.Info("No rewarded video is ready.");
        return false;
    }

    void PayFreeVideoGold()
    {
        var gold = new Currencies(DUNGameState.GoldCurrency, FreeVideoGold);
        if (DUNGameState.InstanceIfAvailable is not { } state)
            return;
        state.EarnCurrencies(gold);
        DUN.Analytics.EarnVirtualCurrency(DUNGameState.GoldCurrency, "video", FreeVideoGold);
        PopupManager.InstanceIfAvailable?.ShowReceiveRewardPopup(gold);
    }

    public void ShowAdBuildingEffectPopup(string localizationKey) =>
        Manager?.RequestGenericPopup("incentivized_video_small", Localization.GetText("watch_video"), Localization.GetText(localizationKey), Localization.GetText("ok"), null, null, null, null, true);

    public void OpenFacebook()
    {
        if (VelmoraNativeBindings.NativeBindings.Instance is not { } bindings || !bindings.OpenUrl(FacebookUrl))
            Log.Warning("The social-network page " + FacebookUrl + " could not be opened.");
    }
}
