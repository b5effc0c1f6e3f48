using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// Stands in for a building on a visited island: its own object takes the look and footprint of a
/// template. Only the footprint and the main sprite are copied so far.
/// </summary>
public class ReadOnlyWrapper : Component
{
    public void WrapAround(SceneObject template)
    {
        GridTile? from = template.GetComponent<GridTile>();
        GridTile? to = GetComponent<GridTile>();
        if (from != null && to != null)
        {
            to.gridSizeU = from.gridSizeU;
            to.gridSizeV = from.gridSizeV;
            to.canMirror = from.canMirror;
            to.offset = from.offset;
            to.orderOffset = from.orderOffset;
            to.fixedOrder = from.fixedOrder;
            to.requiredGridType = from.requiredGridType;
            to.canHide = from.canHide;
        }
    }
}
