using System.Numerics;

namespace Stage.Widgets;

/// <summary>One pointer event as a widget handler sees it. Positions are screen pixels, y up.</summary>
/// <param name="FingerId">The finger (the mouse is finger 0).</param>
/// <param name="Position">Where the finger is now.</param>
/// <param name="Delta">Movement since the last event of this finger.</param>
/// <param name="PressPosition">Where the finger went down.</param>
/// <param name="Camera">The camera the widget was hit through (its conversions turn pixels into the widget's world).</param>
public readonly record struct PointerEvent(int FingerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition, Camera? Camera)
{
    /// <summary>The position in world space through <see cref="Camera"/> (z 0).</summary>
    public Vector3 WorldPosition => Camera is null ? new Vector3(Position, 0f) : Camera.ScreenToWorldPoint(new Vector3(Position, 0f)) with { Z = 0f };

    /// <summary>The movement in world units through <see cref="Camera"/>.</summary>
    public Vector2 WorldDelta
    {
        get
        {
            if (Camera is null)
                return Delta;
            Vector3 a = Camera.ScreenToWorldPoint(new Vector3(Position - Delta, 0f));
            Vector3 b = Camera.ScreenToWorldPoint(new Vector3(Position, 0f));
            return new Vector2(b.X - a.X, b.Y - a.Y);
        }
    }
}
