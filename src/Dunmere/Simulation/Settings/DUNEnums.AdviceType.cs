public static partial class DUNEnums
{
    /// <summary>What the city advisor advises.</summary>
    public enum AdviceType
    {
        /// <summary>
        /// The numbers are explicit, so reordering the members does not change their values.
        /// </summary>
        BuildDecorations = 0,
        BuyLand = 1,
        CreateJobs = 2,
        BuildHouses = 3,
        AttractPeople = 4,
        ContinueBuilding = 5,
    }
}
