public static partial class DUNEnums
{
    /// <summary>The life state of a building; stored as a 32-bit integer under the building's "state" key.</summary>
    public enum BuildingState
    {
        /// <summary>Created with its preview tile, not yet placed.</summary>
        Preview = 0,
        Constructing = 1,
        Normal = 2,
        Moving = 3,
        /// <summary>In the bulldozer queue.</summary>
        WaitingForDemolishing = 4,
        Demolishing = 5,
    }
}
