namespace Stage;

/// <summary>
/// One object's running copy of an <see cref="AnimatorController"/>: its parameter values, its current
/// state and the time in it. Each <see cref="Update"/> takes at most one transition (any-state ones
/// first, then the current state's, in the order they were added) and then advances the clip.
/// </summary>
public sealed class AnimatorStateMachine
{
    readonly AnimatorController _controller;
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>Starts in the controller's default state with every parameter at its default.</summary>
    public AnimatorStateMachine(AnimatorController controller)
    {
        _controller = controller ?? throw new ArgumentNullException(nameof(controller));
        foreach (var p in controller.Parameters)
            _values[p.Key] = p.Value.Default;
        Current = controller.States.Count > 0 ? controller.States[0] : null;
    }

    /// <summary>The definition.</summary>
    public AnimatorController Controller => _controller;

    /// <summary>The current state, or null for a controller without states.</summary>
    public AnimatorState? Current { get; private set; }

    /// <summary>Seconds of clip time played in the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>A multiplier on every state's speed (1 by default).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state's clip time as a fraction of its length (above 1 once a clip has played through).</summary>
    public float NormalizedTime => Current?.Clip is { Length: > 0f } clip ? StateTime / clip.Length : 0f;

    /// <summary>The sprite the current state shows now, or null.</summary>
    public Sprite? CurrentSprite
    {
        get
        {
            SpriteClip? clip = Current?.Clip;
            if (clip is null)
                return null;
            int frame = clip.FrameAt(StateTime);
            return frame < 0 ? null : clip.Frames[frame];
        }
    }

    /// <summary>Sets an int parameter.</summary>
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    /// <summary>An int parameter (0 when unknown).</summary>
    public int GetInteger(string name) => Get(name, AnimatorParameterType.Int);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);

    /// <summary>A bool parameter (false when unknown).</summary>
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;

    /// <summary>Sets a trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0);

    /// <summary>True while a trigger is set.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0;

    /// <summary>Jumps to a state by name and restarts its clip; unknown names are logged and ignored.</summary>
    public void Play(string state)
    {
        AnimatorState? s = _controller.FindState(state);
        if (s is null)
        {
            Log.Warning($"Animator '{_controller.Name}' has no state '{state}'.");
            return;
        }
        Enter(s);
    }

    /// <summary>Takes a transition when one applies, then advances the clip by <paramref name="deltaTime"/> × speeds.</summary>
    public void Update(float deltaTime)
    {
        if (Current is null)
            return;
        AnimatorTransition? taken = FindTransition(anyState: true) ?? FindTransition(anyState: false);
        if (taken is not null)
        {
            foreach (AnimatorCondition c in taken.Conditions)
            {
                if (_controller.Parameters[c.Parameter].Type == AnimatorParameterType.Trigger)
                    _values[c.Parameter] = 0;
            }
            Enter(_controller.FindState(taken.To)!);
        }
        StateTime += Math.Max(0f, deltaTime * Speed * Current.Speed);
    }

    AnimatorTransition? FindTransition(bool anyState)
    {
        foreach (AnimatorTransition t in _controller.Transitions)
        {
            if (anyState ? t.From is not null : t.From != Current!.Name)
                continue;
            if (anyState && t.To == Current!.Name && !t.CanTransitionToSelf)
                continue;
            if (t.ExitTime is float exit && NormalizedTime < exit)
                continue;
            if (ConditionsHold(t))
                return t;
        }
        return null;
    }

    bool ConditionsHold(AnimatorTransition t)
    {
        foreach (AnimatorCondition c in t.Conditions)
        {
            int v = _values[c.Parameter];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    void Enter(AnimatorState state)
    {
        Current = state;
        StateTime = 0f;
    }

    void Set(string name, AnimatorParameterType type, int value)
    {
        if (!_controller.Parameters.TryGetValue(name, out var p) || p.Type != type)
        {
            WarnOnce(name, type);
            return;
        }
        _values[name] = value;
    }

    int Get(string name, AnimatorParameterType type)
    {
        if (!_controller.Parameters.TryGetValue(name, out var p) || p.Type != type)
        {
            WarnOnce(name, type);
            return 0;
        }
        return _values[name];
    }

    void WarnOnce(string name, AnimatorParameterType type)
    {
        if (_warned.Add(name))
            Log.Warning($"Animator '{_controller.Name}' has no {type.ToString().ToLowerInvariant()} parameter '{name}'.");
    }
}
