using System.Runtime.CompilerServices;

namespace Stage;

/// <summary>
/// The draw step of the frame: for every enabled camera in depth order, clear its rectangle, sort and
/// cull the renderers it sees and draw them through the back-end's <see cref="IRenderDevice"/>.
/// </summary>
public static class Graphics
{
    sealed class RunState
    {
        public readonly DrawContext _context = new();
        public readonly List<Camera> _cameras = new();
        public IRenderDevice? Device;
        public int DrawnLastFrame;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static DrawContext _context => InScope._context;
    static List<Camera> _cameras => InScope._cameras;
    static readonly Comparison<Camera> _byDepth = (a, b) =>
    {
        int c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    /// <summary>The device frames are drawn with (null: nothing is drawn).</summary>
    public static IRenderDevice? Device
    {
        get => InScope.Device;
        private set => InScope.Device = value;
    }

    /// <summary>Renderers drawn in the last frame, over all cameras.</summary>
    public static int DrawnLastFrame
    {
        get => InScope.DrawnLastFrame;
        private set => InScope.DrawnLastFrame = value;
    }

    /// <summary>Installs the device (back-ends do this when they open).</summary>
    public static void UseDevice(IRenderDevice? device) => Device = device;

    /// <summary>Draws one frame. The host runs it in its draw phase.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render()
    {
        IRenderDevice? device = Device;
        if (device is null)
            return;
        _cameras.Clear();
        // PERF: by index, as a foreach over the read-only list boxes its enumerator every frame.
        IReadOnlyList<Camera> all = Camera.AllCameras;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsActiveAndEnabled)
                _cameras.Add(all[i]);
        }
        _cameras.Sort(_byDepth);
        int drawn = 0;
        device.BeginFrame();
        foreach (Camera camera in _cameras)
        {
            OrthographicView view = camera.View;
            Rect r = view.PixelRect;
            if (r.Width <= 0 || r.Height <= 0)
                continue;
            var pixels = new PixelRect((int)r.X, device.Height - (int)(r.Y + r.Height), (int)r.Width, (int)r.Height);
            device.BeginCamera(pixels, camera.ClearFlags == CameraClearFlags.SolidColor ? camera.BackgroundColor : null);
            _context.Begin(device, camera, view);
            ReadOnlySpan<uint> order = RendererRegistry.Collect(view, camera.CullingMask);
            foreach (uint sequence in order)
            {
                Renderer renderer = RendererRegistry.At(sequence);
                try
                {
                    renderer.Draw(_context);
                }
                catch (Exception e)
                {
                    // One broken renderer must not blank the frame.
                    Log.Exception(e);
                }
            }
            drawn += order.Length;
            device.EndCamera();
        }
        device.EndFrame();
        DrawnLastFrame = drawn;
        if (Screen.TakeScreenshotRequest() is string path)
            SaveScreenshot(device, path);
    }

    static void SaveScreenshot(IRenderDevice device, string path)
    {
        Texture2D? frame = device.Capture();
        if (frame is null)
        {
            Log.Error($"This back-end cannot read its frame back; no screenshot was saved to {path}.");
            return;
        }
        try
        {
            frame.SavePng(path);
            Log.Info($"Screenshot saved to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot save the screenshot to {path}: {e.Message}");
        }
    }
}
