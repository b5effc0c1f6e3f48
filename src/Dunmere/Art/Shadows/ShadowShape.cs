using System.Numerics;

namespace DUN;

/// <summary>One shadow on the island's shadow layer: its outline in world units (y up), its soft edge and its darkness.</summary>
/// <param name="Outline">The shadow's outline before blurring.</param>
/// <param name="Blur">How soft the edge is, in world units.</param>
/// <param name="Alpha">The darkness at its core.</param>
public readonly record struct ShadowShape(Vector2[] Outline, float Blur, byte Alpha)
{
    /// <summary>The outline's bounds.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
            foreach (Vector2 p in Outline)
            {
                lo = Vector2.Min(lo, p);
                hi = Vector2.Max(hi, p);
            }
            return (lo, hi);
        }
    }

    /// <summary>The bounds with room for the blur: everything this shadow darkens lies inside.</summary>
    public (Vector2 Min, Vector2 Max) Reach
    {
        get
        {
            (Vector2 lo, Vector2 hi) = Bounds;
            var pad = new Vector2((Blur * 3f) + (4f / ShadowMap.PixelsPerUnit));
            return (lo - pad, hi + pad);
        }
    }
}
