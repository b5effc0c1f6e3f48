using System.Numerics;
using Stage;

namespace DUN;

/// <summary>Holds a UI object at a corner of the screen (for a camera of one unit per pixel centred on 0, 0).</summary>
public sealed class PinToScreenCorner : Component
{
    /// <summary>Which corner, as fractions of the screen ((0, 1) is the upper left).</summary>
    public Vector2 Corner { get; set; } = new(0, 1);

    /// <summary>Distance from the corner in pixels.</summary>
    public Vector2 Margin { get; set; } = new(20, 20);

    protected override void OnLateUpdate()
    {
        float x = (Corner.X - 0.5f) * Screen.Width, y = (Corner.Y - 0.5f) * Screen.Height;
        x += Corner.X < 0.5f ? Margin.X : -Margin.X;
        y += Corner.Y < 0.5f ? Margin.Y : -Margin.Y;
        Transform.LocalPosition = new Vector3(x, y, 0);
    }
}
