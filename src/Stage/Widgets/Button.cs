namespace Stage.Widgets;

/// <summary>
/// Makes the widget on its object a button: it takes presses (so they never reach the world), shows a
/// sprite and colour for each <see cref="ButtonState"/> on its <see cref="TargetWidget"/>, and runs
/// <see cref="Clicked"/> when a press is released over it. A scroll view that starts dragging under
/// it takes the finger away, and no click follows.
/// </summary>
public class Button : PointerHandler
{
    string? _normalSprite;
    bool _interactable = true;
    bool _hovered;
    bool _pressed;

    sealed class RunState
    {
        public Button? Current;
    }

    static RunState InScope => Scoped<RunState>.Value;

    /// <summary>The button whose click is running now (for handlers shared by many buttons), or null.</summary>
    public static Button? Current
    {
        get => InScope.Current;
        private set => InScope.Current = value;
    }

    /// <summary>The widget that shows the state; the first widget on the object unless set.</summary>
    public Widget? TargetWidget { get; set; }

    /// <summary>Callbacks run on a click.</summary>
    public EventDelegateList Clicked { get; } = new();

    /// <summary>The sprite name at rest (taken from the target sprite when first enabled unless set).</summary>
    public string? NormalSprite
    {
        get => _normalSprite;
        set
        {
            _normalSprite = value;
            Apply();
        }
    }

    /// <summary>The sprite name under the mouse (null: the normal one).</summary>
    public string? HoverSprite { get; set; }

    /// <summary>The sprite name while pressed (null: the normal one).</summary>
    public string? PressedSprite { get; set; }

    /// <summary>The sprite name while disabled (null: the normal one).</summary>
    public string? DisabledSprite { get; set; }

    /// <summary>The target's colour at rest (taken from the target when first enabled).</summary>
    public Color DefaultColor { get; set; } = Color.White;

    /// <summary>The target's colour under the mouse.</summary>
    public Color HoverColor { get; set; } = new(0.88f, 0.88f, 0.88f, 1f);

    /// <summary>The target's colour while pressed.</summary>
    public Color PressedColor { get; set; } = new(0.72f, 0.72f, 0.72f, 1f);

    /// <summary>The target's colour while disabled.</summary>
    public Color DisabledColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Whether the button reacts; a disabled button still keeps presses from the world.</summary>
    public bool IsEnabled
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
                _pressed = false;
            Apply();
        }
    }

    /// <summary>The state shown now.</summary>
    public ButtonState State => !_interactable ? ButtonState.Disabled : _pressed ? ButtonState.Pressed : _hovered ? ButtonState.Hover : ButtonState.Normal;

    bool _defaultsTaken;

    /// <inheritdoc/>
    protected override void OnEnabled()
    {
        TargetWidget ??= GetComponent<Widget>();
        if (TargetWidget is not null)
        {
            if (TargetWidget.MouseFilter == MouseFilter.Ignore)
                TargetWidget.MouseFilter = MouseFilter.Stop;
            if (!_defaultsTaken)
            {
                _defaultsTaken = true;
                DefaultColor = TargetWidget.Color;
                if (_normalSprite is null && TargetWidget is SpriteWidget s)
                    _normalSprite = s.SpriteName;
            }
        }
        Apply();
    }

    /// <inheritdoc/>
    protected override void OnDisabled()
    {
        _hovered = false;
        _pressed = false;
        Apply();
    }

    /// <inheritdoc/>
    protected override bool OnPointerDown(in PointerEvent e)
    {
        if (_interactable)
        {
            _pressed = true;
            Apply();
        }
        return true;
    }

    /// <inheritdoc/>
    protected override void OnPointerUp(in PointerEvent e)
    {
        _pressed = false;
        Apply();
    }

    /// <inheritdoc/>
    protected override void OnPressCancelled()
    {
        _pressed = false;
        Apply();
    }

    /// <inheritdoc/>
    protected override void OnHover(bool over)
    {
        _hovered = over;
        Apply();
    }

    /// <inheritdoc/>
    protected override void OnClick(in PointerEvent e)
    {
        if (!_interactable)
            return;
        Click();
    }

    /// <summary>Runs the click as a tap would (for keyboard shortcuts and tests).</summary>
    public void Click()
    {
        Button? previous = Current;
        Current = this;
        try
        {
            OnClicked();
            Clicked.Execute();
        }
        finally
        {
            Current = previous;
        }
    }

    /// <summary>Called on a click before <see cref="Clicked"/> runs.</summary>
    protected virtual void OnClicked()
    {
    }

    void Apply()
    {
        if (TargetWidget is null)
            return;
        ButtonState state = State;
        TargetWidget.Color = state switch
        {
            ButtonState.Hover => HoverColor,
            ButtonState.Pressed => PressedColor,
            ButtonState.Disabled => DisabledColor,
            _ => DefaultColor,
        };
        if (TargetWidget is SpriteWidget sprite && _normalSprite is not null)
        {
            string name = state switch
            {
                ButtonState.Hover => HoverSprite ?? _normalSprite,
                ButtonState.Pressed => PressedSprite ?? _normalSprite,
                ButtonState.Disabled => DisabledSprite ?? _normalSprite,
                _ => _normalSprite,
            };
            if (name.Length > 0 && (sprite.Atlas is null || sprite.HasSprite(name)))
                sprite.SpriteName = name;
        }
    }
}
