using System.Numerics;

namespace Stage.Widgets;

/// <summary>
/// The UI's input phase: after input is read and before any component updates, each finger's press,
/// movement and release is routed to the widget under it, hit-tested from the top (cameras by depth,
/// panels by depth, widgets in reverse drawing order, inside clip regions). The widget that took a
/// press keeps that finger until it is lifted. The world's input asks <see cref="IsFingerOverUI"/> and
/// <see cref="IsFingerHeldByUI"/> so that a press that starts on the UI never reaches the world.
/// </summary>
public static class UIInput
{
    const int MaxFingers = 10;

    struct Finger
    {
        public bool Down;
        public bool OnUI;
        public bool Dragging;
        public bool OwnerDrags;
        public IPointerTarget? Owner;
        public Widget? Pressed;
        public Camera? Camera;
        public Vector2 PressPosition;
        public Vector2 Last;
        public SceneObject? Notified;
    }

    sealed class RunState
    {
        public readonly Finger[] _fingers = new Finger[MaxFingers];
        public readonly bool[] _releasedOnUI = new bool[MaxFingers];
        public readonly int[] _releasedFrame = new int[MaxFingers];
        public readonly List<(Widget Widget, Camera Camera)> _hits = new();
        public readonly List<Camera> _cameras = new();
        public readonly List<Panel> _panels = new();
        public Widget? _hovered;
        public bool _running;
        public TextInput? _selected;
        public float DragThreshold = 8f;
        public EventDelegateList BackPressed = new();
    }

    static RunState InScope => Scoped<RunState>.Value;

    static Finger[] _fingers => InScope._fingers;
    static bool[] _releasedOnUI => InScope._releasedOnUI;
    static int[] _releasedFrame => InScope._releasedFrame;
    static List<(Widget Widget, Camera Camera)> _hits => InScope._hits;
    static List<Camera> _cameras => InScope._cameras;
    static List<Panel> _panels => InScope._panels;
    static readonly Comparison<Camera> _camerasTopFirst = static (a, b) => b.Depth != a.Depth ? b.Depth.CompareTo(a.Depth) : b.Sequence.CompareTo(a.Sequence);
    static readonly Comparison<Panel> _panelsTopFirst = static (a, b) =>
    {
        if (a.SortingLayerIndex != b.SortingLayerIndex)
            return b.SortingLayerIndex.CompareTo(a.SortingLayerIndex);
        if (a.Depth != b.Depth)
            return b.Depth.CompareTo(a.Depth);
        return b.Sequence.CompareTo(a.Sequence);
    };

    static ref Widget? _hovered => ref InScope._hovered;
    static ref bool _running => ref InScope._running;
    static ref TextInput? _selected => ref InScope._selected;

    /// <summary>How far (screen pixels) a finger moves before a press becomes a drag.</summary>
    public static float DragThreshold
    {
        get => InScope.DragThreshold;
        set => InScope.DragThreshold = value;
    }

    /// <summary>Run when Escape (the back button) goes down while no text input has the keyboard.</summary>
    public static EventDelegateList BackPressed => InScope.BackPressed;

    /// <summary>The widget under the mouse (the topmost that takes events), or null.</summary>
    public static Widget? HoveredWidget => _hovered;

    /// <summary>True when the mouse is over a widget that takes events.</summary>
    public static bool IsPointerOverUI => _hovered is not null;

    /// <summary>The text input that has the keyboard, or null; setting another moves the keyboard to it.</summary>
    public static TextInput? Selected
    {
        get => _selected;
        set
        {
            if (ReferenceEquals(value, _selected))
                return;
            TextInput? old = _selected;
            _selected = value;
            old?.NoteSelected(false);
            value?.NoteSelected(true);
        }
    }

    /// <summary>True when the finger is down and its press began on the UI (over a widget that takes events).</summary>
    public static bool IsFingerHeldByUI(int fingerId) => (uint)fingerId < MaxFingers && _fingers[fingerId].Down && _fingers[fingerId].OnUI;

    /// <summary>
    /// Whether a finger belongs to the UI: while it is down (and in the frame it is lifted), whether its
    /// press began on the UI, wherever it is now, so a drag that starts on the island stays the island's
    /// over a button; without a press, whether the position is over a widget that takes events.
    /// </summary>
    public static bool IsFingerOverUI(int fingerId, Vector2 screenPosition)
    {
        if ((uint)fingerId < MaxFingers)
        {
            if (_fingers[fingerId].Down)
                return _fingers[fingerId].OnUI;
            if (_releasedFrame[fingerId] == Time.FrameCount && Time.FrameCount > 0)
                return _releasedOnUI[fingerId];
        }
        return IsOverUI(screenPosition);
    }

    /// <summary>True when a widget that takes events lies under the screen point.</summary>
    public static bool IsOverUI(Vector2 screenPosition)
    {
        CollectHits(screenPosition);
        return _hits.Count > 0;
    }

    /// <summary>The topmost widget that takes events under a screen point, or null.</summary>
    public static Widget? WidgetAt(Vector2 screenPosition)
    {
        CollectHits(screenPosition);
        return _hits.Count > 0 ? _hits[0].Widget : null;
    }

    internal static void EnsureRunning() => _running = true;

    internal static void RunFrame()
    {
        if (!_running)
            return;
        IReadOnlyList<Touch> touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            Touch t = touches[i];
            if ((uint)t.FingerId >= MaxFingers)
                continue;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    Press(t.FingerId, t.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Move(t.FingerId, t.Position);
                    break;
                case TouchPhase.Ended:
                    Move(t.FingerId, t.Position);
                    Release(t.FingerId, t.Position, cancelled: false);
                    break;
                default:
                    Release(t.FingerId, t.Position, cancelled: true);
                    break;
            }
        }
        Hover();
        Vector2 wheel = Input.MouseScrollDelta;
        if (wheel.Y != 0f && _hovered is not null)
            Bubble(_hovered.SceneObject, null, static (t, d) => t.DispatchScroll(d), wheel.Y);
        if (Input.BackButtonPressed)
        {
            if (_selected is not null)
                Selected = null;
            else
                BackPressed.Execute();
        }
        if (_selected is { IsActiveAndEnabled: true } input)
            input.HandleKeyboard();
        else if (_selected is not null)
            Selected = null;
    }

    static void Press(int id, Vector2 pos)
    {
        ref Finger f = ref _fingers[id];
        f = new Finger { Down = true, PressPosition = pos, Last = pos };
        CollectHits(pos);
        for (int i = 0; i < _hits.Count; i++)
        {
            var (w, cam) = _hits[i];
            var e = new PointerEvent(id, pos, Vector2.Zero, pos, cam);
            IPointerTarget? owner = Bubble(w.SceneObject, null, static (t, ev) => t.DispatchPointerDown(ev), e);
            if (owner is not null || w.MouseFilter == MouseFilter.Stop)
            {
                f.OnUI = true;
                f.Owner = owner;
                f.Pressed = w;
                f.Camera = cam;
                f.Notified = w.SceneObject;
                Notify(w.SceneObject, true);
                break;
            }
        }
        // A press anywhere but on the text input that has the keyboard takes the keyboard away.
        if (_selected is not null && (f.Pressed is null || !f.Pressed.Transform.IsChildOf(_selected.Transform)))
            Selected = null;
    }

    static void Move(int id, Vector2 pos)
    {
        ref Finger f = ref _fingers[id];
        if (!f.Down)
            return;
        Vector2 delta = pos - f.Last;
        f.Last = pos;
        var e = new PointerEvent(id, pos, delta, f.PressPosition, f.Camera);
        if (!f.Dragging && f.OnUI && Vector2.Distance(pos, f.PressPosition) > DragThreshold)
        {
            f.Dragging = true;
            if (f.Owner is not null && f.Owner.DispatchDragBegin(e))
            {
                f.OwnerDrags = true;
            }
            else if (f.Pressed is not null)
            {
                // The drag goes to the nearest handler above the press that wants it (a scroll view
                // under a button); the button loses the finger and will not click.
                IPointerTarget? taker = Bubble(f.Pressed.SceneObject, f.Owner, static (t, ev) => t.DispatchDragBegin(ev), e);
                if (taker is not null)
                {
                    f.Owner?.DispatchPressCancelled();
                    f.Owner = taker;
                    f.OwnerDrags = true;
                }
            }
        }
        if (f.OwnerDrags && delta != Vector2.Zero && f.Owner is { IsActiveAndEnabled: true } owner)
            owner.DispatchDrag(e);
    }

    static void Release(int id, Vector2 pos, bool cancelled)
    {
        ref Finger f = ref _fingers[id];
        if (!f.Down)
            return;
        var e = new PointerEvent(id, pos, Vector2.Zero, f.PressPosition, f.Camera);
        if (f.Owner is { } owner && Alive(owner))
        {
            if (f.OwnerDrags)
                owner.DispatchDragEnd(e);
            owner.DispatchPointerUp(e);
            if (!cancelled && !f.OwnerDrags && f.Pressed is { } pressed && Alive(pressed) && Over(pressed, e))
                owner.DispatchClick(e);
        }
        SceneObject? notified = f.Notified;
        _releasedOnUI[id] = f.OnUI;
        _releasedFrame[id] = Time.FrameCount;
        f = default;
        if (notified is not null && notified.Alive)
            Notify(notified, false);
    }

    static bool Alive(IPointerTarget t) => t.IsActiveAndEnabled;

    static bool Over(Widget w, in PointerEvent e)
    {
        Vector3 world = e.WorldPosition;
        return w.ContainsWorldPoint(world) && (w.Panel is null || w.Panel.IsVisible(world));
    }

    static void Hover()
    {
        Widget? now = null;
        if (Input.MousePresent)
        {
            CollectHits(Input.MousePosition);
            now = _hits.Count > 0 ? _hits[0].Widget : null;
        }
        if (ReferenceEquals(now, _hovered))
            return;
        Widget? old = _hovered;
        _hovered = now;
        if (old is not null && old.Alive)
            HoverObject(old.SceneObject, false);
        if (now is not null)
            HoverObject(now.SceneObject, true);
    }

    static void Notify(SceneObject o, bool pressed)
    {
        ref ComponentList components = ref o._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerTarget t && components[i].IsActiveAndEnabled)
                t.DispatchPress(pressed);
        }
    }

    static void HoverObject(SceneObject o, bool over)
    {
        foreach (Component c in o._components)
        {
            if (c is IPointerTarget t && c.IsActiveAndEnabled)
                t.DispatchHover(over);
        }
    }

    /// <summary>Offers an event to the handlers on the object and then on each ancestor, until one consumes it.</summary>
    static IPointerTarget? Bubble<T>(SceneObject start, IPointerTarget? skip, Func<IPointerTarget, T, bool> offer, T arg)
    {
        for (Transform? t = start.Transform; t is not null; t = t.Parent)
        {
            ref ComponentList components = ref t.SceneObject._components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerTarget target && !ReferenceEquals(target, skip) && components[i].IsActiveAndEnabled && offer(target, arg))
                    return target;
            }
        }
        return null;
    }

    /// <summary>Fills the hit list for a screen point, topmost first, ending at the first widget that stops events.</summary>
    static void CollectHits(Vector2 screen)
    {
        _hits.Clear();
        if (Panel.All.Count == 0)
            return;
        _cameras.Clear();
        // PERF: by index; a foreach over the read-only list would box its enumerator every frame.
        IReadOnlyList<Camera> all = Camera.AllCameras;
        for (int i = 0; i < all.Count; i++)
        {
            Camera c = all[i];
            if (c.IsActiveAndEnabled && c.PixelRect.Contains(screen))
                _cameras.Add(c);
        }
        _cameras.Sort(_camerasTopFirst);
        _panels.Clear();
        _panels.AddRange(Panel.All);
        _panels.Sort(_panelsTopFirst);
        foreach (Camera cam in _cameras)
        {
            Vector3 world = cam.ScreenToWorldPoint(new Vector3(screen, 0f)) with { Z = 0f };
            foreach (Panel p in _panels)
            {
                if (!p.IsActiveAndEnabled || (cam.CullingMask & (1 << (p.CameraLayer & 31))) == 0)
                    continue;
                if (p.CollectHits(world, cam, _hits))
                    return;
            }
        }
    }

    /// <summary>Forgets every finger, the hover and the keyboard (when a host shuts down).</summary>
    internal static void Reset()
    {
        Array.Clear(_fingers);
        Array.Clear(_releasedOnUI);
        Array.Clear(_releasedFrame);
        _hits.Clear();
        _hovered = null;
        _selected = null;
        _running = false;
        BackPressed.Clear();
    }
}
