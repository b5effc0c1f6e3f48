namespace Stage.Widgets;

/// <summary>
/// Makes the widget on its object an area that drags a scroll view: the view found above it, or the
/// one set in <see cref="ScrollView"/>. A list's rows carry one so a drag that starts on any row moves
/// the list.
/// </summary>
public sealed class DragScrollView : PointerHandler
{
    /// <summary>The view dragged (found among the ancestors when first enabled unless set).</summary>
    public ScrollView? ScrollView { get; set; }

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        if (GetComponent<Widget>() is { MouseFilter: MouseFilter.Ignore } w)
            w.MouseFilter = MouseFilter.Stop;
        if (ScrollView is null)
        {
            ScrollView = SceneObject.GetComponentInParent<ScrollView>();
            if (ScrollView is null)
                Log.Warning($"No scroll view was found in the object '{SceneObject.Name}' or any of its parents.");
        }
    }

    /// <inheritdoc/>
    protected override bool OnPointerDown(in PointerEvent e)
    {
        // The press stops the list but is left to a button on the same row; the drag comes here anyway.
        ScrollView?.Stop();
        return false;
    }

    /// <inheritdoc/>
    protected override bool OnDragBegin(in PointerEvent e) => ScrollView is { IsActiveAndEnabled: true } v && v.BeginDrag();

    /// <inheritdoc/>
    protected override void OnDrag(in PointerEvent e) => ScrollView?.Drag(e);

    /// <inheritdoc/>
    protected override void OnDragEnd(in PointerEvent e) => ScrollView?.EndDrag();

    /// <inheritdoc/>
    protected override bool OnScroll(float delta) => ScrollView is { IsActiveAndEnabled: true } v && v.Wheel(delta);
}
