namespace Stage.Widgets;

/// <summary>A progress bar the player drags: a press on its widget sets the value there, and the finger keeps setting it until lifted.</summary>
public sealed class Slider : ProgressBar
{
    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (GetComponent<Widget>() is { MouseFilter: MouseFilter.Ignore } w)
            w.MouseFilter = MouseFilter.Stop;
    }

    /// <inheritdoc/>
    protected override bool OnPointerDown(in PointerEvent e)
    {
        if (ValueAt(e.WorldPosition) is float v)
            Value = v;
        return true;
    }

    /// <inheritdoc/>
    protected override bool OnDragBegin(in PointerEvent e) => true;

    /// <inheritdoc/>
    protected override void OnDrag(in PointerEvent e)
    {
        if (ValueAt(e.WorldPosition) is float v)
            Value = v;
    }
}
