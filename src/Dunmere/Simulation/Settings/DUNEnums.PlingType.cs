public static partial class DUNEnums
{
    /// <summary>The kinds of floating pling shown above a building.</summary>
    public enum PlingType
    {
        Cash_Green = 0,
        Cash_Red = 1,
        XP = 2,
        Smiley = 3,
        Gift = 4,
        Gold = 5,
    }
}
