/// <summary>Enumerations shared by several parts of the game.</summary>
public static partial class DUNEnums
{
    /// <summary>The life state of a building; stored as a 32-bit integer.</summary>
    public enum BuildingState
    {
        Preview = 0,
        Constructing = 1,
        Normal = 2,
        Moving = 3,
        WaitingForDemolishing = 4,
        Demolishing = 5,
    }
}
