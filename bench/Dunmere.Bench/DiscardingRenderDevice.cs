using Stage;

/// <summary>A render device of a 1280 × 720 window that counts what it is given and draws nothing.</summary>
sealed class DiscardingRenderDevice : IRenderDevice
{
    int _triangles;

    public int Width => 1280;

    public int Height => 720;

    public int TrianglesLastFrame { get; private set; }

    public void BeginFrame() => _triangles = 0;

    public void BeginCamera(PixelRect rect, Color? clear)
    {
    }

    public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, in DrawState state) => _triangles += vertices.Length / 3;

    public void EndCamera()
    {
    }

    public void EndFrame() => TrianglesLastFrame = _triangles;

    public Texture2D? Capture() => null;
}
