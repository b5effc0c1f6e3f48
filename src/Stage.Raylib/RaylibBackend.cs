using RL = Raylib_cs.Raylib;

namespace Stage.Raylib;

/// <summary>
/// The window back-end: a resizable desktop window over raylib. Closing the window quits the
/// application; minimising it or losing the focus pauses it, and coming back resumes it (the host
/// turns <see cref="Focused"/> and <see cref="Minimised"/> into those hooks).
/// </summary>
/// <remarks>
/// Per frame: <see cref="PollEvents"/> begins the drawn frame and clears it to
/// <see cref="AppWindow.ClearColour"/>; the host's draw hooks draw into it; <see cref="Present"/>
/// shows it and waits for the target frame rate, and raylib then polls the window's events for the
/// next frame. While the window is minimised, each frame after the one that reported the pause waits
/// for the next window event, so a minimised game takes no processor time. Every member runs on the
/// main thread.
/// </remarks>
public sealed class RaylibBackend : IBackend
{
    readonly RaylibFrameClock _clock = new();
    readonly RaylibPresentation _presentation = new();
    Host? _host;
    bool _frameBegun;

    public RaylibBackend(RaylibWindow? window = null, string? screenshotPath = null)
    {
        Window = window ?? new RaylibWindow();
        if (screenshotPath != null)
            Screenshot = new RaylibScreenshot(screenshotPath);
    }

    public RaylibWindow Window { get; }

    /// <summary>When set, the last frame shown is written to its file as the back-end closes.</summary>
    public RaylibScreenshot? Screenshot { get; }

    public double Clock => Window.IsOpen ? _clock.Seconds : 0;

    public bool QuitRequested => Window.CloseRequested;

    public bool Focused => Window.Focused;

    public bool Minimised => Window.Minimised;

    public void Open(Host host)
    {
        Window.Open();
        _host = host;
        _presentation.Open(host);
        Clipboard.Use(static () => RL.GetClipboardText_(), static text => RL.SetClipboardText(text));
    }

    public void PollEvents()
    {
        if (!Window.IsOpen)
            return;
        Window.Refresh();
        _clock.BeginFrame();
        _frameBegun = true;
        System.Drawing.Color clear = AppWindow.ClearColour;
        RL.ClearBackground(new Raylib_cs.Color(clear.R, clear.G, clear.B, clear.A));
        _presentation.BeginFrame(Window.Focused);
    }

    public void Present()
    {
        if (!Window.IsOpen || !_frameBegun)
            return;
        // The frame must be read before it is shown: afterwards the back buffer holds nothing defined.
        Screenshot?.Capture();
        // Events are polled only at the end of a frame, so a window minimised now was already minimised
        // when this frame began: the host has told the game of the pause, and the back-end may wait.
        _clock.EndFrame(Time.TargetFrameRate, idle: Window.Minimised);
        _frameBegun = false;
    }

    public void Close()
    {
        Screenshot?.Save();
        if (_host is not null)
            _presentation.Close(_host);
        Clipboard.Use(null, null);
        Window.Close();
    }
}
