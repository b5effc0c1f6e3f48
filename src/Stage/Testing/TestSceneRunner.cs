namespace Stage.Testing;

/// <summary>
/// Runs a <see cref="TestScene"/>'s steps, one frame at a time, and keeps the outcome for a test to read:
/// whether every step is done, and which failed. Captures of the drawn frame are taken in the draw
/// step, after the frame is drawn.
/// </summary>
public sealed class TestSceneRunner : Component
{
    TestStep[] _steps = [];
    int _index;
    int _frame;
    bool _captureWanted;
    Texture2D? _captured;
    Action? _captureHook;

    sealed class RunState
    {
        public TestSceneRunner? Current;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>The runner of the test scene opened last; null before any.</summary>
    public static TestSceneRunner? Current
    {
        get => InScope.Current;
        private set => InScope.Current = value;
    }

    /// <summary>The scene's name, for the log.</summary>
    public string SceneName { get; private set; } = string.Empty;

    /// <summary>The scene's steps, in order.</summary>
    public IReadOnlyList<TestStep> Steps => _steps;

    /// <summary>How many steps are done.</summary>
    public int PassedSteps => _index;

    /// <summary>True once every step is done or one failed.</summary>
    public bool Finished => Failure != null || _index >= _steps.Length;

    /// <summary>The failed step's description; null while none failed.</summary>
    public string? Failure { get; private set; }

    /// <summary>Sets the steps to run, from the next frame.</summary>
    public void Begin(string sceneName, TestStep[] steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        SceneName = sceneName;
        _steps = steps;
        _index = 0;
        _frame = 0;
        Failure = null;
        Current = this;
    }

    /// <summary>Asks for the next drawn frame.</summary>
    public void RequestCapture()
    {
        _captured = null;
        _captureWanted = true;
        if (_captureHook == null && Host.Current is { } host)
        {
            _captureHook = Capture;
            host.AddDrawHook(_captureHook);
        }
    }

    /// <summary>The frame asked for, once drawn; null until then.</summary>
    public Texture2D? TakeCapture()
    {
        Texture2D? captured = _captured;
        _captured = null;
        return captured;
    }

    protected override void OnUpdate()
    {
        if (Finished)
            return;
        TestStep step = _steps[_index];
        TestStepState state;
        try
        {
            state = step.Run(_frame);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            state = TestStepState.Failed;
        }
        _frame++;
        if (state == TestStepState.Running)
            return;
        if (state == TestStepState.Failed)
        {
            Failure = step.Description;
            Presentation.InputOverride = null;
            Log.Error($"{SceneName}: step {_index + 1} of {_steps.Length} failed: {step.Description}.");
            return;
        }
        _index++;
        _frame = 0;
        if (_index == _steps.Length)
            Log.Info($"{SceneName}: all {_steps.Length} steps passed.");
    }

    protected override void OnDestroyed()
    {
        if (_captureHook != null)
            Host.Current?.RemoveDrawHook(_captureHook);
        if (Current == this)
            Current = null;
    }

    void Capture()
    {
        if (!_captureWanted)
            return;
        _captureWanted = false;
        _captured = Graphics.Device?.Capture();
    }
}
