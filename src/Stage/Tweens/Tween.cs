namespace Stage;

/// <summary>
/// A component that moves one value of its object from a start to an end over time, with easing,
/// delay and style (<see cref="TweenStyle"/>), forwards or backwards, on scaled or real frame time.
/// It starts playing forwards when enabled; a once-tween calls <see cref="Finished"/> at its end and
/// then disables itself.
/// </summary>
public abstract class Tween : Component
{
    readonly TweenTimeline _timeline = new();

    /// <summary>Seconds one pass takes.</summary>
    public float Duration
    {
        get => _timeline.Duration;
        set => _timeline.Duration = value;
    }

    /// <summary>Seconds before the first pass.</summary>
    public float Delay
    {
        get => _timeline.Delay;
        set => _timeline.Delay = value;
    }

    /// <summary>Once, loop or ping-pong.</summary>
    public TweenStyle Style
    {
        get => _timeline.Style;
        set => _timeline.Style = value;
    }

    /// <summary>The easing curve.</summary>
    public Ease Ease
    {
        get => _timeline.Ease;
        set => _timeline.Ease = value;
    }

    /// <summary>Runs on real rather than scaled frame time (for menus shown while the game is paused).</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The eased factor now: 0 at the start value, 1 at the end value.</summary>
    public float Factor => _timeline.Factor;

    /// <summary>True while running backwards.</summary>
    public bool Reversed => _timeline.Reversed;

    /// <summary>Raised when a once-tween reaches its end (forwards or backwards).</summary>
    public event Action<Tween>? Finished;

    /// <summary>Raised after every step with the factor and whether the tween just finished (a toolkit tween's update callback).</summary>
    public event Action<float, bool>? Updated;

    /// <summary>True while the tween is enabled and has not reached its end.</summary>
    public bool IsRunning => Enabled && !_timeline.IsFinished;

    /// <summary>Plays forward (true) or backward (false) from the matching end.</summary>
    public void Play(bool forward)
    {
        if (forward)
            PlayForward();
        else
            PlayReverse();
    }

    /// <summary>Plays from the end value back to the start value (as <see cref="PlayReverse"/>).</summary>
    public void PlayBackward() => PlayReverse();

    /// <summary>Plays from the start value to the end value, from the beginning.</summary>
    public void PlayForward()
    {
        _timeline.Reset(reversed: false);
        Apply(_timeline.Factor, false);
        Enabled = true;
    }

    /// <summary>Plays from the end value back to the start value, from the end.</summary>
    public void PlayReverse()
    {
        _timeline.Reset(reversed: true);
        Apply(_timeline.Factor, false);
        Enabled = true;
    }

    /// <summary>Turns around from where it is now.</summary>
    public void Toggle()
    {
        _timeline.Toggle();
        Enabled = true;
    }

    /// <summary>Jumps back to the start value without playing.</summary>
    public void ResetToBeginning()
    {
        _timeline.Reset(_timeline.Reversed);
        Apply(_timeline.Factor, false);
    }

    /// <summary>Sets the value for a factor (0 is the start value, 1 the end value; easing may overshoot).</summary>
    protected abstract void Apply(float factor, bool finished);

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        bool done = _timeline.Advance(IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);
        Apply(_timeline.Factor, done);
        Updated?.Invoke(_timeline.Factor, done);
        if (!done)
            return;
        Enabled = false;
        Finished?.Invoke(this);
    }
}
