using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stage.Raylib;

/// <summary>
/// The desktop window: opens a resizable window, keeps its title in step with <see cref="AppWindow.Title"/>
/// and answers what the host asks each frame (close requested, focus, minimised).
/// </summary>
public sealed class RaylibWindow
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    static Task<string?>? _displayCheck;

    string _appliedTitle = string.Empty;
    Thread? _opener;
    System.Runtime.ExceptionServices.ExceptionDispatchInfo? _openFailure;
    IntPtr _handle;

    public RaylibWindow(int width = DefaultWidth, int height = DefaultHeight)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
    }

    /// <summary>The size asked for when the window opens; the player may resize it afterwards.</summary>
    public int Width { get; }

    public int Height { get; }

    public bool IsOpen { get; private set; }

    /// <summary>True once the player closed the window (its close button or the desktop's close shortcut).</summary>
    public bool CloseRequested => IsOpen && RL.WindowShouldClose();

    public bool Focused => IsOpen && RL.IsWindowFocused();

    public bool Minimised => IsOpen && (RL.IsWindowMinimized() || RL.IsWindowHidden());

    /// <summary>
    /// Starts the check that a window can be opened on a worker thread, so that it overlaps the
    /// program's own start-up instead of adding to the window's opening; the next <see cref="Open"/>
    /// waits for its answer. The check loads and starts OpenGL on a display connection of its own, a
    /// tenth of a second that raylib does not reuse.
    /// </summary>
    public static void CheckDisplayAhead() => _displayCheck ??= Task.Run(DisplayProbe.WhyNoDisplay);

    /// <summary>
    /// Starts opening the window on a thread of its own, so that the program's own start-up runs while
    /// the window system and OpenGL start (a fifth of a second and more); <see cref="Open"/> then waits for
    /// it and takes the window's OpenGL context over to its own thread, which draws from then on. Where
    /// the context cannot be handed over, only the display check starts ahead and the window opens in
    /// <see cref="Open"/>.
    /// </summary>
    public void BeginOpen()
    {
        if (IsOpen || _opener != null)
            return;
        if (!GlfwInputHooks.CanHandOverContext())
        {
            CheckDisplayAhead();
            return;
        }
        _opener = new Thread(() =>
        {
            try
            {
                OpenHere();
                _handle = GlfwInputHooks.CurrentContext();
                GlfwInputHooks.MakeContextCurrent(IntPtr.Zero);
            }
            catch (Exception e)
            {
                _openFailure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            }
        })
        {
            IsBackground = true,
            Name = "Window opening",
        };
        _opener.Start();
    }

    /// <summary>
    /// Opens the window (or waits for <see cref="BeginOpen"/> to have opened it). Throws when no window
    /// can be made (no display, no OpenGL), since the desktop game has nothing to run in then.
    /// </summary>
    public void Open()
    {
        if (IsOpen)
            return;
        if (Interlocked.Exchange(ref _opener, null) is { } opener)
        {
            opener.Join();
            Interlocked.Exchange(ref _openFailure, null)?.Throw();
            // From here on this thread draws: the context moves over from the thread that made it.
            GlfwInputHooks.MakeContextCurrent(_handle);
        }
        else
        {
            OpenHere();
        }
        IsOpen = true;
    }

    // Opens the window on the calling thread, its OpenGL context current there.
    void OpenHere()
    {
        if (TakeDisplayCheck() is { } reason)
            throw new InvalidOperationException($"Cannot open the game window: {reason}.");
        // raylib prints every step of its start-up otherwise; warnings and errors still reach the console.
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib would otherwise stop inside the frame in which the window is minimised, before the
        // host could tell the game that it pauses (the game saves then); the back-end waits itself.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        _appliedTitle = WindowTitle();
        // A window or context that fails after the probe (the display gone, no OpenGL functions) would
        // crash inside raylib; the guard ends the game with a clear message instead.
        RaylibTraceLog.Opening(() => RL.InitWindow(Width, Height, _appliedTitle));
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("Cannot open the game window: no display or no OpenGL support.");
        // Escape is the game's back button, not a way to end it.
        RL.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>Applies a changed <see cref="AppWindow.Title"/>; the back-end calls it once a frame.</summary>
    public void Refresh()
    {
        string title = WindowTitle();
        if (IsOpen && title != _appliedTitle)
        {
            RL.SetWindowTitle(title);
            _appliedTitle = title;
        }
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        RL.CloseWindow();
    }

    // The answer of the check started ahead (taken once: a later window checks afresh), else a check now.
    static string? TakeDisplayCheck()
    {
        Task<string?>? ahead = Interlocked.Exchange(ref _displayCheck, null);
        return ahead != null ? ahead.GetAwaiter().GetResult() : DisplayProbe.WhyNoDisplay();
    }

    static string WindowTitle() => AppWindow.Title.Length > 0 ? AppWindow.Title : " ";
}
