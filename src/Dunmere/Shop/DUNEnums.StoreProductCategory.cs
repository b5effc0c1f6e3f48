public static partial class DUNEnums
{
    /// <summary>What a store product is in the game, from its "category" custom property.</summary>
    public enum StoreProductCategory
    {
        Unknown = 0,
        Shop = 1,
        ShopSale = 2,
        Packs = 3,
        Cranes = 4,
    }
}
