using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Stage.Raylib;

/// <summary>
/// Sees mouse buttons, keys and pointer moves as the window system delivers them, so that a press let
/// go before the next frame is not lost. raylib reads its window library's callbacks into a state it
/// only samples once per frame and exports no way to reach them; the native library shipped for Linux
/// keeps its full symbol table, though, so the window library's own functions for setting callbacks
/// are found there and ours are set in front of raylib's, each calling raylib's first so raylib's
/// state stays whole. Every address is checked before use: the library must be loaded where its
/// symbols say, and each callback replaced must be raylib's own; otherwise nothing is hooked and the
/// caller polls as before.
/// </summary>
/// <remarks>Main thread only: the window library calls back from inside raylib's event poll.</remarks>
internal static unsafe class GlfwInputHooks
{
    const int Release = 0;
    const int Press = 1;

    static readonly string[] Symbols =
    [
        "InitWindow", "glfwGetCurrentContext",
        "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCursorPosCallback",
        "MouseButtonCallback", "KeyCallback", "MouseCursorPosCallback", "glfwMakeContextCurrent",
    ];

    static bool _resolved;
    static string? _unavailable;
    static delegate* unmanaged[Cdecl]<IntPtr> _getCurrentContext;
    static delegate* unmanaged[Cdecl]<IntPtr, void> _makeContextCurrent;
    static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> _setMouseButton;
    static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> _setKey;
    static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> _setCursorPos;
    static IntPtr _raylibMouseButton;
    static IntPtr _raylibKey;
    static IntPtr _raylibCursorPos;

    static WindowInputQueue? _target;
    static IReadOnlyDictionary<int, KeyCode>? _keys;

    /// <summary>Why the hooks cannot be set, once that is known; null while they work or are untried.</summary>
    public static string? Unavailable => _unavailable;

    /// <summary>
    /// Keeps the hooks on the current window, feeding <paramref name="target"/>; true while they hold.
    /// A new window (the old one closed) is hooked afresh, and the queue cleared whenever the hooks
    /// are set anew.
    /// </summary>
    public static bool EnsureAttached(WindowInputQueue target, IReadOnlyDictionary<int, KeyCode> keys)
    {
        if (_unavailable != null)
            return false;
        if (!_resolved && !Resolve())
            return false;
        IntPtr window = _getCurrentContext();
        // No window yet (or any more): this frame is sampled, and the next window is hooked when it opens.
        if (window == IntPtr.Zero)
            return false;
        var onMouseButton = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton;
        // Setting a callback answers the one it replaces, so this both checks and keeps the hooks on the
        // window that is open now, even one that came in the place of a closed one.
        IntPtr mouse = _setMouseButton(window, onMouseButton);
        if (mouse != onMouseButton || _target != target)
        {
            target.Clear();
            System.Numerics.Vector2 at = RL.GetMousePosition();
            target.Add(WindowInputEvent.Pointer(at.X, at.Y));
        }
        _keys = keys;
        _target = target;
        if (mouse == onMouseButton)
            return true;
        IntPtr key = _setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
        IntPtr cursor = _setCursorPos(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)&OnCursorPos);
        if (mouse != _raylibMouseButton || key != _raylibKey || cursor != _raylibCursorPos)
        {
            // Something other than raylib owns these callbacks: hand them back untouched.
            _setMouseButton(window, mouse);
            _setKey(window, key);
            _setCursorPos(window, cursor);
            _target = null;
            return Fail("the window's callbacks are not raylib's");
        }
        return true;
    }

    static bool Resolve()
    {
        _resolved = true;
        if (!OperatingSystem.IsLinux())
            return Fail("the window library's callbacks are reachable only in the Linux build of raylib");
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out IntPtr handle)
                || !NativeLibrary.TryGetExport(handle, "InitWindow", out IntPtr initWindow))
                return Fail("raylib's native library was not found");
            if (MappedFile(initWindow) is not (string path, ulong loadedAt))
                return Fail("raylib's native library is not mapped from a file");
            Dictionary<string, ulong> at = ElfSymbols.Find(path, Symbols);
            if (at.Count != Symbols.Length)
                return Fail($"{path} does not name the window library's functions");
            if (loadedAt + at["InitWindow"] != (ulong)initWindow)
                return Fail($"{path} is not laid out as its symbols say");
            IntPtr Address(string name) => new(unchecked((long)(loadedAt + at[name])));
            _getCurrentContext = (delegate* unmanaged[Cdecl]<IntPtr>)Address("glfwGetCurrentContext");
            _makeContextCurrent = (delegate* unmanaged[Cdecl]<IntPtr, void>)Address("glfwMakeContextCurrent");
            _setMouseButton = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)Address("glfwSetMouseButtonCallback");
            _setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)Address("glfwSetKeyCallback");
            _setCursorPos = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)Address("glfwSetCursorPosCallback");
            _raylibMouseButton = Address("MouseButtonCallback");
            _raylibKey = Address("KeyCallback");
            _raylibCursorPos = Address("MouseCursorPosCallback");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(e.Message);
        }
    }

    /// <summary>Whether a window's OpenGL context can be handed from one thread to another (the window library's functions are reachable).</summary>
    internal static bool CanHandOverContext()
    {
        if (!_resolved)
            Resolve();
        return _unavailable == null;
    }

    /// <summary>The window whose OpenGL context is current on the calling thread; zero when none.</summary>
    internal static IntPtr CurrentContext() => CanHandOverContext() ? _getCurrentContext() : IntPtr.Zero;

    /// <summary>
    /// Makes the window's OpenGL context current on the calling thread, or (zero) lets go of the calling
    /// thread's, so that a window opened on one thread is drawn from another. Call only after
    /// <see cref="CanHandOverContext"/> said yes.
    /// </summary>
    internal static void MakeContextCurrent(IntPtr window)
    {
        if (CanHandOverContext())
            _makeContextCurrent(window);
    }

    /// <summary>The file a code address lies in and where that file's start is mapped, from the process's own map.</summary>
    static (string Path, ulong LoadedAt)? MappedFile(IntPtr address)
    {
        ulong a = (ulong)(long)address;
        string[] lines = File.ReadAllLines("/proc/self/maps");
        string? path = null;
        foreach (string line in lines)
        {
            if (Parse(line) is { } m && m.Start <= a && a < m.End)
            {
                path = m.Path;
                break;
            }
        }
        if (string.IsNullOrEmpty(path) || path[0] != '/')
            return null;
        foreach (string line in lines)
        {
            if (Parse(line) is { } m && m.Offset == 0 && m.Path == path)
                return (path, m.Start);
        }
        return null;
    }

    static (ulong Start, ulong End, ulong Offset, string Path)? Parse(string line)
    {
        // "start-end perms offset dev inode path", the path possibly holding spaces.
        string[] f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (f.Length < 6)
            return null;
        int dash = f[0].IndexOf('-');
        if (dash < 0
            || !ulong.TryParse(f[0].AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
            || !ulong.TryParse(f[0].AsSpan(dash + 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end)
            || !ulong.TryParse(f[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong offset))
            return null;
        return (start, end, offset, f[5].Trim());
    }

    static bool Fail(string why)
    {
        _unavailable = why;
        Log.Warning($"Input is read once per frame ({why}): a click or key press shorter than a frame may be missed.");
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)_raylibMouseButton)(window, button, action, mods);
        if (action is Press or Release && button is >= 0 and <= (int)MouseButton.Middle)
            _target?.Add(WindowInputEvent.Button((MouseButton)button, action == Press));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)_raylibKey)(window, key, scancode, action, mods);
        // Held keys repeat; a repeat changes nothing the engine tracks.
        if (action is Press or Release && _keys != null && _keys.TryGetValue(key, out KeyCode code))
            _target?.Add(WindowInputEvent.Key(code, action == Press));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnCursorPos(IntPtr window, double x, double y)
    {
        ((delegate* unmanaged[Cdecl]<IntPtr, double, double, void>)_raylibCursorPos)(window, x, y);
        _target?.Add(WindowInputEvent.Pointer((float)x, (float)y));
    }
}
