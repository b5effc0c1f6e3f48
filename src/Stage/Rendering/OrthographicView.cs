using System.Numerics;

namespace Stage;

/// <summary>
/// The conversions of an orthographic camera looking along +z: world (y up) to screen pixels (y up
/// from the bottom-left of the screen) and viewport fractions (0 to 1 across the camera's rectangle).
/// </summary>
/// <param name="Position">The camera's world position; the view is centred on its x and y.</param>
/// <param name="OrthographicSize">Half the visible world height.</param>
/// <param name="PixelRect">The camera's rectangle on the screen, in pixels from the bottom-left.</param>
public readonly record struct OrthographicView(Vector3 Position, float OrthographicSize, Rect PixelRect)
{
    /// <summary>Width over height of the pixel rectangle (1 when it has no height).</summary>
    public float Aspect => PixelRect.Height > 0f ? PixelRect.Width / PixelRect.Height : 1f;

    /// <summary>Half the visible world width.</summary>
    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>The visible world rectangle.</summary>
    public Rect WorldRect => new(Position.X - HalfWidth, Position.Y - OrthographicSize, HalfWidth * 2f, OrthographicSize * 2f);

    /// <summary>World to viewport; z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        float w = HalfWidth * 2f, h = OrthographicSize * 2f;
        return new Vector3(
            w != 0f ? ((world.X - Position.X) / w) + 0.5f : 0.5f,
            h != 0f ? ((world.Y - Position.Y) / h) + 0.5f : 0.5f,
            world.Z - Position.Z);
    }

    /// <summary>Viewport to world; z of the result is the camera's z plus the given distance.</summary>
    public Vector3 ViewportToWorld(Vector3 viewport) => new(
        Position.X + ((viewport.X - 0.5f) * HalfWidth * 2f),
        Position.Y + ((viewport.Y - 0.5f) * OrthographicSize * 2f),
        Position.Z + viewport.Z);

    /// <summary>Viewport to screen pixels.</summary>
    public Vector3 ViewportToScreen(Vector3 viewport) =>
        new(PixelRect.X + (viewport.X * PixelRect.Width), PixelRect.Y + (viewport.Y * PixelRect.Height), viewport.Z);

    /// <summary>Screen pixels to viewport.</summary>
    public Vector3 ScreenToViewport(Vector3 screen) => new(
        PixelRect.Width != 0f ? (screen.X - PixelRect.X) / PixelRect.Width : 0f,
        PixelRect.Height != 0f ? (screen.Y - PixelRect.Y) / PixelRect.Height : 0f,
        screen.Z);

    /// <summary>World to screen pixels (y up); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world) => ViewportToScreen(WorldToViewport(world));

    /// <summary>Screen pixels (y up) to world; z of the result is the camera's z plus the given distance.</summary>
    public Vector3 ScreenToWorld(Vector3 screen) => ViewportToWorld(ScreenToViewport(screen));
}
