using System.Numerics;

namespace Stage;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with its material: the material's main
/// texture and colour, and for the grid overlay shader the colour table "_ColorsTex" with the grid
/// size "_GridU" × "_GridV".
/// </summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    /// <summary>Kept for scene settings; Stage draws no shadows.</summary>
    public bool ReceiveShadows { get; set; }

    /// <summary>Kept for scene settings; Stage draws no shadows.</summary>
    public bool CastShadows { get; set; }

    Mesh? Mesh => (_filter ??= SceneObject.GetComponent<MeshFilter>())?.Mesh;

    /// <inheritdoc/>
    public override Bounds Bounds
    {
        get
        {
            Mesh? mesh = Mesh;
            if (mesh is null || mesh.Vertices.Length == 0)
                return new Bounds(Transform.Position, Vector3.Zero);
            Matrix4x4 m = Transform.LocalToWorld;
            Vector3 first = Vector3.Transform(mesh.Vertices[0], m), min = first, max = first;
            foreach (Vector3 v in mesh.Vertices)
            {
                Vector3 w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    protected internal override void Draw(DrawContext context)
    {
        Mesh? mesh = Mesh;
        if (mesh is null || mesh.Triangles.Length < 3)
            return;
        if (!mesh.IsValid())
        {
            Log.Error($"The mesh '{mesh.Name}' on '{Name}' has triangle indices outside its vertices; not drawn.");
            return;
        }
        Material mat = Material;
        DrawState state = mat.Shader.Kind == ShaderKind.ColorTable
            ? new DrawState(mat.MainTexture, ShaderKind.ColorTable, mat.GetTexture("_ColorsTex"), (int)mat.GetFloat("_GridU"), (int)mat.GetFloat("_GridV"))
            : new DrawState(mat.MainTexture, mat.Shader.Kind);
        Matrix4x4 m = Transform.LocalToWorld;
        int[] tris = mesh.Triangles;
        Span<DrawVertex> v = context.Scratch(tris.Length - (tris.Length % 3));
        for (int i = 0; i < v.Length; i++)
        {
            int k = tris[i];
            Vector2 uv = k < mesh.UV.Length ? mesh.UV[k] : Vector2.Zero;
            Color c = (k < mesh.Colors.Length ? mesh.Colors[k] : Color.White) * mat.Color;
            v[i] = new DrawVertex(context.ToDevice(Vector3.Transform(mesh.Vertices[k], m)), uv, c);
        }
        context.Device.DrawTriangles(v, state);
    }
}
