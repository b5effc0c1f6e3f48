/*
 * Moves and zooms the camera that the gestures and the frame update share. The CenterViewOn
 * overloads reduce an object, a cell or a grid point to world coordinates and end in the one
 * taking x and y, which either sets the position or stores an ease that OnUpdate plays out frame
 * by frame. ApplyCameraBounds is the common clamp after a pan, zoom, fling or resize; an eased
 * move is clamped once, at its destination.
 */
using System.Numerics;
using Stage;

namespace VARNEEngine;

// Keeping the camera inside the island and centring it on request, at once or eased.
public partial class IslandInput
{
    /// <summary>Keeps the zoom inside its limits and the view inside the island; a view larger than the island centres on it.</summary>
    public void ApplyCameraBounds()
    {
        Camera? camera = Camera;
        if (camera == null || island == null)
            return;
        // Pixels per inch grow with the orthographic size, so the maximum is the zoomed-out limit.
        // While it is 0, no zoom limit applies.
        float ppi = PixelsPerInch(camera);
        if (_maxPixelsPerInch > 0f && ppi < _minPixelsPerInch)
            camera.OrthographicSize = SizeForPixelsPerInch(_minPixelsPerInch, camera);
        else if (_maxPixelsPerInch > 0f && ppi > _maxPixelsPerInch)
            camera.OrthographicSize = SizeForPixelsPerInch(_maxPixelsPerInch, camera);
        Bounds b = island.islandWorldBounds;
        Vector3 c = b.Center, e = b.Extents;
        float s = camera.OrthographicSize, w = s * camera.Aspect;
        Vector3 pos = camera.Transform.Position;
        // The low edge is corrected first and the high edge decides. With centre 0, half extent 10
        // and half width 12, x = 0 becomes 2, and then 2 + 12 > 10 puts it back on 0.
        if (pos.X - w < c.X - e.X)
            pos.X = c.X - e.X + w;
        if (pos.Y - s < c.Y - e.Y)
            pos.Y = c.Y - e.Y + s;
        if (pos.X + w > c.X + e.X)
            pos.X = e.X < w ? c.X : c.X + e.X - w;
        if (pos.Y + s > c.Y + e.Y)
            pos.Y = e.Y < s ? c.Y : c.Y + e.Y - s;
        camera.Transform.Position = pos;
    }

    public void CenterViewOn(SceneObject target, bool animated)
    {
        if (target == null)
            return;
        Vector3 p = target.GetComponent<SpriteRenderer>() is { } r ? r.Bounds.Center : target.Transform.Position;
        CenterViewOn(p.X, p.Y, animated);
    }

    public void CenterViewOn(GridIndex index, bool animated) => CenterViewOn(new GridPoint(index.u + 0.5f, index.v + 0.5f), animated);

    public void CenterViewOn(GridPoint point, bool animated)
    {
        IsometricGrid? grid = island != null ? island.grid : null;
        if (grid == null)
            return;
        Vector3 g = grid.Transform.Position;
        Vector2 p = new Vector2(g.X, g.Y) + grid.GetPositionForGridPoint(point);
        CenterViewOn(p.X, p.Y, animated);
    }

    public void CenterViewOn(float x, float y, bool animated)
    {
        Camera? camera = Camera;
        // A gesture in progress owns the camera, so a request made during one is dropped, not
        // queued.
        if (state != State.Idle || camera == null)
            return;
        Vector2 target = new(x, y);
        if (island != null)
        {
            Bounds b = island.islandWorldBounds;
            Vector3 c = b.Center, e = b.Extents;
            float s = camera.OrthographicSize, w = s * camera.Aspect;
            // Math.Clamp throws when its lower bound exceeds its upper one, as it would for a view
            // wider than the island, so that case is centred first.
            target.X = e.X < w ? c.X : Math.Clamp(x, c.X - e.X + w, c.X + e.X - w);
            target.Y = e.Y < s ? c.Y : Math.Clamp(y, c.Y - e.Y + s, c.Y + e.Y - s);
        }
        Vector3 pos = camera.Transform.Position;
        if (!animated)
        {
            camera.Transform.Position = new Vector3(target.X, target.Y, pos.Z);
            return;
        }
        cameraAnimationSource = new Vector2(pos.X, pos.Y);
        cameraAnimationDestination = target;
        cameraAnimationStart = Now;
        cameraAnimationDuration = CenteringDuration;
        cameraAnimationCurve = new EaseCurve(cameraAnimationStart, cameraAnimationDuration);
        cameraAnimation = CameraAnimation.Target;
        PushFrameRate();
    }

    public void CancelCameraAnimation()
    {
        cameraAnimation = CameraAnimation.None;
        PopFrameRate();
    }

    public void OnScreenResize(int width, int height)
    {
        if (island != null && Camera != null)
            ApplyCameraBounds();
    }
}
