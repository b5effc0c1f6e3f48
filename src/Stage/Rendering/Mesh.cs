using System.Numerics;

namespace Stage;

/// <summary>Triangles with texture coordinates and optional vertex colours, in an object's local space.</summary>
public sealed class Mesh
{
    Vector3[] _vertices = [];
    Vector2[] _uv = [];
    Color[] _colors = [];
    int[] _triangles = [];

    /// <summary>A name for logs.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Vertex positions (local space).</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set => _vertices = value ?? [];
    }

    /// <summary>Texture coordinates, one per vertex (missing ones read as (0, 0)).</summary>
    public Vector2[] UV
    {
        get => _uv;
        set => _uv = value ?? [];
    }

    /// <summary>Vertex colours, one per vertex; empty means white.</summary>
    public Color[] Colors
    {
        get => _colors;
        set => _colors = value ?? [];
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set => _triangles = value ?? [];
    }

    /// <summary>The box around every vertex (local space).</summary>
    public Bounds Bounds
    {
        get
        {
            if (_vertices.Length == 0)
                return default;
            Vector3 min = _vertices[0], max = _vertices[0];
            foreach (Vector3 v in _vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Kept for callers that expect it; flat 2D meshes need no normals.</summary>
    public void RecalculateNormals()
    {
    }

    /// <summary>True when every triangle index points at a vertex.</summary>
    internal bool IsValid()
    {
        if (_triangles.Length % 3 != 0)
            return false;
        foreach (int i in _triangles)
        {
            if ((uint)i >= (uint)_vertices.Length)
                return false;
        }
        return true;
    }
}
