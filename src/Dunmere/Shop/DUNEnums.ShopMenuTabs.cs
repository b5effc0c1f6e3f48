public static partial class DUNEnums
{
    /// <summary>The shop's tab strip, in order; each tab shows the shop type of its number.</summary>
    public enum ShopMenuTabs
    {
        Gold = 0,
        Cash = 1,
        Cranes = 2,
        Residential = 3,
        Commercial = 4,
        Community = 5,
        Decorations = 6,
    }
}
