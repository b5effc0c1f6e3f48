using Stage;

/// <summary>A render device of a 1280 × 720 window that counts what it is given and draws nothing; it keeps the last frame's calls for a floor to hand over again.</summary>
sealed class DiscardingRenderDevice : IRenderDevice
{
    readonly List<(DrawVertex[] Vertices, DrawState State)> _frame = new();
    int _triangles;

    public int Width => 1280;

    public int Height => 720;

    public int TrianglesLastFrame { get; private set; }

    /// <summary>When set, every call of a frame is copied (a benchmark's floor replays them).</summary>
    public bool Keep { get; set; }

    /// <summary>The calls of the last frame kept.</summary>
    public IReadOnlyList<(DrawVertex[] Vertices, DrawState State)> LastFrame => _frame;

    public void BeginFrame()
    {
        _triangles = 0;
        if (Keep)
            _frame.Clear();
    }

    public void BeginCamera(PixelRect rect, Color? clear)
    {
    }

    public void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, in DrawState state)
    {
        _triangles += vertices.Length / 3;
        if (Keep)
            _frame.Add((vertices.ToArray(), state));
    }

    public void EndCamera()
    {
    }

    public void EndFrame() => TrianglesLastFrame = _triangles;

    public Texture2D? Capture() => null;
}
