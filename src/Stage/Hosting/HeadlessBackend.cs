namespace Stage;

/// <summary>
/// A back-end with no window and no native library: its clock advances by a fixed step per frame, so
/// every run gives the same result. Tests and benchmarks drive frames with <see cref="Step"/> and
/// simulate focus, pause and quit.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    Host? _host;
    double _clock;

    /// <summary>Creates a back-end whose frames each last <paramref name="frameStep"/> seconds (1/30 by default).</summary>
    public HeadlessBackend(double frameStep = 1.0 / 30.0)
    {
        if (!(frameStep >= 0) || double.IsInfinity(frameStep))
            throw new ArgumentOutOfRangeException(nameof(frameStep), frameStep, "The frame step must be a finite number of seconds, zero or more.");
        FrameStep = frameStep;
    }

    /// <summary>Seconds each frame advances the clock by. May be changed between frames.</summary>
    public double FrameStep { get; set; }

    public double Clock => _clock;

    public bool QuitRequested { get; private set; }

    public bool Focused { get; private set; } = true;

    public bool Minimised { get; private set; }

    /// <summary>The scripted input read at the start of every frame.</summary>
    public ScriptedInputSource Input { get; } = new();

    /// <summary>The managed rasteriser frames are drawn with, for checking pixels.</summary>
    public SoftwareRenderDevice Renderer { get; } = new();

    /// <summary>Frames presented so far.</summary>
    public int PresentedFrames { get; private set; }

    /// <summary>
    /// Runs <paramref name="frames"/> frames of the host this back-end was opened by, or fewer when it
    /// quits on the way. Returns the number of frames run.
    /// </summary>
    public int Step(int frames = 1)
    {
        if (_host is null)
            throw new InvalidOperationException("The headless back-end has not been opened by a host; call Host.Start first.");
        int run = 0;
        while (run < frames && _host.RunFrame())
            run++;
        return run;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> have run; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 1000)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            if (Step() == 0)
                return condition();
        }
        return condition();
    }

    /// <summary>Moves the clock on without running a frame, as a stalled process would see it.</summary>
    public void AdvanceClock(double seconds) => _clock += Math.Max(0, seconds);

    /// <summary>Gives or takes the focus; the host reports it at the start of the next frame.</summary>
    public void SimulateFocus(bool focused) => Focused = focused;

    /// <summary>Minimises (true) or restores (false) the simulated window: a pause or a resume.</summary>
    public void SimulatePause(bool paused) => Minimised = paused;

    /// <summary>Asks the application to quit, as closing the window would; it quits at the next frame.</summary>
    public void SimulateQuit() => QuitRequested = true;

    public void Open(Host host)
    {
        _host = host;
        QuitRequested = false;
        // Sound keeps the simulated clock, so clip lengths pass in frames as they would in real time.
        Presentation.Attach(host, Renderer, new SilentAudioDevice(() => _clock));
    }

    public void PollEvents()
    {
        _clock += FrameStep;
        Presentation.BeginFrame(Input, Focused);
    }

    public void Present() => PresentedFrames++;

    public void Close()
    {
        if (_host is not null)
            Presentation.Detach(_host);
    }
}
