using System.Numerics;

namespace Stage;

/// <summary>One finger on the screen in this frame. Positions are screen pixels, y up from the bottom-left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
