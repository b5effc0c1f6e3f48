/// <summary>Element-type helpers of the game's extension methods.</summary>
public static partial class ExtensionMethods
{
    /// <summary>Whether the ground can carry buildings: a known type that is neither beach nor water.</summary>
    public static bool IsLand(this DUNEnums.ElementType elementType) =>
        elementType > 0 && elementType != DUNEnums.ElementType.Beach && elementType != DUNEnums.ElementType.Water;
}
