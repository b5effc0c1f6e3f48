public static partial class DUNEnums
{
    /// <summary>The shop's tabs; <see cref="custom_list"/> shows a list of buildings the caller chose.</summary>
    // The tabs' names are their keys in the localisation tables.
    public enum ShopType
    {
        shop_gold = 0,
        shop_cash = 1,
        shop_cranes = 2,
        shop_residential = 3,
        shop_commercial = 4,
        shop_community = 5,
        shop_decorations = 6,
        custom_list = 7,
    }
}
