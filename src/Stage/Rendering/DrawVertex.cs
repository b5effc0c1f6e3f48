using System.Numerics;

namespace Stage;

/// <summary>
/// One corner of a triangle handed to a render device: the position in framebuffer pixels (y down
/// from the top-left, the device's own convention), texture coordinates in Stage's (v up) and a colour.
/// </summary>
public record struct DrawVertex(Vector2 Position, Vector2 UV, Color Color);
