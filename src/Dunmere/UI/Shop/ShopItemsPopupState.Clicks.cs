using System.Globalization;
using Stage;
using VARNEEngine;

public partial class ShopItemsPopupState
{
    /// <inheritdoc/>
    public override void Enter(State? oldState)
    {
        base.Enter(oldState);
        if (DUNGameState.InstanceIfAvailable is { } state)
        {
            state.ValueChangedEvent -= OnValueChanged;
            state.ValueChangedEvent += OnValueChanged;
        }
    }

    /// <inheritdoc/>
    public override void Leave(State? newState)
    {
        base.Leave(newState);
        ShopView?.SaveScrollPosition(LastShopType);
        if (DUNGameState.InstanceIfAvailable is { } state)
            state.ValueChangedEvent -= OnValueChanged;
    }

    void OnValueChanged(string key, object? oldValue, object? newValue)
    {
        if (key is DUNGameState.EarnedBalanceKey or DUNGameState.GiftedBalanceKey or DUNBuilderManager.CraneCountKey)
            RefreshCurrencies();
    }

    /// <summary>Shows the player's cash, gold and cranes.</summary>
    public void RefreshCurrencies()
    {
        Currencies balance = DUNGameState.InstanceIfAvailable?.Balance ?? new Currencies();
        Formatter f = Formatter.Instance;
        ShopView?.SetCurrency(
            f.GameCurrency(balance.GetValue(DUNGameState.CashCurrency), 0),
            f.GameCurrency(balance.GetValue(DUNGameState.GoldCurrency), 0),
            f.Integer(DUNBuilderManager.InstanceIfAvailable?.MaxBuildCount ?? 0));
    }

    /// <summary>A tap on an entry: a building is checked against the ground and previewed; an offer runs its purchase.</summary>
    public void OnItemClicked(object? item)
    {
        switch (item)
        {
            case DUNBuilding building:
                string? refusal = GroundRefusal(building);
                if (refusal != null)
                {
                    PopupManager.InstanceIfAvailable?.ShowOrUpdateGenericPopup("crane", Localization.GetText("build"), refusal, Localization.GetText("ok"), null, null, null, null, true);
                    return;
                }
                if (Fsm?.SwitchState<BuildingPopupState>() is { } popup)
                    popup.SetBuildingAndContent(building, DUNEnums.BuildingPopupContent.Preview);
                break;
            case ShopItem.ShopItemInfo info:
                info.Action?.Invoke();
                break;
            case null:
                break;
            default:
                StorePurchase?.Invoke(item, RefreshCurrencies);
                break;
        }
    }

    sealed class ClicksRunState
    {
        public Action<object, Action>? StorePurchase = static (item, collected) =>
        {
            if (item is KORALStoreProduct product)
                ShopStore.Purchase(product, _ => collected());
        };
    }

    static ClicksRunState InScopeClicks => Scoped<ClicksRunState>.Value;

    /// <summary>Buys a store pack (the product, then what the grant's end calls).</summary>
    public static Action<object, Action>? StorePurchase
    {
        get => InScopeClicks.StorePurchase;
        set => InScopeClicks.StorePurchase = value;
    }

    /// <summary>
    /// Why the building cannot be placed on the open island: its ground is not on this island (with the
    /// islands that have it) or none of it has been bought yet; null when it can be placed.
    /// </summary>
    public static string? GroundRefusal(DUNBuilding building)
    {
        ArgumentNullException.ThrowIfNull(building);
        int type = building.GetComponent<GridTile>()?.requiredGridType ?? 0;
        if (type <= 0 || type == (int)DUNEnums.ElementType.AnyTypeOfLand)
            return null;
        IsometricGrid? grid = IsometricIsland.Current?.grid;
        bool[] types = grid?.AvailableElementTypes ?? [];
        string ground = "[b]" + Localization.GetText("surfacetype_" + ElementName(type)) + "[/b]";
        if (type >= types.Length || !types[type])
        {
            IEnumerable<string> islands = IslandExtensions.IslandsWithElementType(type).Select(i => "- " + i.GetDisplayName());
            return string.Format(CultureInfo.CurrentCulture, Localization.GetText("cannot_build_here"), ground, string.Join("\n", islands));
        }
        if ((global::Dunmere.Current?.expansions?.GetUnlockedElementCount(type) ?? 0) == 0)
            return string.Format(CultureInfo.CurrentCulture, Localization.GetText("type_not_unlocked"), ground);
        return null;
    }

    /// <summary>A ground type's name as the texts' keys write it: the enumerator's name in lower case, else its number.</summary>
    public static string ElementName(int type) =>
        Enum.IsDefined(typeof(DUNEnums.ElementType), type)
            ? ((DUNEnums.ElementType)type).ToString().ToLowerInvariant()
            : type.ToString(CultureInfo.InvariantCulture);
}
