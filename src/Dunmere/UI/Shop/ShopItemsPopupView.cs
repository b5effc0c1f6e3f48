using DUN;
using Stage;
using Stage.Widgets;
using VARNEEngine;

/// <summary>
/// The shop popup's view: the tab strip, the title and the player's cash, gold and cranes, the building
/// list (columns of two entries that scroll sideways, each tab remembering where it was left) and the
/// grid of store offers, the sale badges on the currency tabs and the label of an empty tab.
/// </summary>
public class ShopItemsPopupView : PopupBaseView
{
    public const int IAPBackgroundHeight = 860;
    public const int BuildingBackgroundHeight = 980;

    /// <summary>The tab strip's tabs, in order, and the shop type each shows.</summary>
    public static readonly IReadOnlyDictionary<int, DUNEnums.ShopType> TabIndexToShopTypeMapping = new Dictionary<int, DUNEnums.ShopType>
    {
        [(int)DUNEnums.ShopMenuTabs.Gold] = DUNEnums.ShopType.shop_gold,
        [(int)DUNEnums.ShopMenuTabs.Cash] = DUNEnums.ShopType.shop_cash,
        [(int)DUNEnums.ShopMenuTabs.Cranes] = DUNEnums.ShopType.shop_cranes,
        [(int)DUNEnums.ShopMenuTabs.Residential] = DUNEnums.ShopType.shop_residential,
        [(int)DUNEnums.ShopMenuTabs.Commercial] = DUNEnums.ShopType.shop_commercial,
        [(int)DUNEnums.ShopMenuTabs.Community] = DUNEnums.ShopType.shop_community,
        [(int)DUNEnums.ShopMenuTabs.Decorations] = DUNEnums.ShopType.shop_decorations,
    };

    readonly Dictionary<DUNEnums.ShopType, float> _storedPositions = [];
    readonly List<ShopItem> _storeEntries = [];

    public RecyclerView? RecyclerView;
    public Label? TitleLabel;
    public Label? GoldLabel;
    public Label? CashLabel;
    public Label? CraneLabel;
    public Label? LoadingLabel;
    public TabView? _tabView;
    public SceneObject? _iapItemContainer;
    public PivotGrid? _iapItemGrid;
    public SceneObject? _buildingItemContainer;
    public SpriteWidget? _goldSaleBadge;
    public SpriteWidget? _cashSaleBadge;

    /// <summary>The popup's own sub-panels (the list's clipping), kept just above the popup's panel.</summary>
    public List<Panel> _panels = [];

    /// <summary>Makes one entry under a parent: the store grid's offers.</summary>
    public Func<Transform, ShopItem>? EntryTemplate;

    /// <summary>The background's height for the kind of tab shown.</summary>
    public int BackgroundHeight { get; private set; } = IAPBackgroundHeight;

    public PivotGrid? IAPItemGrid => _iapItemGrid;

    /// <summary>The store grid's entries of the tab shown.</summary>
    public IReadOnlyList<ShopItem> StoreEntries => _storeEntries;

    /// <summary>The key the empty tab's label shows, or null while it is hidden.</summary>
    public string? LoadingKey { get; private set; }

    ShopItemsPopupState? Shop => State as ShopItemsPopupState;

    /// <inheritdoc/>
    public override void Init()
    {
        base.Init();
        if (_tabView == null)
            return;
        _tabView.SetActiveTab(0, false);
        _tabView.TabIndexChangedEvent += OnTabIndexChanged;
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        if (_tabView != null)
            _tabView.TabIndexChangedEvent -= OnTabIndexChanged;
        base.OnDestroyed();
    }

    /// <inheritdoc/>
    public override void Open()
    {
        base.Open();
        foreach (Panel panel in _panels)
            panel.Depth = PanelDepth + 1;
        FPSLimiter.InstanceIfAvailable?.PushUnlimitedFPSRequest(this);
    }

    /// <inheritdoc/>
    public override void Close()
    {
        FPSLimiter.InstanceIfAvailable?.PopUnlimitedFPSRequest(this);
        base.Close();
    }

    public static bool IsStoreTab(DUNEnums.ShopType shopType) => shopType is DUNEnums.ShopType.shop_gold or DUNEnums.ShopType.shop_cash or DUNEnums.ShopType.shop_cranes;

    public void SetTab(DUNEnums.ShopType shopType)
    {
        int index = TabIndexToShopTypeMapping.Where(p => p.Value == shopType).Select(p => p.Key).DefaultIfEmpty(0).First();
        _tabView?.SetActiveTab(index, false);
        bool store = IsStoreTab(shopType);
        _iapItemContainer?.SetActive(store);
        _buildingItemContainer?.SetActive(!store);
        BackgroundHeight = store ? IAPBackgroundHeight : BuildingBackgroundHeight;
    }

    /// <summary>The title for a key; the currency tabs show their own titles.</summary>
    public static string TitleKeyFor(string titleLocalKey) => titleLocalKey switch
    {
        "shop_cash" => "iap.tab.cash",
        "shop_gold" => "gold_capital",
        "shop_cranes" => "cranes",
        _ => titleLocalKey,
    };

    public void SetContent(string titleLocalKey)
    {
        if (TitleLabel != null)
            LocalizedText.Of(TitleLabel).Set(TitleKeyFor(titleLocalKey));
    }

    public void SetCurrency(string cashAmount, string goldAmount, string craneAmount)
    {
        if (CashLabel != null)
            PopupKit.SetText(CashLabel, cashAmount);
        if (GoldLabel != null)
            PopupKit.SetText(GoldLabel, goldAmount);
        if (CraneLabel != null)
            PopupKit.SetText(CraneLabel, craneAmount);
    }

    public void SetSale(bool cash, bool gold)
    {
        _cashSaleBadge?.SceneObject.SetActive(cash);
        _goldSaleBadge?.SceneObject.SetActive(gold);
    }

    public void ShowMaxed() => SetLoadingLabel("maxed_out");

    public void ShowLoading() => SetLoadingLabel("no_internet_connection");

    public void HideLoading()
    {
        LoadingKey = null;
        LoadingLabel?.SceneObject.SetActive(false);
    }

    public void SetLoadingLabel(string key)
    {
        if (LoadingLabel == null)
        {
            Log.Error("The loading label has neither a localise component nor a label.");
            return;
        }
        LoadingKey = key;
        LoadingLabel.SceneObject.SetActive(true);
        LocalizedText.Of(LoadingLabel).Set(key);
    }

    public void SaveScrollPosition(DUNEnums.ShopType type)
    {
        if (RecyclerView != null)
            _storedPositions[type] = RecyclerView.ScrollPosition;
    }

    public void RestoreScrollPosition(DUNEnums.ShopType type)
    {
        if (RecyclerView != null)
            RecyclerView.ScrollPosition = _storedPositions.GetValueOrDefault(type);
    }

    public void WillUpdateScrollviewContent() => RecyclerView?.scrollView?.ResetPosition();

    /// <summary>Fills the building list from the state's entries, in columns of two.</summary>
    public void ShowBuildings(ShopItemsPopupState shop)
    {
        ArgumentNullException.ThrowIfNull(shop);
        WillUpdateScrollviewContent();
        int columns = (shop.NumberOfItems + ShopItemsPopupState.NumberOfRows - 1) / ShopItemsPopupState.NumberOfRows;
        if (columns == 0)
            ShowEmpty(shop.LastShopType);
        RecyclerView?.Initialize(columns, (column, index) => BindColumn(shop, column, index));
    }

    void BindColumn(ShopItemsPopupState shop, SceneObject column, int index)
    {
        ShopItem[] entries = column.GetComponent<ShopItems>()?.itms ?? [];
        int shown = 0;
        for (int r = 0; r < entries.Length; r++)
        {
            int i = (index * ShopItemsPopupState.NumberOfRows) + r;
            bool exists = i < shop.NumberOfItems;
            entries[r].SceneObject.SetActive(exists);
            if (!exists)
                continue;
            entries[r].Init(shop.SourceItems[i], e => shop.OnItemClicked(e.Item), i >= shop.FirstLockedIndex, shop.SourceItems);
            shown++;
        }
        if (shown > 0)
            HideLoading();
        else
            ShowEmpty(shop.LastShopType);
    }

    void ShowEmpty(DUNEnums.ShopType type)
    {
        if (type == DUNEnums.ShopType.shop_cranes)
            ShowMaxed();
        else
            ShowLoading();
    }

    /// <summary>Fills the store grid with one entry per offer of the state's tab.</summary>
    public void ShowStore(ShopItemsPopupState shop)
    {
        ArgumentNullException.ThrowIfNull(shop);
        // Out of the grid at once: a destroyed entry stays a child until the frame ends, and the grid
        // would lay the new entries out after the old ones.
        foreach (ShopItem old in _storeEntries)
        {
            if (!old)
                continue;
            old.Transform.SetParent(null);
            Destroy(old.SceneObject);
        }
        _storeEntries.Clear();
        if (_iapItemGrid != null && EntryTemplate != null)
        {
            foreach (object item in shop.SourceItems)
            {
                ShopItem entry = EntryTemplate(_iapItemGrid.Transform);
                entry.Init(item, e => shop.OnItemClicked(e.Item), false, shop.SourceItems);
                _storeEntries.Add(entry);
            }
            _iapItemGrid.Reposition();
        }
        if (_storeEntries.Count > 0)
            HideLoading();
        else
            ShowEmpty(shop.LastShopType);
    }

    /// <summary>The tab strip's change: shows the tab's shop type.</summary>
    public void OnTabIndexChanged(int? oldIndex, int newIndex)
    {
        if (oldIndex == newIndex)
            return;
        if (TabIndexToShopTypeMapping.TryGetValue(newIndex, out DUNEnums.ShopType type))
            Shop?.EnterShopType(type);
    }
}
