namespace Stage.Widgets;

/// <summary>Runs <see cref="LongPressed"/> once when a finger stays down on the widget of its object for <see cref="PressTimeRequired"/> seconds of real time.</summary>
public sealed class LongPress : PointerHandler
{
    bool _pressed;
    float _start;

    /// <summary>Seconds a press must last.</summary>
    public float PressTimeRequired { get; set; } = 0.5f;

    /// <summary>Callbacks run once per long press.</summary>
    public EventDelegateList LongPressed { get; } = new();

    /// <summary>True while a press is held and has not yet fired.</summary>
    public bool IsPressed => _pressed;

    /// <inheritdoc/>
    protected override void OnPress(bool pressed)
    {
        _pressed = pressed;
        if (pressed)
            _start = Time.UnscaledTime;
    }

    /// <inheritdoc/>
    protected override void OnDisabled() => _pressed = false;

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (!_pressed || Time.UnscaledTime - _start < PressTimeRequired)
            return;
        _pressed = false;
        LongPressed.Execute();
    }
}
