public static partial class DUNEnums
{
    /// <summary>Which bonus the building popup's rows show beside their values.</summary>
    public enum BonusFieldContent
    {
        Empty = 0,
        DeltaWithNextLevel = 1,
        Boost = 2,
    }
}
