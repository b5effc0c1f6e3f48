namespace Stage;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object each frame and shows the current state's
/// frame in the object's <see cref="SpriteRenderer"/>. Disabling the component freezes the animation.
/// </summary>
public sealed class Animator : Component
{
    AnimatorController? _controller;
    AnimatorStateMachine? _machine;
    SpriteRenderer? _renderer;

    /// <summary>The controller; setting one restarts from its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _machine = value is null ? null : new AnimatorStateMachine(value) { Speed = Speed };
            Show();
        }
    }

    /// <summary>The running state machine, or null without a controller.</summary>
    public AnimatorStateMachine? StateMachine => _machine;

    /// <summary>Playback speed multiplier (1 by default).</summary>
    public float Speed
    {
        get => _machine?.Speed ?? _speed;
        set
        {
            _speed = value;
            if (_machine is not null)
                _machine.Speed = value;
        }
    }

    float _speed = 1f;

    /// <summary>Runs on real rather than scaled frame time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The renderer that shows the frames (the object's own sprite renderer unless set).</summary>
    public SpriteRenderer? Renderer
    {
        get => _renderer ??= SceneObject.GetComponent<SpriteRenderer>();
        set => _renderer = value;
    }

    /// <summary>Name of the current state, or null.</summary>
    public string? CurrentState => _machine?.Current?.Name;

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => _machine?.SetInteger(name, value);

    /// <summary>An int parameter.</summary>
    public int GetInteger(string name) => _machine?.GetInteger(name) ?? 0;

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => _machine?.SetBool(name, value);

    /// <summary>A bool parameter.</summary>
    public bool GetBool(string name) => _machine?.GetBool(name) ?? false;

    /// <summary>Sets a trigger.</summary>
    public void SetTrigger(string name) => _machine?.SetTrigger(name);

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => _machine?.ResetTrigger(name);

    /// <summary>Jumps to a state.</summary>
    public void Play(string state)
    {
        _machine?.Play(state);
        Show();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (_machine is null)
            return;
        _machine.Update(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        Show();
    }

    void Show()
    {
        if (_machine?.CurrentSprite is Sprite s && Renderer is SpriteRenderer r && r.Sprite != s)
            r.Sprite = s;
    }
}
