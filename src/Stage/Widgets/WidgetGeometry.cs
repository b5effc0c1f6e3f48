using System.Numerics;

namespace Stage.Widgets;

/// <summary>
/// The triangles a widget draws, in its own local space (UI units, y up, the object's position at 0),
/// grouped into runs of one texture. A widget fills it in its <c>OnFill</c> hook; the toolkit keeps it
/// until the widget is marked as changed and turns it into device pixels only when the widget moved.
/// </summary>
public sealed class WidgetGeometry
{
    DrawVertex[] _vertices = new DrawVertex[24];
    readonly List<(Texture2D? Texture, int Start, int Count)> _segments = new(2);

    /// <summary>Number of vertices (three per triangle).</summary>
    public int VertexCount { get; private set; }

    internal ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    internal List<(Texture2D? Texture, int Start, int Count)> Segments => _segments;

    /// <summary>Removes everything.</summary>
    public void Clear()
    {
        VertexCount = 0;
        _segments.Clear();
    }

    /// <summary>
    /// Adds a quad from a local rectangle and a texture rectangle (texture coordinates, v up), tinted by
    /// <paramref name="color"/> (the widget's colour is applied on top by the toolkit).
    /// </summary>
    public void Quad(Texture2D? texture, Rect local, Rect uv, Color color)
    {
        Quad(texture, new Vector2(local.XMin, local.YMin), new Vector2(local.XMax, local.YMin), new Vector2(local.XMax, local.YMax), new Vector2(local.XMin, local.YMax), uv, color);
    }

    /// <summary>Adds a quad from four local corners (lower-left, lower-right, upper-right, upper-left).</summary>
    public void Quad(Texture2D? texture, Vector2 ll, Vector2 lr, Vector2 ur, Vector2 ul, Rect uv, Color color)
    {
        Span<DrawVertex> v = Reserve(texture, 6);
        var a = new DrawVertex(ll, new Vector2(uv.XMin, uv.YMin), color);
        var b = new DrawVertex(lr, new Vector2(uv.XMax, uv.YMin), color);
        var c = new DrawVertex(ur, new Vector2(uv.XMax, uv.YMax), color);
        var d = new DrawVertex(ul, new Vector2(uv.XMin, uv.YMax), color);
        v[0] = a;
        v[1] = b;
        v[2] = c;
        v[3] = c;
        v[4] = d;
        v[5] = a;
    }

    /// <summary>Adds one triangle.</summary>
    public void Triangle(Texture2D? texture, DrawVertex a, DrawVertex b, DrawVertex c)
    {
        Span<DrawVertex> v = Reserve(texture, 3);
        v[0] = a;
        v[1] = b;
        v[2] = c;
    }

    Span<DrawVertex> Reserve(Texture2D? texture, int count)
    {
        if (VertexCount + count > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(VertexCount + count, _vertices.Length * 2));
        int n = _segments.Count;
        if (n > 0 && ReferenceEquals(_segments[n - 1].Texture, texture))
            _segments[n - 1] = (texture, _segments[n - 1].Start, _segments[n - 1].Count + count);
        else
            _segments.Add((texture, VertexCount, count));
        Span<DrawVertex> span = _vertices.AsSpan(VertexCount, count);
        VertexCount += count;
        return span;
    }
}
