using System.Numerics;
using VARNEEngine;

/// <summary>
/// The game's island input: the island takes touches only while the player is on the HUD with no button
/// under the finger and an island is really on screen (not under the world map); an island opens
/// centred on the land the player owns.
/// </summary>
public class DUNInput : IslandInput
{
    /// <inheritdoc/>
    public override bool ShouldProcessInput()
    {
        global::State? state = PopupManager.InstanceIfAvailable?.Fsm?.CurrentState;
        if (state == null || !state.IsHUDState)
            return false;
        if (state.View != null && state.View.MouseOverAnyButton())
            return false;
        // An island opened on its own, without the islands manager, is the island on screen.
        if (!DUNIslandsManager.IsAvailable)
            return Camera is { Enabled: true };
        if (!DUNIslandsManager.CurrentIsland.IsValid())
            return false;
        Stage.Camera? camera = DUNIslandsManager.InstanceIfAvailable?.CurrentIslandCamera;
        return camera != null && camera.Enabled;
    }

    /// <inheritdoc/>
    public override float GetInitialCameraPPI() => base.GetInitialCameraPPI();

    /// <inheritdoc/>
    public override Vector2 GetInitialCameraPosition()
    {
        DUNExpansions? expansions = island?.SceneObject.GetComponentInChildren<DUNExpansions>(includeInactive: true);
        IsometricGrid? grid = island?.grid;
        if (expansions == null || grid == null)
            return base.GetInitialCameraPosition();
        float u = 0f, v = 0f;
        int count = 0;
        foreach (DUNExpansions.ExpansionBlock block in expansions.AllBlocks)
        {
            if (!block.Unlocked)
                continue;
            u += block.Origin.u + (0.5f * block.Size.u);
            v += block.Origin.v + (0.5f * block.Size.v);
            count++;
        }
        if (count == 0)
            return base.GetInitialCameraPosition();
        Vector2 offset = grid.GetPositionForGridPoint(new GridPoint(u / count, v / count));
        Vector3 origin = grid.Transform.Position;
        return new Vector2(origin.X + offset.X, origin.Y + offset.Y);
    }
}
