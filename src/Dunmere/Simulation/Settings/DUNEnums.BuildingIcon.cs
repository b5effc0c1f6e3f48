public static partial class DUNEnums
{
    /// <summary>The kinds of icon shown above a tile.</summary>
    public enum BuildingIcon
    {
        Activate = 0,
        Currency = 1,
        Demolish = 2,
        MoveArrow = 3,
        NoEmployees = 4,
        NoRoad = 5,
        ShowLevel = 6,
        Upgrading = 7,
        AdAvailable = 8,
    }
}
