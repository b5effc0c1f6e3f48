using System.Numerics;
using Stage;

namespace VARNEEngine;

/// <summary>
/// A coloured grid over the island: one quad over the whole grid, drawing the tile texture once per
/// cell tinted by that cell's pixel of a small colours texture; transparent cells show nothing. Any
/// number of cell changes in a frame costs one upload.
/// </summary>
public class GridOverlay : Component
{
    /// <summary>The overlay sits on the ground layer above terrain and the tiles' bottom sprites.</summary>
    public const int OverlaySortingOrder = 10;

    public static readonly Color transparentColor = new(0f, 0f, 0f, 0f);

    public Texture2D? tileTexture;
    public IsometricGrid? grid;

    public SceneObject? overlayObject;
    public Texture2D? overlayColorsTexture;
    public bool overlayColorsChanged;
    public MeshFilter? overlayMeshFilter;
    public MeshRenderer? overlayMeshRenderer;
    public Mesh? overlayMesh;
    public Shader? overlayShader;
    public Material? overlayMaterial;

    public static Color TransparentColor => transparentColor;

    /// <summary>How fast <see cref="Strength"/> follows its target, in full swings a second.</summary>
    public const float StrengthPerSecond = 4f;

    /// <summary>How strongly the overlay shows, 0 to 1; it eases toward <see cref="TargetStrength"/>.</summary>
    public float Strength { get; private set; } = 1f;

    /// <summary>The strength the overlay eases to: full unless the game asks for less.</summary>
    public float TargetStrength { get; set; } = 1f;

    protected override void OnCreated()
    {
        InitializeColorsTexture();
    }

    protected override void OnStarted()
    {
        if (grid == null)
            return;
        overlayObject = new SceneObject("Overlay", Transform);
        overlayObject.Transform.LocalPosition = Vector3.Zero;
        overlayMeshFilter = overlayObject.AddComponent<MeshFilter>();
        overlayMeshRenderer = overlayObject.AddComponent<MeshRenderer>();
        overlayMesh = CreateMesh(grid);
        overlayMeshFilter.Mesh = overlayMesh;
        overlayShader = CreateShader();
        if (overlayShader != null && overlayColorsTexture != null)
            overlayMaterial = CreateMaterial(overlayShader, grid, tileTexture, overlayColorsTexture);
        if (overlayMaterial != null)
            overlayMeshRenderer.Material = overlayMaterial;
        overlayMeshRenderer.ReceiveShadows = false;
        overlayMeshRenderer.CastShadows = false;
        overlayMeshRenderer.SortingLayerName = SortingLayers.Ground;
        overlayMeshRenderer.SortingOrder = OverlaySortingOrder;
    }

    protected override void OnLateUpdate()
    {
        float target = Math.Clamp(TargetStrength, 0f, 1f);
        if (Strength != target)
        {
            float step = StrengthPerSecond * Time.UnscaledDeltaTime;
            Strength = Strength < target ? MathF.Min(target, Strength + step) : MathF.Max(target, Strength - step);
        }
        if (overlayMaterial != null)
            overlayMaterial.Color = new Color(1f, 1f, 1f, Strength);
        if (overlayMeshRenderer != null)
            overlayMeshRenderer.Enabled = Strength > 0f;
        if (overlayColorsChanged && overlayColorsTexture != null)
        {
            overlayColorsTexture.Apply();
            overlayColorsChanged = false;
        }
    }

    /// <summary>Creates the colours texture unless it exists; false (logged) without a grid.</summary>
    public bool InitializeColorsTexture()
    {
        if (overlayColorsTexture != null)
            return true;
        if (grid == null)
        {
            Log.Error("GridOverlay could not find an attached Grid.");
            return false;
        }
        overlayColorsTexture = CreateColorsTexture(grid);
        return true;
    }

    public virtual Texture2D CreateColorsTexture(IsometricGrid forGrid)
    {
        var texture = new Texture2D(forGrid.sizeU, forGrid.sizeV, transparentColor.ToColor32(), "GridOverlayColors")
        {
            FilterMode = FilterMode.Point,
        };
        texture.Apply();
        return texture;
    }

    /// <summary>One quad over the grid points (0, 0), (U, 0), (U, V) and (0, V).</summary>
    public virtual Mesh CreateMesh(IsometricGrid forGrid)
    {
        float w = forGrid.elementSize.X, h = forGrid.elementSize.Y;
        float u = forGrid.sizeU, v = forGrid.sizeV;
        var mesh = new Mesh
        {
            Name = "GridOverlay",
            Vertices =
            [
                new Vector3(0f, 0f, 0f),
                new Vector3(w / 2f * u, -h / 2f * u, 0f),
                new Vector3(w / 2f * (u - v), -h / 2f * (u + v), 0f),
                new Vector3(-w / 2f * v, -h / 2f * v, 0f),
            ],
            UV = [new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f)],
            Triangles = [0, 1, 2, 2, 3, 0],
        };
        mesh.RecalculateNormals();
        return mesh;
    }

    public virtual Shader? CreateShader() => Shader.Find("Engine/GridOverlay");

    public virtual Material CreateMaterial(Shader shader, IsometricGrid forGrid, Texture2D? tile, Texture2D colors)
    {
        var material = new Material(shader) { Name = "GridOverlay", MainTexture = tile };
        material.SetTexture("_ColorsTex", colors);
        material.SetFloat("_GridU", forGrid.sizeU);
        material.SetFloat("_GridV", forGrid.sizeV);
        return material;
    }

    public void SetColor(GridIndex index, Color color)
    {
        if (!InitializeColorsTexture() || overlayColorsTexture == null)
            return;
        overlayColorsTexture.SetPixel(index.u, index.v, color.ToColor32());
        overlayColorsChanged = true;
    }

    public Color GetColor(GridIndex index) =>
        overlayColorsTexture != null ? overlayColorsTexture.GetPixel(index.u, index.v).ToColor() : transparentColor;
}
