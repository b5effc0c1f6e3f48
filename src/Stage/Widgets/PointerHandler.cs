namespace Stage.Widgets;

/// <summary>
/// A component that takes pointer events: every widget is one, and so is a handler for the widget on its
/// object or below it that is not a widget itself (a scroll view's drag, a long press, an event
/// trigger). Events bubble from the widget hit up through its ancestors; a hook that returns true
/// consumes the event.
/// </summary>
public abstract class PointerHandler : Component, IPointerTarget
{
    /// <summary>A finger went down on the widget; true takes the press (and its release, click and drag).</summary>
    protected virtual bool OnPointerDown(in PointerEvent e) => false;

    /// <summary>The finger this handler took was lifted, wherever it is.</summary>
    protected virtual void OnPointerUp(in PointerEvent e)
    {
    }

    /// <summary>The finger was lifted over the widget it went down on.</summary>
    protected virtual void OnClick(in PointerEvent e)
    {
    }

    /// <summary>The finger moved far enough to drag; true takes the drag (and the finger) from whoever held it.</summary>
    protected virtual bool OnDragBegin(in PointerEvent e) => false;

    /// <summary>The finger moved while this handler drags.</summary>
    protected virtual void OnDrag(in PointerEvent e)
    {
    }

    /// <summary>The drag ended with the finger lifted.</summary>
    protected virtual void OnDragEnd(in PointerEvent e)
    {
    }

    /// <summary>Another handler took the finger this one held: no release or click follows.</summary>
    protected virtual void OnPressCancelled()
    {
    }

    /// <summary>
    /// A finger went down (true) or came up (false) on the widget this component sits on, whoever took
    /// the press; every handler on that object hears it (a long press next to a button).
    /// </summary>
    protected virtual void OnPress(bool pressed)
    {
    }

    /// <summary>The mouse came over (true) or left (false) the widget.</summary>
    protected virtual void OnHover(bool over)
    {
    }

    /// <summary>The wheel turned over the widget; true consumes it.</summary>
    protected virtual bool OnScroll(float delta) => false;

    bool IPointerTarget.DispatchPointerDown(in PointerEvent e) => OnPointerDown(e);

    void IPointerTarget.DispatchPointerUp(in PointerEvent e) => OnPointerUp(e);

    void IPointerTarget.DispatchClick(in PointerEvent e) => OnClick(e);

    bool IPointerTarget.DispatchDragBegin(in PointerEvent e) => OnDragBegin(e);

    void IPointerTarget.DispatchDrag(in PointerEvent e) => OnDrag(e);

    void IPointerTarget.DispatchDragEnd(in PointerEvent e) => OnDragEnd(e);

    void IPointerTarget.DispatchPressCancelled() => OnPressCancelled();

    void IPointerTarget.DispatchHover(bool over) => OnHover(over);

    void IPointerTarget.DispatchPress(bool pressed) => OnPress(pressed);

    bool IPointerTarget.DispatchScroll(float delta) => OnScroll(delta);
}
