using System.Numerics;

namespace DUN;

/// <summary>
/// How a picture casts its shadow on the island's shared shadow layer: the outline where it meets the
/// ground (relative to the sprite's pivot, in world units, y up), swept away from the light by
/// <paramref name="Reach"/> units, blurred by <paramref name="Blur"/> units, at <paramref name="Alpha"/>.
/// </summary>
/// <param name="Base">The ground contact outline, convex, relative to the pivot (y up).</param>
/// <param name="Reach">How far the shadow falls from the outline, away from the light.</param>
/// <param name="Blur">How soft the shadow's edge is, in world units.</param>
/// <param name="Alpha">The shadow's darkness at its core.</param>
public sealed record ShadowCast(Vector2[] Base, float Reach, float Blur, byte Alpha)
{
    /// <summary>
    /// Where shadows fall per unit of reach: the light comes from the upper left of the screen, so every
    /// shadow on the island falls to the lower right, whichever way its building is mirrored.
    /// </summary>
    public static readonly Vector2 Away = new(0.9f, -0.25f);

    /// <summary>The shadow's outline for a picture standing with its pivot at <paramref name="origin"/>, mirrored or not.</summary>
    public Vector2[] OutlineAt(Vector2 origin, bool mirrored)
    {
        var points = new Vector2[Base.Length * 2];
        Vector2 sweep = Away * Reach;
        for (int i = 0; i < Base.Length; i++)
        {
            Vector2 b = Base[i];
            Vector2 at = origin + (mirrored ? new Vector2(-b.X, b.Y) : b);
            points[i] = at;
            points[Base.Length + i] = at + sweep;
        }
        return ConvexHull(points);
    }

    /// <summary>The convex hull of the points, counter-clockwise (monotone chain).</summary>
    static Vector2[] ConvexHull(Vector2[] points)
    {
        Array.Sort(points, (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new Vector2[points.Length * 2];
        int k = 0;
        for (int i = 0; i < points.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f)
                k--;
            hull[k++] = points[i];
        }
        for (int i = points.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f)
                k--;
            hull[k++] = points[i];
        }
        return hull[..Math.Max(1, k - 1)];
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
}
