namespace Stage.Widgets;

/// <summary>
/// A pointer handler that holds a value from 0 to 1 and shows it (a progress bar's fill, a scroll bar's
/// thumb): a value set outside 0 to 1 is clamped, one that is not a number counts as 0, and
/// <see cref="Changed"/> runs after each change.
/// </summary>
public abstract class ClampedValueHandler : PointerHandler
{
    float _value;

    /// <summary>Starts at <paramref name="initial"/>, taken as it is.</summary>
    protected ClampedValueHandler(float initial) => _value = initial;

    /// <summary>Callbacks run after the value changed.</summary>
    public EventDelegateList Changed { get; } = new();

    /// <summary>The value, 0 to 1 (clamped; not a number counts as 0).</summary>
    public float Value
    {
        get => _value;
        set
        {
            value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (value == _value)
                return;
            _value = value;
            ShowValue();
            Changed.Execute();
        }
    }

    /// <summary>Sets the value, clamped, and shows it without running <see cref="Changed"/>.</summary>
    protected void SetValueSilently(float value)
    {
        _value = Math.Clamp(value, 0f, 1f);
        ShowValue();
    }

    /// <summary>Shows the value in the widgets now.</summary>
    protected abstract void ShowValue();
}
