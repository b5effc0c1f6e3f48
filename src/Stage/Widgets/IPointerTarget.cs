namespace Stage.Widgets;

/// <summary>
/// What the UI input routes events to: widgets and pointer handlers. The members are the outer,
/// non-virtual entry points; they call the protected hooks of <see cref="Widget"/> and
/// <see cref="PointerHandler"/>.
/// </summary>
internal interface IPointerTarget
{
    SceneObject SceneObject { get; }

    bool IsActiveAndEnabled { get; }

    bool DispatchPointerDown(in PointerEvent e);

    void DispatchPointerUp(in PointerEvent e);

    void DispatchClick(in PointerEvent e);

    bool DispatchDragBegin(in PointerEvent e);

    void DispatchDrag(in PointerEvent e);

    void DispatchDragEnd(in PointerEvent e);

    void DispatchPressCancelled();

    void DispatchHover(bool over);

    void DispatchPress(bool pressed);

    bool DispatchScroll(float delta);
}
