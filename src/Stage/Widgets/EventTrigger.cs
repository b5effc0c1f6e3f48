namespace Stage.Widgets;

/// <summary>
/// Callback lists for the pointer events of the widget on its object, for screens that only need to
/// know (a dark overlay that closes its popup on a click). It takes presses only when it has
/// <see cref="Clicked"/> callbacks, so an empty trigger lets events through to what is below.
/// </summary>
public sealed class EventTrigger : PointerHandler
{
    /// <summary>Run when a finger goes down on the widget.</summary>
    public EventDelegateList Pressed { get; } = new();

    /// <summary>Run when that finger comes up.</summary>
    public EventDelegateList Released { get; } = new();

    /// <summary>Run on a click.</summary>
    public EventDelegateList Clicked { get; } = new();

    /// <summary>Run when the mouse comes over the widget.</summary>
    public EventDelegateList HoverOver { get; } = new();

    /// <summary>Run when the mouse leaves the widget.</summary>
    public EventDelegateList HoverOut { get; } = new();

    /// <inheritdoc/>
    protected override bool OnPointerDown(in PointerEvent e) => Clicked.Count > 0;

    /// <inheritdoc/>
    protected override void OnClick(in PointerEvent e) => Clicked.Execute();

    /// <inheritdoc/>
    protected override void OnPress(bool pressed)
    {
        if (pressed)
            Pressed.Execute();
        else
            Released.Execute();
    }

    /// <inheritdoc/>
    protected override void OnHover(bool over)
    {
        if (over)
            HoverOver.Execute();
        else
            HoverOut.Execute();
    }
}
