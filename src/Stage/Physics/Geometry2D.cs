using System.Numerics;

namespace Stage;

/// <summary>Point tests of the 2D collider shapes, in the shape's own space.</summary>
public static class Geometry2D
{
    const float EdgeTolerance = 1e-4f;

    /// <summary>True when the point lies in the box of a centre and a size, edges included.</summary>
    public static bool BoxContains(Vector2 center, Vector2 size, Vector2 p) =>
        Math.Abs(p.X - center.X) <= (Math.Abs(size.X) * 0.5f) + EdgeTolerance && Math.Abs(p.Y - center.Y) <= (Math.Abs(size.Y) * 0.5f) + EdgeTolerance;

    /// <summary>True when the point lies inside the polygon (either winding) or on one of its edges.</summary>
    public static bool PolygonContains(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        int n = polygon.Length;
        if (n < 3)
            return false;
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            if (OnSegment(a, b, p))
                return true;
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>True when the point lies in the circle, edge included.</summary>
    public static bool CircleContains(Vector2 center, float radius, Vector2 p) =>
        Vector2.DistanceSquared(center, p) <= (radius * radius) + EdgeTolerance;

    /// <summary>The diamond (top, right, bottom, left) of an isometric cell of a width and height around a centre.</summary>
    public static Vector2[] Diamond(Vector2 center, float width, float height) =>
    [
        center + new Vector2(0f, height * 0.5f),
        center + new Vector2(width * 0.5f, 0f),
        center - new Vector2(0f, height * 0.5f),
        center - new Vector2(width * 0.5f, 0f),
    ];

    static bool OnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        Vector2 ab = b - a, ap = p - a;
        float cross = (ab.X * ap.Y) - (ab.Y * ap.X);
        float len = ab.Length();
        if (len == 0f)
            return Vector2.DistanceSquared(a, p) <= EdgeTolerance * EdgeTolerance;
        if (Math.Abs(cross) / len > EdgeTolerance)
            return false;
        float dot = Vector2.Dot(ap, ab);
        return dot >= -EdgeTolerance && dot <= (len * len) + EdgeTolerance;
    }
}
