using System.Numerics;
using Stage;
using Stage.Drawing;

namespace DUN;

/// <summary>
/// Many small shapes of few colours laid down together: each fill of a canvas costs a pass over the
/// whole picture, so the rows of windows, the courses of brick and the fence posts of one picture are
/// gathered per colour and filled in one pass each. Shapes of one colour merge (all are turned the same
/// way round, so overlaps stay filled); fill order between colours follows their first use.
/// </summary>
public sealed class PolygonBatch
{
    readonly List<(Color32 Colour, List<Vector2[]> Shapes)> _layers = new();

    /// <summary>Adds a filled shape.</summary>
    public void Fill(Vector2[] shape, Color32 colour)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (shape.Length < 3)
            return;
        LayerOf(colour).Add(SignedArea(shape) < 0f ? [.. shape.Reverse()] : shape);
    }

    /// <summary>Adds a straight line of a width (square ends).</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color32 colour)
    {
        Vector2 d = b - a;
        if (d.LengthSquared() < 1e-8f)
            return;
        Vector2 n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width * 0.5f);
        Fill([a + n, b + n, b - n, a - n], colour);
    }

    /// <summary>Fills everything gathered, colour by colour, and starts empty again.</summary>
    public void Flush(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        foreach ((Color32 colour, List<Vector2[]> shapes) in _layers)
            canvas.FillContours(shapes, colour);
        _layers.Clear();
    }

    List<Vector2[]> LayerOf(Color32 colour)
    {
        foreach ((Color32 c, List<Vector2[]> shapes) in _layers)
        {
            if (c == colour)
                return shapes;
        }
        var added = new List<Vector2[]>();
        _layers.Add((colour, added));
        return added;
    }

    static float SignedArea(Vector2[] shape)
    {
        float area = 0f;
        for (int i = 0; i < shape.Length; i++)
        {
            Vector2 a = shape[i], b = shape[(i + 1) % shape.Length];
            area += (a.X * b.Y) - (b.X * a.Y);
        }
        return area;
    }
}
