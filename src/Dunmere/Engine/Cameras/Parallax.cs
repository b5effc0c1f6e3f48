using System.Numerics;
using Stage;

namespace VARNEEngine;

/// <summary>
/// Moves a background object (clouds, distant scenery) at its own speed against the island camera: speed
/// 1 on an axis keeps it where it was put, speed 0 makes it follow the camera fully. The pivot names the
/// point of the view the object is anchored to, (0.5, 0.5) the centre.
/// </summary>
public class Parallax : Component
{
    public Vector2 speed = Vector2.One;
    public Vector2 pivot = new(0.5f, 0.5f);
    public IsometricIsland? island;
    bool defaultPositionSet;
    Vector3 _defaultPosition;

    public Vector3 defaultPosition
    {
        get => _defaultPosition;
        set
        {
            _defaultPosition = value;
            defaultPositionSet = true;
        }
    }

    protected override void OnStarted()
    {
        if (!defaultPositionSet)
            defaultPosition = Transform.Position;
    }

    protected override void OnLateUpdate()
    {
        if (island == null || island.islandCamera == null)
            return;
        Transform.Position = PositionFor(island.islandWorldBounds.Extents, island.islandCamera);
    }

    /// <summary>Where the object stands for a camera over an island of the given half-size.</summary>
    public Vector3 PositionFor(Vector3 islandExtents, Camera camera)
    {
        float h = MathF.Min(camera.OrthographicSize, islandExtents.Y);
        float a = camera.Aspect;
        Vector3 c = camera.Transform.Position;
        var anchor = new Vector2(c.X + (2f * a * h * (pivot.X - 0.5f)), c.Y + (2f * h * (pivot.Y - 0.5f)));
        Vector3 d = _defaultPosition;
        return new Vector3(
            d.X + ((1f - speed.X) * (anchor.X - (2f * islandExtents.X * pivot.X))),
            d.Y + ((1f - speed.Y) * (anchor.Y - (2f * islandExtents.Y * pivot.Y))),
            d.Z);
    }
}
