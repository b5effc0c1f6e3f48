namespace Stage;

/// <summary>
/// The clock of one tween: delay, duration, style, direction and easing turned into a factor from 0
/// (the "from" value) to 1 (the "to" value). Advanced by the caller with frame time.
/// </summary>
public sealed class TweenTimeline
{
    float _elapsed;

    /// <summary>Seconds one pass takes; 0 or less jumps straight to the end.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Seconds before the first pass starts.</summary>
    public float Delay { get; set; }

    /// <summary>Once, loop or ping-pong.</summary>
    public TweenStyle Style { get; set; } = TweenStyle.Once;

    /// <summary>The easing curve.</summary>
    public Ease Ease { get; set; } = Ease.Linear;

    /// <summary>True while playing backwards: the factor runs from 1 to 0.</summary>
    public bool Reversed { get; private set; }

    /// <summary>Seconds since the tween was (re)started, the delay included.</summary>
    public float Elapsed => _elapsed;

    /// <summary>True once a <see cref="TweenStyle.Once"/> tween has reached its end.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The eased factor at the current time.</summary>
    public float Factor => Easing.Evaluate(Ease, RawProgress());

    /// <summary>Restarts from the beginning, forwards or backwards.</summary>
    public void Reset(bool reversed = false)
    {
        _elapsed = 0f;
        Reversed = reversed;
        IsFinished = false;
    }

    /// <summary>
    /// Turns around at the current point: a forward tween halfway through plays back to 0 from there,
    /// taking as long as it had run.
    /// </summary>
    public void Toggle()
    {
        float active = Math.Max(0f, _elapsed - Delay);
        if (Style == TweenStyle.Once && Duration > 0f)
        {
            float done = Math.Clamp(active / Duration, 0f, 1f);
            _elapsed = Delay + ((1f - done) * Duration);
        }
        Reversed = !Reversed;
        IsFinished = false;
    }

    /// <summary>Moves the clock on; true when a once-tween finished during this step.</summary>
    public bool Advance(float seconds)
    {
        if (IsFinished)
            return false;
        _elapsed += Math.Max(0f, seconds);
        if (Style == TweenStyle.Once && _elapsed >= Delay + Math.Max(0f, Duration))
        {
            IsFinished = true;
            return true;
        }
        return false;
    }

    float RawProgress()
    {
        if (IsFinished && Style == TweenStyle.Once)
            return Reversed ? 0f : 1f;
        float active = _elapsed - Delay;
        if (active <= 0f)
            return Reversed ? 1f : 0f;
        if (Duration <= 0f)
            return Reversed ? 0f : 1f;
        float p;
        switch (Style)
        {
            case TweenStyle.Loop:
                p = (active / Duration) % 1f;
                break;
            case TweenStyle.PingPong:
                {
                    float cycle = (active / Duration) % 2f;
                    p = cycle <= 1f ? cycle : 2f - cycle;
                    break;
                }
            default:
                p = Math.Min(1f, active / Duration);
                break;
        }
        return Reversed ? 1f - p : p;
    }
}
