namespace Stage;

/// <summary>
/// The screen the game draws on: size in pixels, pixel density, form factor, full-screen state and
/// screenshots. The back-end keeps it current and raises <see cref="Resized"/> after a size change.
/// </summary>
public static class Screen
{
    /// <summary>The density assumed where the platform reports none.</summary>
    public const float DefaultDpi = 72f;

    sealed class RunState
    {
        public string? _pendingScreenshot;
        public int Width = 1280;
        public int Height = 720;
        public float Dpi = DefaultDpi;
        public FormFactor FormFactor = FormFactor.Desktop;
        public bool FullScreen;
        public Action<int, int>? Resized;
    }

    static RunState InScope => Scoped<RunState>.Value;

    static ref string? _pendingScreenshot => ref InScope._pendingScreenshot;

    /// <summary>Width in pixels.</summary>
    public static int Width
    {
        get => InScope.Width;
        private set => InScope.Width = value;
    }

    /// <summary>Height in pixels.</summary>
    public static int Height
    {
        get => InScope.Height;
        private set => InScope.Height = value;
    }

    /// <summary>Pixels per inch (<see cref="DefaultDpi"/> where the platform gives none).</summary>
    public static float Dpi
    {
        get => InScope.Dpi;
        private set => InScope.Dpi = value;
    }

    /// <summary>The kind of device.</summary>
    public static FormFactor FormFactor
    {
        get => InScope.FormFactor;
        private set => InScope.FormFactor = value;
    }

    /// <summary>Whether the window fills the screen (F11 toggles it in the window back-end).</summary>
    public static bool FullScreen
    {
        get => InScope.FullScreen;
        set => InScope.FullScreen = value;
    }

    /// <summary>Raised with the new width and height after the screen changed size.</summary>
    public static event Action<int, int>? Resized
    {
        add => InScope.Resized += value;
        remove => InScope.Resized -= value;
    }

    /// <summary>Asks for the next drawn frame to be saved as a PNG at <paramref name="path"/>.</summary>
    public static void CaptureScreenshot(string path) => _pendingScreenshot = path;

    /// <summary>Takes the pending screenshot request, if any (the back-end calls this after drawing).</summary>
    internal static string? TakeScreenshotRequest()
    {
        string? p = _pendingScreenshot;
        _pendingScreenshot = null;
        return p;
    }

    /// <summary>Sets the size; raises <see cref="Resized"/> when it changed. Called by back-ends.</summary>
    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        InScope.Resized?.Invoke(width, height);
    }

    /// <summary>Sets density and form factor; a density of 0 or less means unknown. Called by back-ends.</summary>
    public static void SetDevice(float dpi, FormFactor formFactor)
    {
        Dpi = dpi > 0f && float.IsFinite(dpi) ? dpi : DefaultDpi;
        FormFactor = formFactor;
    }
}
