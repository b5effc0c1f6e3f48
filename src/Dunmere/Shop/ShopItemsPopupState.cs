/// <summary>
/// The shop popup's state: which tab it shows, with the custom list of buildings and the title key of a
/// custom tab. The tabs' lists and the view come with the shop.
/// </summary>
public class ShopItemsPopupState : PopupBaseState
{
    /// <summary>The tab shown last.</summary>
    public DUNEnums.ShopType LastShopType { get; private set; }

    /// <summary>The buildings of the custom tab; empty for the other tabs.</summary>
    public IReadOnlyList<DUNBuilding> CustomBuildings { get; private set; } = [];

    /// <summary>The title key of the custom tab, or null.</summary>
    public string? CustomTitle { get; private set; }

    public void SetCustomTitle(string titleKey) => CustomTitle = titleKey;

    public void EnterShopType(DUNEnums.ShopType shopType) => EnterShopType(shopType, null);

    public void EnterShopType(DUNEnums.ShopType shopType, IReadOnlyList<DUNBuilding>? buildings)
    {
        LastShopType = shopType;
        CustomBuildings = buildings ?? [];
    }
}
