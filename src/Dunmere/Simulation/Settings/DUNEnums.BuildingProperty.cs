public static partial class DUNEnums
{
    /// <summary>The rows a building's info popup can show.</summary>
    public enum BuildingProperty
    {
        People = 0,
        Employees = 1,
        Profit = 2,
        ProfitXp = 3,
        TimeUntilProfit = 4,
        Happiness = 5,
        ConstructionXp = 6,
        Text = 7,
    }
}
