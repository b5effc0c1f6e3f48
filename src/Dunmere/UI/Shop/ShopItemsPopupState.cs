using System.Globalization;
using Stage;
using VARNEEngine;

/// <summary>
/// The shop popup's state: which tab it shows and what stands in it. The building tabs list the open
/// island's buildings of a kind (available ones first, then the locked ones by the level that opens
/// them); the crane tab offers cranes for gold; the currency tabs take their packs from the store.
/// A building picked is checked against the island's ground and previewed in the building popup.
/// </summary>
public partial class ShopItemsPopupState : PopupBaseState
{
    /// <summary>Buildings whose first unlock level lies beyond this are never offered.</summary>
    public const int HighestListedLevel = 150;

    /// <summary>From this many cranes on, no more are offered.</summary>
    public const int MostCranes = 15;

    /// <summary>The gold price of the next crane by the cranes already bought with gold (the last for every further one).</summary>
    public static readonly int[] GoldCranePrices = [30, 50, 70, 100, 150];

    /// <summary>Entries per list column.</summary>
    public const int EntriesPerColumn = 2;

    readonly List<object> _sourceItems = [];

    /// <summary>The tab shown last; the gold tab until another is shown.</summary>
    public DUNEnums.ShopType LastShopType { get; private set; }

    /// <summary>The buildings of the custom tab; empty for the other tabs.</summary>
    public IReadOnlyList<DUNBuilding> CustomBuildings { get; private set; } = [];

    /// <summary>The title key of the custom tab, or null.</summary>
    public string? CustomTitle { get; private set; }

    /// <summary>The title key the view shows.</summary>
    public string TitleKey { get; private set; } = nameof(DUNEnums.ShopType.shop_gold);

    /// <summary>What the shown tab holds, in display order: buildings, store products or crane offers.</summary>
    public IReadOnlyList<object> SourceItems => _sourceItems;

    /// <summary>The index in <see cref="SourceItems"/> of the first entry shown locked.</summary>
    public int FirstLockedIndex { get; private set; } = int.MaxValue;

    public int NumberOfItems => _sourceItems.Count;

    public static int NumberOfRows => EntriesPerColumn;

    public ShopItemsPopupView? ShopView => View as ShopItemsPopupView;

    sealed class RunState
    {
        public Func<DUNEnums.ShopType, IReadOnlyList<object>> StoreProducts =
            static tab => ShopStore.CurrencyPacks(ShopStore.AvailableProducts(), tab, DUNSaleManager.CurrentOrEmpty);
        public Func<(bool Cash, bool Gold)> CurrentSale = static () => (DUNSaleManager.CurrentOrEmpty.Cash, DUNSaleManager.CurrentOrEmpty.Gold);
        public Func<ShopItem.ShopItemInfo?> StoreCraneOffer = ShopStore.StoreCraneOffer;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>The store's packs for a currency tab, cheapest first, as the sale in force picks them.</summary>
    public static Func<DUNEnums.ShopType, IReadOnlyList<object>> StoreProducts
    {
        get => InScope.StoreProducts;
        set => InScope.StoreProducts = value;
    }

    /// <summary>The sale in force, for the tabs' badges: (cash, gold).</summary>
    public static Func<(bool Cash, bool Gold)> CurrentSale
    {
        get => InScope.CurrentSale;
        set => InScope.CurrentSale = value;
    }

    /// <summary>The store crane offer, when the store sells the next crane.</summary>
    public static Func<ShopItem.ShopItemInfo?> StoreCraneOffer
    {
        get => InScope.StoreCraneOffer;
        set => InScope.StoreCraneOffer = value;
    }

    public void SetCustomTitle(string titleKey)
    {
        CustomTitle = titleKey;
        TitleKey = titleKey;
        ShopView?.SetContent(titleKey);
        RefreshCurrencies();
    }

    public void EnterShopType() => EnterShopType(LastShopType, null);

    public void EnterShopType(DUNEnums.ShopType shopType) => EnterShopType(shopType, null);

    public void EnterShopType(DUNEnums.ShopType shopType, IReadOnlyList<DUNBuilding>? buildings)
    {
        DUN.Analytics.ScreenView("shop_" + shopType);
        ShopView?.SaveScrollPosition(LastShopType);
        LastShopType = shopType;
        ShopView?.SetTab(shopType);
        switch (shopType)
        {
            case DUNEnums.ShopType.shop_gold:
            case DUNEnums.ShopType.shop_cash:
                FillStore(StoreProducts(shopType));
                DUNGameStats.InstanceIfAvailable?.AddNumberOfCurrencyMenuWatched(1);
                break;
            case DUNEnums.ShopType.shop_cranes:
                FillStore(CraneOffers());
                break;
            case DUNEnums.ShopType.custom_list:
                if (buildings != null)
                {
                    CustomBuildings = buildings;
                    FillBuildings(buildings);
                }
                break;
            default:
                FillBuildings(IslandBuildings(shopType));
                break;
        }
        TitleKey = shopType.ToString();
        ShopView?.SetContent(TitleKey);
        RefreshCurrencies();
        (bool cash, bool gold) = CurrentSale();
        ShopView?.SetSale(cash, gold);
    }

    /// <summary>The open island's buildings of a building tab's kind.</summary>
    public static IReadOnlyList<DUNBuilding> IslandBuildings(DUNEnums.ShopType shopType)
    {
        global::Dunmere? island = global::Dunmere.Current;
        if (island == null)
            return [];
        return shopType switch
        {
            DUNEnums.ShopType.shop_residential => island.Residential,
            DUNEnums.ShopType.shop_commercial => island.Commercial,
            DUNEnums.ShopType.shop_community => island.Community,
            DUNEnums.ShopType.shop_decorations => island.Decoration,
            _ => [],
        };
    }

    void FillBuildings(IEnumerable<DUNBuilding> buildings)
    {
        (List<DUNBuilding> ordered, int firstLocked) = FilterBuildings(buildings);
        _sourceItems.Clear();
        _sourceItems.AddRange(ordered);
        FirstLockedIndex = firstLocked;
        ShopView?.ShowBuildings(this);
        ShopView?.RestoreScrollPosition(LastShopType);
    }

    void FillStore(IEnumerable<object> items)
    {
        _sourceItems.Clear();
        _sourceItems.AddRange(items);
        FirstLockedIndex = int.MaxValue;
        ShopView?.ShowStore(this);
    }

    /// <summary>
    /// The buildings a tab lists, in order, and the index of the first locked one: the available ones by
    /// their first unlock level, then the locked ones by the level that opens them. Each building is
    /// listed once: one that opens more copies later stands among the available ones, whose price tells
    /// when its copies for cash are used up, so the tab never shows the same name twice.
    /// </summary>
    public static (List<DUNBuilding> Ordered, int FirstLocked) FilterBuildings(IEnumerable<DUNBuilding> buildings)
    {
        ArgumentNullException.ThrowIfNull(buildings);
        var available = new List<DUNBuilding>();
        var locked = new List<DUNBuilding>();
        DUNGameStats? stats = DUNGameStats.InstanceIfAvailable;
        foreach (DUNBuilding building in buildings)
        {
            if (building == null || building.activatable)
                continue;
            if (building.unlockLevels.Length > 0 && building.unlockLevels[0] > HighestListedLevel)
                continue;
            // The catalogue's copy limit: 0 means no limit.
            if (building.maxFacilities > 0 && (stats?.NumberOf(building.SceneObject.Name) ?? 0) >= building.maxFacilities)
                continue;
            if (building.IsUnlocked)
                available.Add(building);
            else if (building.NextUnlockLevel != int.MaxValue)
                locked.Add(building);
        }
        // Stable sorts: buildings of one level keep the island's order.
        List<DUNBuilding> result = [.. available.OrderBy(b => b.unlockLevels.Length > 0 ? b.unlockLevels[0] : 0)];
        int firstLocked = result.Count;
        result.AddRange(locked.OrderBy(x => x.NextUnlockLevel));
        return (result, firstLocked);
    }

    /// <summary>The gold price of the next crane; -1 when the player has as many cranes as can be had.</summary>
    public static int GoldCranePrice(int maxBuildCount, int goldCranesBought)
    {
        if (maxBuildCount >= MostCranes)
            return -1;
        return GoldCranePrices[Math.Clamp(goldCranesBought, 0, GoldCranePrices.Length - 1)];
    }

    /// <summary>The crane tab's offers: a crane for gold, then one from the store when it sells one.</summary>
    public List<object> CraneOffers()
    {
        var offers = new List<object>();
        DUNBuilderManager? cranes = DUNBuilderManager.InstanceIfAvailable;
        int gold = cranes == null ? -1 : GoldCranePrice(cranes.MaxBuildCount, cranes.GoldCraneCount);
        if (gold > 0)
            offers.Add(new ShopItem.ShopItemInfo(Localization.GetText("crane"), "crane", gold, PurchaseGoldCrane));
        if (cranes != null && cranes.MaxBuildCount < MostCranes && StoreCraneOffer() is { } store)
            offers.Add(store);
        return offers;
    }

    /// <summary>Buys one crane for gold, after the player confirms the price.</summary>
    public void PurchaseGoldCrane()
    {
        if (DUNGameState.InstanceIfAvailable is not { } state)
        {
            Log.Warning("PurchaseGoldCrane(): DUNGameState instance is not available.");
            return;
        }
        DUNBuilderManager? found = DUNBuilderManager.InstanceIfAvailable;
        int price = found == null ? -1 : GoldCranePrice(found.MaxBuildCount, found.GoldCraneCount);
        if (price <= 0)
            return;
        PopupManager? popups = PopupManager.InstanceIfAvailable;
        decimal balance = state.Balance.GetValue(DUNGameState.GoldCurrency);
        if (balance < price)
        {
            string body = string.Format(CultureInfo.CurrentCulture, Localization.GetText("you_need_more_gold"), price - balance);
            popups?.ShowOrUpdateGenericPopup((string?)null, string.Empty, body, Localization.GetText("ok"), null, ShowCranes, null, null, true);
            return;
        }
        if (DUNBuilderManager.InstanceIfAvailable is not { } cranes)
        {
            Log.Warning("PurchaseGoldCrane(): DUNBuilderManager instance is not available.");
            return;
        }
        string confirm = string.Format(CultureInfo.CurrentCulture, Localization.GetText("crane_purchase_confirm"), price);
        popups?.ShowOrUpdateGenericPopup((string?)null, string.Empty, confirm, Localization.GetText("ok"), Localization.GetText("confirmspend.no_thanks"), () =>
        {
            if (!state.SpendCurrencies(new Currencies(DUNGameState.GoldCurrency, price), false, null))
                return;
            cranes.AddCrane(DUNBuilderManager.CranePurchaseType.Gold);
            DUN.Analytics.SpendVirtualCurrency("Gold", "crane_purchased", price);
            string done = string.Format(CultureInfo.CurrentCulture, Localization.GetText("crane_purchased"), cranes.MaxBuildCount);
            PopupManager.InstanceIfAvailable?.ShowOrUpdateGenericPopup((string?)null, string.Empty, done, Localization.GetText("ok"), null, ShowCranes, null, null, true);
        }, null, null, true);
    }

    static void ShowCranes() => ShowTab(DUNEnums.ShopType.shop_cranes);

    /// <summary>
    /// Shows a tab of the shop: in the shop that is open (also under the popup that asks), or else in a shop
    /// opened for it. A request for a new shop while one is open would wait in the queue and open the shop
    /// by itself the next time the island came back, after whatever the player did in between.
    /// </summary>
    public static void ShowTab(DUNEnums.ShopType shopType)
    {
        PopupManager? popups = PopupManager.InstanceIfAvailable;
        if (popups?.Fsm is { } fsm && fsm.States.TryGetValue(typeof(ShopItemsPopupState), out State? found)
            && found is ShopItemsPopupState { IsInState: true, Closed: false } open)
            open.EnterShopType(shopType);
        else
            popups?.OpenShopMenu(shopType);
    }
}
