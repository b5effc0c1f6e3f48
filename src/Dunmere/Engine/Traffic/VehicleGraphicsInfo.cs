using System.Numerics;
using ROVA.Components;

namespace ROVA;

/// <summary>How a vehicle looks heading one way: where it is drawn, where its ends are, and its clip.</summary>
public class VehicleGraphicsInfo
{
    /// <summary>Grid units added to the location when the vehicle is drawn.</summary>
    public Vector2 offset;

    /// <summary>Island units from the drawn position to the front.</summary>
    public Vector2 frontPosition;

    /// <summary>Island units from the drawn position to the back.</summary>
    public Vector2 backPosition;

    public SpriteAnimation? animation;

    public Vector2 Offset => offset;

    public Vector2 FrontPosition => frontPosition;

    public Vector2 BackPosition => backPosition;

    public SpriteAnimation? Animation => animation;
}
