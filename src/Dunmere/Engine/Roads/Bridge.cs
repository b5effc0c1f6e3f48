using System.Numerics;
using Stage;

namespace VARNEEngine;

/// <summary>
/// Moves a bridge's front part, once, to the depth of the cell two rows nearer, so that what passes under
/// the bridge is drawn between its deck and its front.
/// </summary>
public class Bridge : Component
{
    public SceneObject? front;
    public bool didFixFrontZ;

    public void OnGridTileStatusChanged(DUNEnums.Status previous)
    {
        if (didFixFrontZ || front == null)
            return;
        GridTile? tile = GetComponent<GridTile>();
        if (tile == null || tile.CurrentStatus is not (DUNEnums.Status.Preview or DUNEnums.Status.Created))
            return;
        IsometricIsland? island = IsometricIsland.GetParent(this);
        IsometricGrid? grid = island != null ? island.grid : null;
        if (grid == null)
            return;
        GridIndex i = tile.Index;
        float z = grid.GetZForGridIndex(new GridIndex(i.u, i.v + 2));
        Vector3 p = front.Transform.LocalPosition;
        front.Transform.LocalPosition = new Vector3(p.X, p.Y, z - Transform.LocalPosition.Z);
        didFixFrontZ = true;
    }
}
