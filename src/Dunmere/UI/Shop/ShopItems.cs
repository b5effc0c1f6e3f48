using Stage;

/// <summary>One column of the shop's building list: two entries, one above the other.</summary>
public class ShopItems : Component
{
    public ShopItem[] itms = [];

    public IReadOnlyList<ShopItem> Items => itms;
}
