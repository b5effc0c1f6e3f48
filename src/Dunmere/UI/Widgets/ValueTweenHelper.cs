using Stage;

namespace DUN;

/// <summary>
/// Counts a shown number smoothly from the value on screen to a goal (the HUD's balances, a reward's
/// amount). Subclasses show the number; a new goal while counting starts from the value reached.
/// </summary>
public abstract class ValueTweenHelper : Component
{
    /// <summary>The running tween's curve (time in seconds to value); may be preset, else none until the first tween.</summary>
    public ValueCurve? curve { get; set; }

    /// <summary>Seconds since the tween started.</summary>
    public float CurrentTime { get; set; }

    /// <summary>The duration of <see cref="TweenTo(decimal)"/>.</summary>
    public float tweenTime { get; set; } = 1f;

    /// <summary>Raised with the helper in the frame a tween ends.</summary>
    public event Action<ValueTweenHelper>? FinishedEvent;

    /// <summary>True while a tween counts.</summary>
    public bool Running => curve is not null && CurrentTime < curve.EndTime;

    /// <summary>The value the curve gives now; 0 without a curve.</summary>
    public decimal CurrentValue => curve is null ? 0m : (decimal)curve.Evaluate(CurrentTime);

    /// <summary>Shows a value.</summary>
    public abstract void UpdateValue(decimal value);

    /// <summary><see cref="UpdateValue"/> as a plain callback.</summary>
    public void UpdateValueWrapper(decimal value) => UpdateValue(value);

    /// <summary>Counts to the goal over <see cref="tweenTime"/>.</summary>
    public void TweenTo(decimal goalValue) => TweenTo(goalValue, tweenTime);

    /// <summary>Counts from the value now to the goal over a time; 0 shows the goal at once.</summary>
    public void TweenTo(decimal goalValue, float time)
    {
        if (time <= 0f)
        {
            UpdateValue(goalValue);
            // The curve holds the shown goal, so the next count starts from what the player sees.
            curve = ValueCurve.EaseInOut(0f, (float)goalValue, (float)goalValue);
            CurrentTime = 0f;
            return;
        }
        decimal start = CurrentValue;
        curve = ValueCurve.EaseInOut(time, (float)start, (float)goalValue);
        CurrentTime = 0f;
    }

    /// <summary>Raises <see cref="FinishedEvent"/>.</summary>
    public void FireFinishedEvent() => FinishedEvent?.Invoke(this);

    /// <summary>Sets a curve of the scene's own; it stands finished, so nothing plays before the first goal.</summary>
    public void Preset(ValueCurve preset)
    {
        curve = preset;
        CurrentTime = preset.EndTime;
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (!Running)
            return;
        CurrentTime += Time.DeltaTime;
        UpdateValue(CurrentValue);
        if (!Running)
            FireFinishedEvent();
    }
}
