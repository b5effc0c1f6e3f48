namespace Stage.Widgets;

/// <summary>
/// Runs <see cref="Pressed"/> when Escape (the back button) goes down, for as long as the component is
/// enabled on an active object: a screen listens only while it is shown.
/// </summary>
public sealed class BackKeyListener : Component
{
    readonly Action _run;

    /// <summary>Creates the listener.</summary>
    public BackKeyListener() => _run = () => Pressed.Execute();

    /// <summary>Callbacks run on the back key.</summary>
    public EventDelegateList Pressed { get; } = new();

    /// <inheritdoc/>
    protected override void OnEnabled() => UIInput.BackPressed.Add(_run);

    /// <inheritdoc/>
    protected override void OnDisabled() => UIInput.BackPressed.Remove(_run);
}
