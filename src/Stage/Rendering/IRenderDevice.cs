namespace Stage;

/// <summary>
/// What a back-end draws with: per camera a clipped, optionally cleared rectangle, then textured
/// triangles in framebuffer pixels. The headless back-end rasterises in managed code
/// (<see cref="SoftwareRenderDevice"/>); the window back-end uses the GPU.
/// </summary>
/// <remarks>
/// A device uploads a texture when its <see cref="Texture2D.Revision"/> differs from the one it holds,
/// at most once per frame, and calls <see cref="Texture2D.NoteUploaded"/> when it does.
/// </remarks>
public interface IRenderDevice
{
    /// <summary>Framebuffer width in pixels.</summary>
    int Width { get; }

    /// <summary>Framebuffer height in pixels.</summary>
    int Height { get; }

    /// <summary>Starts a frame (before the first camera).</summary>
    void BeginFrame();

    /// <summary>Starts drawing a camera: everything until <see cref="EndCamera"/> is clipped to <paramref name="rect"/>, cleared first when a colour is given.</summary>
    void BeginCamera(PixelRect rect, Color? clear);

    /// <summary>Draws triangles (three vertices each).</summary>
    void DrawTriangles(ReadOnlySpan<DrawVertex> vertices, in DrawState state);

    /// <summary>
    /// Narrows drawing to <paramref name="rect"/> intersected with the clip in force (the camera's
    /// rectangle, then every clip pushed since) until the matching <see cref="PopClip"/>. Nested panels
    /// push one each. A device that draws nothing may keep the default, which ignores clips.
    /// </summary>
    void PushClip(PixelRect rect)
    {
    }

    /// <summary>Returns to the clip in force before the last <see cref="PushClip"/>.</summary>
    void PopClip()
    {
    }

    /// <summary>Ends the camera.</summary>
    void EndCamera();

    /// <summary>Ends the frame (after the last camera).</summary>
    void EndFrame();

    /// <summary>The frame drawn so far as a texture (rows bottom-up, as every texture), or null when the device cannot read it back.</summary>
    Texture2D? Capture();
}
