using Stage;
using VARNEEngine;

public partial class BuildingPopupState
{
    /// <summary>What the player is told before a purchase while the town urgently needs something else.</summary>
    public static DUNEnums.AdviceType GetUrgentAdviceType(Building? building)
    {
        DUNGameState? s = DUNGameState.InstanceIfAvailable;
        if (building == null || s == null)
            return DUNEnums.AdviceType.ContinueBuilding;
        if (building is DUNResidentialBuilding && s.GlobalHappiness < s.GlobalHousing && s.GlobalPotentialHappiness < s.GlobalPotentialHousing)
            return DUNEnums.AdviceType.BuildDecorations;
        // The warning tells the player that nobody is left to work in another shop: the port has jobs
        // too, but it is no shop, and the text would be wrong for it.
        if (building is DUNCommercialBuilding and not DUNPort && s.GlobalHousing < s.GlobalJobs && s.GlobalPotentialHousing < s.GlobalPotentialJobs)
            return DUNEnums.AdviceType.BuildHouses;
        return DUNEnums.AdviceType.ContinueBuilding;
    }

    /// <summary>The action of both buttons: buys in a preview, otherwise upgrades or activates.</summary>
    public void UpgradeBuilding(bool instant)
    {
        if (Closed)
            return;
        if (Content == DUNEnums.BuildingPopupContent.Preview)
        {
            BuyBuilding(instant);
            return;
        }
        if (_dunBuilding is not { } building)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} is not a UpgradableBuilding", _building?.SceneObject.Name));
            return;
        }
        void Start()
        {
            if (!building.StartUpgrade())
                ShowReason(building);
        }
        Action action = Start;
        if (!building.CanUpgrade)
        {
            string? reason = building.ReasonWhyCantUpgrade(out string title);
            if (!string.IsNullOrEmpty(reason))
                action = () => PopupManager.InstanceIfAvailable?.ShowInfoPopup(title, reason);
        }
        ClosePopup(action, true, false);
    }

    static void ShowReason(UpgradableBuilding building)
    {
        string? reason = building.ReasonWhyCantUpgrade(out string title);
        if (!string.IsNullOrEmpty(reason))
            PopupManager.InstanceIfAvailable?.ShowInfoPopup(title, reason);
    }

    /// <summary>
    /// Buys the previewed building: closes every popup and starts placing it, after warning (as advice
    /// only) when the town urgently needs happiness or housing first.
    /// </summary>
    public void BuyBuilding(bool instant)
    {
        PopupManager? popups = PopupManager.InstanceIfAvailable;
        Building? building = _building;
        if (popups == null || building == null)
            return;
        bool wasSuppressed = popups.SuppressQueue;
        popups.SuppressQueue = true;
        popups.CloseRecursive(true);
        DUNEnums.AdviceType advice = GetUrgentAdviceType(building);
        SceneObject template = (building as DUNBuilding)?.Template ?? building.SceneObject;
        void Build() => global::Dunmere.Current?.StartBuilding(template, instant);
        if (advice == DUNEnums.AdviceType.ContinueBuilding)
        {
            Build();
        }
        else
        {
            bool happiness = advice == DUNEnums.AdviceType.BuildDecorations;
            popups.RequestFirstGenericPopup(happiness ? needHappinessSprite : needHousingSprite, Localization.GetText("confirmspend.sure"),
                Localization.GetText(happiness ? "buildwarning_happiness" : "buildwarning_housing"),
                Localization.GetText("OFFERWALL_POPUP_OK"), Localization.GetText("build_anyway"), () => OpenShopFor(advice), Build, null, true);
        }
        if (!wasSuppressed)
            popups.SuppressQueue = false;
    }

    /// <summary>The shop on what the advice asks for: houses, or at even chance decorations or community buildings.</summary>
    static void OpenShopFor(DUNEnums.AdviceType advice)
    {
        DUNEnums.ShopType tab = advice == DUNEnums.AdviceType.BuildHouses
            ? DUNEnums.ShopType.shop_residential
            : RandomSource.Shared.Range(0, 2) == 0 ? DUNEnums.ShopType.shop_decorations : DUNEnums.ShopType.shop_community;
        PopupManager.InstanceIfAvailable?.OpenShopMenu(tab);
    }
}
