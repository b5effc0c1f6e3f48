namespace Stage;

/// <summary>
/// Runs the engine: owns the back-end and drives one frame at a time. One host runs at a time
/// (<see cref="Current"/>); the engine's objects, scenes, routines and time belong to it.
/// </summary>
/// <remarks>
/// <para>A frame, in order: the back-end polls its events; focus and pause changes are reported to
/// components; work posted to <see cref="MainThread"/> runs; <see cref="Time"/> advances; the UI's
/// input phase routes pointer and key events to widgets; pending
/// starts, then updates; invokes, then routines; late updates; end-of-frame waits; deferred destroys
/// and pending scene loads and unloads; the draw hooks; the back-end presents.</para>
/// <para>Nothing throws out of a frame: a hook, routine, draw hook or back-end call that throws is
/// logged with <see cref="Log.Exception"/> and the frame goes on.</para>
/// <para>Quitting (the back-end's <see cref="IBackend.QuitRequested"/>, <see cref="Quit"/> or
/// <see cref="Dispose"/>) sends <c>OnApplicationQuit</c>, destroys every object with its usual hooks,
/// closes the back-end and clears the engine's state for the next host.</para>
/// </remarks>
public sealed class Host : IDisposable
{
    static Host? _current;

    readonly List<Action> _drawHooks = new();
    readonly List<Component> _appReceivers = new();
    List<StageObject> _destroyQueue = new();
    List<StageObject> _destroying = new();
    // Set from any thread (a quit signal), read by the main thread at the end of a frame.
    volatile bool _quitRequested;
    bool _inFrame;
    bool _focused = true;
    bool _paused;
    readonly Action _finishFrame;
    static readonly Action _uiInput = Widgets.UIInput.RunFrame;
    static readonly Action _uiLayout = Widgets.UILayout.RunFrame;

    /// <summary>Creates a host over <paramref name="backend"/>; nothing runs until <see cref="Start"/>.</summary>
    public Host(IBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        _finishFrame = FinishFrame;
    }

    /// <summary>The host that is running, or null.</summary>
    public static Host? Current => _current;

    /// <summary>True while a host runs (the engine's "application is playing").</summary>
    public static bool IsPlaying => _current is { IsRunning: true };

    public IBackend Backend { get; }

    /// <summary>True from <see cref="Start"/> until the host has quit.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>True while the application is paused (minimised or without focus).</summary>
    public bool IsPaused => _paused;

    /// <summary>True while the application has the focus.</summary>
    public bool IsFocused => _focused;

    /// <summary>True while a frame runs (deferred operations wait for its end).</summary>
    internal bool InFrame => _inFrame;

    /// <summary>
    /// Opens the back-end and makes the calling thread the main thread. Objects made before the start
    /// stay; when no scene is loaded the host makes a default one. Only one host may run at a time.
    /// </summary>
    public void Start()
    {
        if (IsRunning)
            return;
        if (_current is { IsRunning: true })
            throw new InvalidOperationException("Another host is already running; dispose it first.");
        MainThread.Claim();
        _current = this;
        _quitRequested = false;
        try
        {
            Backend.Open(this);
        }
        catch (Exception e)
        {
            _current = null;
            Log.Exception(e);
            throw;
        }
        Time.Reset(Backend.Clock);
        Scenes.EnsureDefaultScene();
        _focused = SafeRead(() => Backend.Focused, true);
        _paused = SafeRead(() => Backend.Minimised, false) || !_focused;
        IsRunning = true;
    }

    /// <summary>Runs frames until the application quits, or <paramref name="frames"/> frames when positive.</summary>
    public void Run(int frames = 0)
    {
        Start();
        int run = 0;
        while ((frames <= 0 || run < frames) && RunFrame())
            run++;
        if (frames > 0 && IsRunning)
            Shutdown();
    }

    /// <summary>Asks the application to quit at the end of the current frame. Safe to call from any thread.</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>Adds a step to the draw phase; steps run in the order added.</summary>
    public void AddDrawHook(Action draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        _drawHooks.Add(draw);
    }

    public void RemoveDrawHook(Action draw) => _drawHooks.Remove(draw);

    /// <summary>
    /// Runs one frame. Returns false when the host is not running or has quit in this frame. Must be
    /// called on the main thread, never from inside a frame.
    /// </summary>
    public bool RunFrame()
    {
        if (!IsRunning)
            return false;
        if (_inFrame)
        {
            Log.Error("A frame cannot be run from inside a frame.");
            return true;
        }
        _inFrame = true;
        try
        {
            // PERF: back-end calls are guarded inline; a lambda over this would allocate every frame.
            bool quit;
            double clock;
            try
            {
                Backend.PollEvents();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            try
            {
                quit = Backend.QuitRequested;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                quit = false;
            }
            if (quit)
            {
                _inFrame = false;
                Shutdown();
                return false;
            }
            ReportApplicationState();
            MainThread.Drain();
            try
            {
                clock = Backend.Clock;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                clock = Time.LastClock;
            }
            Time.BeginFrame(clock);

            // The UI takes its pointer events before any update, so the world's input can ask it
            // whether a finger is over or held by a widget this frame.
            Guard(_uiInput);
            Guard(ComponentLoop.RunStarts);
            Guard(ComponentLoop.RunUpdates);
            Guard(InvokeScheduler.RunDue);
            Guard(RoutineScheduler.RunFrame);
            Guard(ComponentLoop.RunLateUpdates);
            Guard(RoutineScheduler.RunEndOfFrame);
            Guard(_finishFrame);
            Guard(_uiLayout);

            for (int i = 0; i < _drawHooks.Count; i++)
                Guard(_drawHooks[i]);
            try
            {
                Backend.Present();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        catch (Exception e)
        {
            // Only an engine fault lands here; every hook is guarded on its own.
            Log.Exception(e);
        }
        finally
        {
            _inFrame = false;
        }
        if (_quitRequested)
        {
            Shutdown();
            return false;
        }
        return true;
    }

    /// <summary>Quits if running (as <see cref="Quit"/> would at a frame's end).</summary>
    public void Dispose()
    {
        if (IsRunning)
            Shutdown();
    }

    internal void QueueDestroy(StageObject target) => _destroyQueue.Add(target);

    void FinishFrame()
    {
        // Destroy hooks may destroy or load more; keep going until nothing is left, with a bound so a
        // component that destroys-and-respawns every time cannot hang the frame.
        for (int round = 0; round < 64; round++)
        {
            bool didWork = RunDestroys();
            didWork |= Scenes.ProcessPending();
            if (!didWork)
                return;
        }
        Log.Error("Destroys and scene loads kept queuing more work at the end of the frame; the rest waits for the next frame.");
    }

    bool RunDestroys()
    {
        if (_destroyQueue.Count == 0)
            return false;
        (_destroying, _destroyQueue) = (_destroyQueue, _destroying);
        for (int i = 0; i < _destroying.Count; i++)
        {
            StageObject target = _destroying[i];
            target._destroyQueued = false;
            try
            {
                StageObject.DestroyImmediate(target);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        _destroying.Clear();
        return true;
    }

    void ReportApplicationState()
    {
        bool focused;
        bool minimised;
        try
        {
            focused = Backend.Focused;
            minimised = Backend.Minimised;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return;
        }
        bool paused = minimised || !focused;
        if (_focused && !focused)
        {
            _focused = false;
            SendApplicationHook(static (c, v) => c.CallFocus(v), false);
        }
        if (paused != _paused)
        {
            _paused = paused;
            SendApplicationHook(static (c, v) => c.CallPause(v), paused);
        }
        if (!_focused && focused)
        {
            _focused = true;
            SendApplicationHook(static (c, v) => c.CallFocus(v), true);
        }
    }

    void SendApplicationHook(Action<Component, bool> call, bool value)
    {
        CollectApplicationReceivers();
        foreach (Component c in _appReceivers)
        {
            if (c.Alive)
                call(c, value);
        }
        _appReceivers.Clear();
    }

    void CollectApplicationReceivers()
    {
        _appReceivers.Clear();
        Scenes.VisitObjects(includeInactive: false, o =>
        {
            foreach (Component c in o._components)
            {
                if (c._created && c.Alive && c is not Transform)
                    _appReceivers.Add(c);
            }
            return true;
        });
    }

    void Shutdown()
    {
        if (!IsRunning)
            return;
        _inFrame = true;
        try
        {
            CollectApplicationReceivers();
            foreach (Component c in _appReceivers)
            {
                if (c.Alive)
                    c.Call(Component.Hook.Quit);
            }
            _appReceivers.Clear();
            Scenes.DestroyEverything();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            _destroyQueue.Clear();
            ComponentLoop.Reset();
            RoutineScheduler.Reset();
            InvokeScheduler.Reset();
            Widgets.UIInput.Reset();
            Widgets.UILayout.Reset();
            Scenes.ResetLoaded();
            IsRunning = false;
            _inFrame = false;
            Guard(Backend.Close);
            if (ReferenceEquals(_current, this))
                _current = null;
        }
    }

    static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    static T SafeRead<T>(Func<T> read, T fallback)
    {
        try
        {
            return read();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return fallback;
        }
    }
}
