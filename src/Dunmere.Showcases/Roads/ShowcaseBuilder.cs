using VARNEEngine;

namespace DUN;

/// <summary>
/// The road showcase's builder: the engine's builder, with a tile that asks for any land fitting every
/// land type, as the game's placement rules do, so that roads can be dragged over its grass.
/// </summary>
public sealed class ShowcaseBuilder : Builder
{
    public override bool IsElementTypeCompatible(int elementType, int requiredType) =>
        base.IsElementTypeCompatible(elementType, requiredType)
        || (requiredType == (int)DUNEnums.ElementType.AnyTypeOfLand && ((DUNEnums.ElementType)elementType).IsLand());
}
