using System.Numerics;

namespace Stage.Widgets;

/// <summary>
/// Scrolls the content of the clipping panel on its object: a drag that starts on the content (on a
/// widget that takes events, or a <see cref="DragScrollView"/> area) moves it, keeps moving with
/// momentum after the finger is lifted and springs back inside the panel when
/// <see cref="RestrictWithinPanel"/> is on; the wheel scrolls it too. The position is readable and
/// settable as 0 to 1 per axis, and shown in the scroll bars.
/// </summary>
/// <remarks>
/// Scrolling moves the panel's object and its clip offset by opposite amounts, so the clip region stays
/// on screen while everything under the panel slides.
/// </remarks>
public sealed class ScrollView : PointerHandler
{
    Panel? _panel;
    Vector2 _velocity;
    bool _dragging;
    bool _springing;
    bool _syncingBars;
    Vector2 _lastAmount = new(float.NaN);
    readonly Action _horizontalChanged, _verticalChanged;
    ScrollBar? _horizontal, _vertical;

    /// <summary>Creates the scroll view.</summary>
    public ScrollView()
    {
        _horizontalChanged = () => BarChanged(horizontal: true);
        _verticalChanged = () => BarChanged(horizontal: false);
    }

    /// <summary>Which way the content moves.</summary>
    public ScrollMovement Movement { get; set; } = ScrollMovement.Vertical;

    /// <summary>Whether the content is kept inside the panel (it springs back after a drag past an end).</summary>
    public bool RestrictWithinPanel { get; set; } = true;

    /// <summary>Whether content that fits in the panel cannot be dragged.</summary>
    public bool DisableDragIfFits { get; set; }

    /// <summary>Whether the content keeps moving after the finger is lifted.</summary>
    public bool Momentum { get; set; } = true;

    /// <summary>How fast momentum dies away, per second (larger stops sooner).</summary>
    public float Dampening { get; set; } = 6f;

    /// <summary>UI units the content moves per notch of the wheel.</summary>
    public float ScrollWheelFactor { get; set; } = 40f;

    /// <summary>Strength of the spring back inside the panel (per second).</summary>
    public float SpringStrength { get; set; } = 13f;

    /// <summary>Callbacks run after the content moved (by drag, momentum, wheel, a bar or code).</summary>
    public EventDelegateList Moved { get; } = new();

    /// <summary>The panel scrolled.</summary>
    public Panel? Panel => _panel ??= GetComponent<Panel>();

    /// <summary>True while a finger drags the content.</summary>
    public bool IsDragging => _dragging;

    /// <summary>True while the content moves on its own (momentum or springing back).</summary>
    public bool IsMoving => _velocity != Vector2.Zero || _springing;

    /// <summary>The bar that shows and sets the horizontal position.</summary>
    public ScrollBar? HorizontalScrollBar
    {
        get => _horizontal;
        set => Rebind(ref _horizontal, value, _horizontalChanged);
    }

    /// <summary>The bar that shows and sets the vertical position.</summary>
    public ScrollBar? VerticalScrollBar
    {
        get => _vertical;
        set => Rebind(ref _vertical, value, _verticalChanged);
    }

    /// <summary>The box of every widget under the panel, in the panel's local space.</summary>
    public Bounds ContentBounds => Panel is { } p ? WidgetBounds.Calculate(p.Transform, p.Transform) : default;

    /// <summary>
    /// The position per axis, 0 to 1: x 0 shows the content's left end, y 0 its top end. An axis whose
    /// content fits the panel reads 0.
    /// </summary>
    public Vector2 ScrollAmount
    {
        get
        {
            if (Panel is not { } p)
                return Vector2.Zero;
            Bounds b = ContentBounds;
            Rect v = p.LocalClipRect;
            float fx = (b.Size.X - v.Width), fy = (b.Size.Y - v.Height);
            float x = fx > 0.001f ? (v.XMin - b.Min.X) / fx : 0f;
            float y = fy > 0.001f ? (b.Max.Y - v.YMax) / fy : 0f;
            return new Vector2(Math.Clamp(x, 0f, 1f), Math.Clamp(y, 0f, 1f));
        }
        set => SetScrollAmount(value.X, value.Y);
    }

    /// <summary>Moves to a position (0 to 1 per axis, as <see cref="ScrollAmount"/>), stopping any movement.</summary>
    public void SetScrollAmount(float x, float y)
    {
        if (Panel is not { } p)
            return;
        Stop();
        Bounds b = ContentBounds;
        Rect v = p.LocalClipRect;
        float fx = b.Size.X - v.Width, fy = b.Size.Y - v.Height;
        var d = Vector2.Zero;
        if (Movement != ScrollMovement.Vertical && fx > 0f)
            d.X = v.XMin - (b.Min.X + (Math.Clamp(x, 0f, 1f) * fx));
        if (Movement != ScrollMovement.Horizontal && fy > 0f)
            d.Y = v.YMax - (b.Max.Y - (Math.Clamp(y, 0f, 1f) * fy));
        MoveRelative(d);
    }

    /// <summary>Back to the start (top or left), no movement.</summary>
    public void ResetPosition()
    {
        SetScrollAmount(0f, 0f);
        if (RestrictWithinPanel)
            RestrictWithinBounds(instant: true);
    }

    /// <summary>Stops momentum and springing.</summary>
    public void Stop()
    {
        _velocity = Vector2.Zero;
        _springing = false;
    }

    /// <summary>Moves the content by an amount in the panel's local units (the clip region stays on screen).</summary>
    public void MoveRelative(Vector2 delta)
    {
        if (Panel is not { } p || delta == Vector2.Zero)
            return;
        Transform t = p.Transform;
        t.LocalPosition += new Vector3(delta, 0f);
        p.ClipOffset -= delta;
        UpdateScrollbars();
        Moved.Execute();
    }

    /// <summary>Moves the content so its local position is <paramref name="position"/>.</summary>
    public void MoveAbsolute(Vector2 position)
    {
        if (Panel is not { } p)
            return;
        Vector3 now = p.Transform.LocalPosition;
        MoveRelative(position - new Vector2(now.X, now.Y));
    }

    /// <summary>
    /// Brings the content back inside the panel: at once, or by a spring over the next frames. True when
    /// it was outside.
    /// </summary>
    public bool RestrictWithinBounds(bool instant)
    {
        Vector2 d = ConstrainOffset();
        if (d.LengthSquared() < 0.01f)
        {
            _springing = false;
            return false;
        }
        _velocity = Vector2.Zero;
        if (instant)
        {
            _springing = false;
            MoveRelative(d);
        }
        else
        {
            _springing = true;
        }
        return true;
    }

    /// <summary>How far the content must move to lie inside the panel (content that fits is aligned to the top and left).</summary>
    public Vector2 ConstrainOffset()
    {
        if (Panel is not { } p)
            return Vector2.Zero;
        Bounds b = ContentBounds;
        Rect v = p.LocalClipRect;
        var d = Vector2.Zero;
        if (Movement != ScrollMovement.Vertical)
        {
            if (b.Size.X <= v.Width || b.Min.X > v.XMin)
                d.X = v.XMin - b.Min.X;
            else if (b.Max.X < v.XMax)
                d.X = v.XMax - b.Max.X;
        }
        if (Movement != ScrollMovement.Horizontal)
        {
            if (b.Size.Y <= v.Height || b.Max.Y < v.YMax)
                d.Y = v.YMax - b.Max.Y;
            else if (b.Min.Y > v.YMin)
                d.Y = v.YMin - b.Min.Y;
        }
        return d;
    }

    /// <summary>Whether the content is larger than the panel along the movement.</summary>
    public bool ShouldMove
    {
        get
        {
            if (Panel is not { } p)
                return false;
            Bounds b = ContentBounds;
            Rect v = p.LocalClipRect;
            bool x = b.Size.X > v.Width + 0.5f, y = b.Size.Y > v.Height + 0.5f;
            return Movement switch
            {
                ScrollMovement.Horizontal => x,
                ScrollMovement.Vertical => y,
                _ => x || y,
            };
        }
    }

    /// <summary>Shows the position in the bars (the view does this after every move).</summary>
    public void UpdateScrollbars()
    {
        if (_horizontal is null && _vertical is null)
            return;
        Vector2 amount = ScrollAmount;
        if (amount == _lastAmount && !_syncingBars)
            return;
        _lastAmount = amount;
        if (Panel is not { } p)
            return;
        Bounds b = ContentBounds;
        Rect v = p.LocalClipRect;
        _horizontal?.SetSilently(amount.X);
        _vertical?.SetSilently(amount.Y);
        if (_horizontal is not null)
            _horizontal.BarSize = b.Size.X > 0f ? Math.Min(1f, v.Width / b.Size.X) : 1f;
        if (_vertical is not null)
            _vertical.BarSize = b.Size.Y > 0f ? Math.Min(1f, v.Height / b.Size.Y) : 1f;
    }

    // A drag that starts on the content reaches the view through the bubbling of events, or through a
    // drag area linked to it.
    internal bool BeginDrag()
    {
        if (DisableDragIfFits && !ShouldMove)
            return false;
        _dragging = true;
        Stop();
        return true;
    }

    internal void Drag(in PointerEvent e)
    {
        if (Panel is not { } p)
            return;
        Vector2 world = e.WorldDelta;
        Vector3 scale = p.Transform.LossyScale;
        var d = new Vector2(scale.X != 0f ? world.X / scale.X : world.X, scale.Y != 0f ? world.Y / scale.Y : world.Y);
        d = Constrain(d);
        if (RestrictWithinPanel)
        {
            // Past an end the content follows the finger at half speed, so the end is felt.
            Vector2 outside = ConstrainOffset();
            if (outside.X != 0f && MathF.Sign(outside.X) != MathF.Sign(d.X))
                d.X *= 0.5f;
            if (outside.Y != 0f && MathF.Sign(outside.Y) != MathF.Sign(d.Y))
                d.Y *= 0.5f;
        }
        MoveRelative(d);
        float dt = Math.Max(Time.UnscaledDeltaTime, 1e-4f);
        _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
    }

    internal void EndDrag()
    {
        _dragging = false;
        if (!Momentum)
            _velocity = Vector2.Zero;
        if (RestrictWithinPanel && RestrictWithinBounds(instant: false))
            _velocity = Vector2.Zero;
    }

    internal bool Wheel(float delta)
    {
        if (Panel is null || (DisableDragIfFits && !ShouldMove))
            return false;
        Stop();
        Vector2 d = Movement == ScrollMovement.Horizontal ? new Vector2(delta * ScrollWheelFactor, 0f) : new Vector2(0f, -delta * ScrollWheelFactor);
        MoveRelative(d);
        if (RestrictWithinPanel)
            RestrictWithinBounds(instant: true);
        return true;
    }

    Vector2 Constrain(Vector2 d) => Movement switch
    {
        ScrollMovement.Horizontal => d with { Y = 0f },
        ScrollMovement.Vertical => d with { X = 0f },
        _ => d,
    };

    /// <inheritdoc/>
    protected override bool OnPointerDown(in PointerEvent e)
    {
        // A finger on the content stops it; the press itself is left to what is under the finger.
        Stop();
        return false;
    }

    /// <inheritdoc/>
    protected override bool OnDragBegin(in PointerEvent e) => BeginDrag();

    /// <inheritdoc/>
    protected override void OnDrag(in PointerEvent e) => Drag(e);

    /// <inheritdoc/>
    protected override void OnDragEnd(in PointerEvent e) => EndDrag();

    /// <inheritdoc/>
    protected override bool OnScroll(float delta) => Wheel(delta);

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        _panel = GetComponent<Panel>();
        if (_panel is null)
            Log.Warning($"The scroll view '{Name}' has no panel on its object; it scrolls nothing.");
        else if (!_panel.Clips)
            Log.Warning($"The scroll view '{Name}' scrolls a panel that does not clip.");
        _lastAmount = new Vector2(float.NaN);
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (_dragging)
            return;
        float dt = Time.UnscaledDeltaTime;
        if (_springing)
        {
            Vector2 d = ConstrainOffset();
            if (d.LengthSquared() < 0.25f)
            {
                MoveRelative(d);
                _springing = false;
            }
            else
            {
                MoveRelative(d * (1f - MathF.Exp(-SpringStrength * dt)));
            }
            return;
        }
        if (_velocity == Vector2.Zero)
            return;
        MoveRelative(Constrain(_velocity * dt));
        _velocity *= MathF.Exp(-Dampening * dt);
        if (_velocity.LengthSquared() < 1f)
            _velocity = Vector2.Zero;
        // Momentum that carries the content past an end stops there and springs back.
        if (RestrictWithinPanel && ConstrainOffset().LengthSquared() > 0.01f)
        {
            _velocity = Vector2.Zero;
            _springing = true;
        }
    }

    void Rebind(ref ScrollBar? field, ScrollBar? value, Action handler)
    {
        field?.Changed.Remove(handler);
        field = value;
        field?.Changed.Add(handler);
        _lastAmount = new Vector2(float.NaN);
        UpdateScrollbars();
    }

    void BarChanged(bool horizontal)
    {
        if (_syncingBars)
            return;
        _syncingBars = true;
        try
        {
            Vector2 a = ScrollAmount;
            if (horizontal && _horizontal is not null)
                a.X = _horizontal.Value;
            if (!horizontal && _vertical is not null)
                a.Y = _vertical.Value;
            SetScrollAmount(a.X, a.Y);
        }
        finally
        {
            _syncingBars = false;
        }
    }
}
