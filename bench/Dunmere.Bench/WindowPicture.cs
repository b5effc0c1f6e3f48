using System.Diagnostics;
using System.Runtime.InteropServices;
using Stage;

/// <summary>
/// What a window on the X display shows, read from outside the process that draws it: the picture
/// exists only once the X server holds it, so this is the moment a player sees the frame, not the
/// moment the program handed it over. Also clicks into the window as a player would, through the
/// display's test extension (the pointer moves and the button goes down and up, as a mouse's would).
/// The virtual screen holds one window of the size at a time: the one launched.
/// </summary>
sealed unsafe partial class WindowPicture : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;
    const int ZPixmap = 2;

    readonly IntPtr _display;
    readonly IntPtr _root;
    uint[] _pixels = new uint[Width * Height];

    WindowPicture(IntPtr display)
    {
        _display = display;
        _root = XDefaultRootWindow(display);
    }

    /// <summary>The window's top-left corner on the screen, once found.</summary>
    public (int X, int Y)? Origin { get; private set; }

    IntPtr _window;

    /// <summary>Connects to the display of DISPLAY; null, with the reason, when there is none that can hold the window.</summary>
    public static WindowPicture? Open(out string? why)
    {
        why = null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            why = "no display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\"";
            return null;
        }
        IntPtr display = XOpenDisplay(name);
        if (display == IntPtr.Zero)
        {
            why = "cannot connect to the display " + name;
            return null;
        }
        // A read of a region that is not (yet) on the screen is an X error, which by default ends the process.
        XSetErrorHandler(&IgnoreError);
        return new WindowPicture(display);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static int IgnoreError(IntPtr display, IntPtr error) => 0;

    /// <summary>Looks once for a window of 1280 x 720 on the screen; true when there is one.</summary>
    public bool FindWindow()
    {
        if (XQueryTree(_display, _root, out _, out _, out IntPtr children, out uint count) == 0)
            return false;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                IntPtr window = ((IntPtr*)children)[i];
                if (XGetGeometry(_display, window, out _, out int x, out int y, out uint w, out uint h, out _, out _) != 0
                    && w == Width && h == Height)
                {
                    Origin = (x, y);
                    _window = window;
                    return true;
                }
            }
        }
        finally
        {
            if (children != IntPtr.Zero)
                _ = XFree(children);
        }
        return false;
    }

    /// <summary>Asks the window to close, as its close button does (the program ends as a player's does).</summary>
    public void Close()
    {
        if (_window == IntPtr.Zero)
            return;
        // A ClientMessage of the window manager's protocols naming WM_DELETE_WINDOW, 32-bit data.
        Span<byte> message = stackalloc byte[192];
        message.Clear();
        fixed (byte* e = message)
        {
            *(int*)e = 33;
            *(IntPtr*)(e + 32) = _window;
            *(IntPtr*)(e + 40) = XInternAtom(_display, "WM_PROTOCOLS", 0);
            *(int*)(e + 48) = 32;
            *(IntPtr*)(e + 56) = XInternAtom(_display, "WM_DELETE_WINDOW", 0);
            _ = XSendEvent(_display, _window, 0, 0, (IntPtr)e);
        }
        _ = XFlush(_display);
    }

    /// <summary>Reads the window's whole picture; false when it cannot be read (not on the screen yet).</summary>
    public bool Read()
    {
        if (Origin is not var (ox, oy))
            return false;
        IntPtr image = XGetImage(_display, _root, ox, oy, Width, Height, ulong.MaxValue, ZPixmap);
        if (image == IntPtr.Zero)
            return false;
        try
        {
            byte* data = *(byte**)(image + 16);
            int stride = *(int*)(image + 44);
            int bits = *(int*)(image + 48);
            if (bits != 32)
                throw new InvalidOperationException("The display's pixels are " + bits + " bits; a depth of 24 bits is needed (xvfb-run -s \"-screen 0 1280x720x24\").");
            for (int y = 0; y < Height; y++)
                new ReadOnlySpan<uint>(data + ((long)y * stride), Width).CopyTo(_pixels.AsSpan(y * Width, Width));
        }
        finally
        {
            _ = XDestroyImage(image);
        }
        return true;
    }

    /// <summary>The colour at a window pixel of the last read.</summary>
    public (byte R, byte G, byte B) At(int x, int y)
    {
        uint p = _pixels[(y * Width) + x];
        return ((byte)(p >> 16), (byte)(p >> 8), (byte)p);
    }

    /// <summary>How many different colours a 32 x 18 grid over the last read holds: one or two before anything is drawn.</summary>
    public int Colours()
    {
        var seen = new HashSet<uint>();
        for (int gy = 0; gy < 18; gy++)
        {
            for (int gx = 0; gx < 32; gx++)
                seen.Add(_pixels[((20 + (gy * 40)) * Width) + 20 + (gx * 40)] & 0xFFFFFF);
        }
        return seen.Count;
    }

    /// <summary>Whether a window pixel of the last read is near a colour (each channel within the tolerance).</summary>
    public bool Near(int x, int y, (byte R, byte G, byte B) colour, int tolerance = 24)
    {
        (byte r, byte g, byte b) = At(x, y);
        return Math.Abs(r - colour.R) <= tolerance && Math.Abs(g - colour.G) <= tolerance && Math.Abs(b - colour.B) <= tolerance;
    }

    /// <summary>Saves the last read as a PNG (to look at what a measurement took for its picture).</summary>
    public void Save(string path)
    {
        var texture = new Texture2D(Width, Height);
        Span<Color32> pixels = texture.Pixels;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                (byte r, byte g, byte b) = At(x, y);
                pixels[((Height - 1 - y) * Width) + x] = new Color32(r, g, b);
            }
        }
        texture.Apply();
        texture.SavePng(path);
    }

    /// <summary>A left click at a window pixel, as a player's: the pointer moves there, the button goes down and, a frame later, up.</summary>
    public void Click(int x, int y)
    {
        (int ox, int oy) = Origin ?? throw new InvalidOperationException("No window to click.");
        _ = XTestFakeMotionEvent(_display, -1, ox + x, oy + y, 0);
        _ = XTestFakeButtonEvent(_display, 1, 1, 0);
        _ = XTestFakeButtonEvent(_display, 1, 0, 20);
        _ = XFlush(_display);
    }

    /// <summary>
    /// Reads the picture every few milliseconds until the condition holds of it, or the process ends or
    /// the time runs out; the seconds from the stopwatch's start when it first held, else null.
    /// </summary>
    public double? WaitFor(Func<WindowPicture, bool> shown, Process process, Stopwatch since, double timeoutSeconds)
    {
        while (since.Elapsed.TotalSeconds < timeoutSeconds && !process.HasExited)
        {
            // Looked for again each time: a window may be moved once it is on the screen.
            FindWindow();
            double at = since.Elapsed.TotalSeconds;
            if (Read() && shown(this))
                return at;
            Task.Delay(3).Wait();
        }
        return null;
    }

    public void Dispose()
    {
        _ = XCloseDisplay(_display);
        _pixels = [];
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(IntPtr image);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, IntPtr window, int propagate, long eventMask, IntPtr message);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
}
