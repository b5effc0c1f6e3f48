using System.Numerics;

namespace DUN.Art.UI;

/// <summary>Outlines the interface art is built from, as points in design units.</summary>
internal static class Shapes
{
    /// <summary>A rectangle with round corners (clockwise on screen).</summary>
    public static Vector2[] RoundRect(float x, float y, float w, float h, float r)
    {
        r = Math.Clamp(r, 0f, Math.Min(w, h) / 2f);
        if (r <= 0f)
            return [new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)];
        int steps = Math.Clamp((int)(r * 1.2f), 4, 24);
        var pts = new List<Vector2>((steps + 1) * 4);
        void Corner(float cx, float cy, float from)
        {
            for (int i = 0; i <= steps; i++)
            {
                float a = (from + (90f * i / steps)) * MathF.PI / 180f;
                pts.Add(new Vector2(cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r)));
            }
        }
        Corner(x + w - r, y + r, 270f);
        Corner(x + w - r, y + h - r, 0f);
        Corner(x + r, y + h - r, 90f);
        Corner(x + r, y + r, 180f);
        return pts.ToArray();
    }

    /// <summary>A star of some points, the first pointing up unless turned.</summary>
    public static Vector2[] Star(float cx, float cy, float outer, float inner, int points, float turnDegrees)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = ((-90f + turnDegrees) * MathF.PI / 180f) + (i * MathF.PI / points);
            pts[i] = new Vector2(cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r));
        }
        return pts;
    }

    /// <summary>Points turned about a centre by degrees (clockwise on screen).</summary>
    public static Vector2[] Turned(Vector2[] points, float cx, float cy, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        var result = new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float x = points[i].X - cx, y = points[i].Y - cy;
            result[i] = new Vector2(cx + (x * c) - (y * s), cy + (x * s) + (y * c));
        }
        return result;
    }
}
