using System.Runtime.InteropServices;

namespace Stage.Raylib;

/// <summary>
/// Asks whether a window can be opened at all. raylib carries on after its window system failed to
/// start and then crashes the process, so the back-end checks first and reports a clear error instead.
/// </summary>
static unsafe partial class DisplayProbe
{
    // Attribute names of GLX frame-buffer configurations.
    const int GlxDrawableType = 0x8010;
    const int GlxRenderType = 0x8011;
    const int GlxXRenderable = 0x8012;
    const int GlxWindowBit = 0x0001;
    const int GlxRgbaBit = 0x0001;
    const int GlxDoubleBuffer = 5;
    const int GlxRedSize = 8;
    const int GlxGreenSize = 9;
    const int GlxBlueSize = 10;

    /// <summary>Null when a display is reachable, else why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        // The window system library speaks X11 (a Wayland desktop provides it through XWayland).
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: DISPLAY is not set (run under a desktop, or under xvfb-run)";
        try
        {
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
                return $"cannot connect to the display '{display}'";
            try
            {
                return WhyNoOpenGl(connection, display);
            }
            finally
            {
                _ = XCloseDisplay(connection);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }

    /// <summary>
    /// Null when the display offers OpenGL windows (GLX 1.3 and an RGB, double-buffered configuration),
    /// as the window system library needs; raylib's own start-up crashes when it finds none.
    /// </summary>
    static string? WhyNoOpenGl(IntPtr connection, string display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl))
            return "the OpenGL library (libGL.so.1) is not installed";
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out IntPtr queryExtension)
            || !NativeLibrary.TryGetExport(gl, "glXQueryVersion", out IntPtr queryVersion)
            || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out IntPtr chooseConfig))
            return "the OpenGL library does not offer GLX";

        int errorBase, eventBase;
        if (((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)queryExtension)(connection, &errorBase, &eventBase) == 0)
            return $"the display '{display}' offers no OpenGL (its GLX extension is missing; a virtual screen needs a depth of 24 bits, for example xvfb-run -s \"-screen 0 1280x720x24\")";
        int major, minor;
        if (((delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)queryVersion)(connection, &major, &minor) == 0
            || major < 1 || (major == 1 && minor < 3))
            return $"the display '{display}' offers GLX {major}.{minor}, and 1.3 is needed";

        int* attributes = stackalloc int[]
        {
            GlxXRenderable, 1,
            GlxDrawableType, GlxWindowBit,
            GlxRenderType, GlxRgbaBit,
            GlxRedSize, 8,
            GlxGreenSize, 8,
            GlxBlueSize, 8,
            GlxDoubleBuffer, 1,
            0,
        };
        int count;
        IntPtr configs = ((delegate* unmanaged[Cdecl]<IntPtr, int, int*, int*, IntPtr>)chooseConfig)(connection, XDefaultScreen(connection), attributes, &count);
        if (configs != IntPtr.Zero)
            _ = XFree(configs);
        if (configs == IntPtr.Zero || count <= 0)
            return $"the display '{display}' offers no OpenGL window with 8-bit colour channels and double buffering";
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);
}
