/// <summary>Enumerations shared by the game's engine and simulation code.</summary>
public static partial class DUNEnums
{
    /// <summary>
    /// The kind of ground of a grid cell. The numbers are those written in the islands' element-type
    /// tables; 0 is what a missing or unreadable table cell becomes.
    /// </summary>
    public enum ElementType
    {
        Grass = 2,
        Beach = 3,
        Water = 4,
        Desert = 5,
        Forest = 6,
        Soil = 7,
        Snow = 8,

        /// <summary>Only a tile's required type: the placement rules decide which types count as land.</summary>
        AnyTypeOfLand = 99,
    }

    /// <summary>Whether the ground can carry buildings: a known type that is neither beach nor water.</summary>
    public static bool IsLand(this ElementType elementType) =>
        elementType > 0 && elementType != ElementType.Beach && elementType != ElementType.Water;
}
