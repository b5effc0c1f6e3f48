using Stage;

namespace VARNEEngine;

/// <summary>
/// The island's touch input and camera. Until pan, zoom and taps are built it only centres the view:
/// it moves its camera over the centre of an object's sprite bounds (or its position).
/// </summary>
public class IslandInput : Component
{
    public Camera? islandCamera;

    public void CenterViewOn(SceneObject target, bool animated)
    {
        Camera? camera = islandCamera != null ? islandCamera : Camera.Main;
        if (camera == null || target == null)
            return;
        System.Numerics.Vector3 p = target.GetComponent<SpriteRenderer>() is { } r && r.Sprite != null ? r.Bounds.Center : target.Transform.Position;
        System.Numerics.Vector3 c = camera.Transform.Position;
        camera.Transform.Position = new System.Numerics.Vector3(p.X, p.Y, c.Z);
    }
}
